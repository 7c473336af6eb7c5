using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Progress;

/// <summary>The player's public profile, filled from the saved record as the profile submission sends it.</summary>
public static class UsrProfileBuilder
{
    /// <summary>The device's offset from UTC now; a test or a scripted run sets its own.</summary>
    public static Func<TimeSpan> utcOffset = () => TimeZoneInfo.Local.GetUtcOffset(NistDate.DeviceUtcNow);

    /// <summary>The whole hours of an offset, toward zero: +5:30 gives 5, −3:30 gives −3.</summary>
    public static int timezoneHours(TimeSpan offset) => offset.Hours;

    public static UsrProfileTable build(UsrTable u)
    {
        var clan = Prefs.GetString("clanid", "");
        return new UsrProfileTable
        {
            userNameKey = u.userNameKey,
            nickname = u.userName,
            totalPlayCount = u.totalPlayCount,
            totalWinCount = u.totalWinCount,
            totalKillCount = u.totalKillCount,
            maxDamageCount = u.maxDamageCount,
            maxKillCount = u.maxKillCount,
            dieCount = u.dieCount,
            level = u.level,
            flagId = u.flagId,
            leagueId = u.leagueId,
            lastTournamentId = u.tournamentId,
            timezone = timezoneHours(utcOffset()),
            lang = MultiLangManager.instance?.LoadedLang ?? "",
            firstRun = GLUtils.GetServerFormatedDate(GLUtils.GetFirstStartTime()),
            lastRun = GLUtils.GetServerFormatedDate(GLUtils.GetLastStartTime()),
            clanid = clan.Length > 0 ? clan : "-",
            fcmToken = FirebaseCloudMsgControl.msgToken,
            adjustId = UsrDbManager.attribution?.AttributionId ?? Zorbex.Services.Backend.BackendServices.Current?.Attribution.AttributionId ?? "",
            anc = Prefs.GetString("anc", ""),
            guns = [.. u.guns],
            robots = [.. u.robots.Select(r => new UsrProfileRobotTable(r.id, r.robotId, r.skinId, r.healthUpgrade + r.speedUpgrade + r.heatUpgrade + r.fuelUpgrade + r.repairUpgrade))],
        };
    }
}
