using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Store;

namespace Zorbex.Journey;

/// <summary>
/// One game day of a player past the tutorial: the day counted at home, the day's missions, the calendar's
/// day claimed from the calendar that opens by itself, battles until a mission is finished, the mission
/// claimed in the missions panel, and a level gained played on the level map with its gift and unlocks. Run
/// after the first run (day 1) or on a returning player's data folder (--continue) on a later game date.
/// </summary>
public static class DaysScript
{
    public const string Name = "days";

    /// <summary>The most battles of one day for a mission finished by the play.</summary>
    public const int MaxBattles = 3;

    /// <summary>What one day brought, as the result line tells it.</summary>
    public sealed class DayReport
    {
        public int UniqueDays { get; set; }
        public int DayPassed { get; set; }
        public int ConsecutiveDays { get; set; }
        public int MissionsDrawn { get; set; }
        public int CalendarDay { get; set; }
        public string? CalendarGift { get; set; }
        public int Battles { get; set; }
        public List<string> Advanced { get; } = [];
        public List<string> Claimed { get; } = [];
        public int GoldFromMissions { get; set; }
        public int LevelFrom { get; set; }
        public int LevelTo { get; set; }
        public List<string> LevelMap { get; } = [];
        public List<string> Panels { get; } = [];
    }

    /// <summary>The record as the last run left it on disk, read before this run starts.</summary>
    public static UsrTable? ReadRecord(string dataDir) =>
        ZorbexUtils.Deserialize<UsrTable>(File.ReadAllBytes(Path.Combine(dataDir, UsrDbManager.fileName)));

    // Read afresh each time: the way home may load the record anew.
    private static UsrTable u() => Journey.Db.usrTable;

    /// <param name="clock">The scripted device clock, when the run has one.</param>
    /// <param name="yesterday">The record as the last day left it; null on the first day, right after the first run.</param>
    public static DayReport Run(Journey j, ScriptedClock? clock, UsrTable? yesterday)
    {
        var r = new DayReport();
        j.Until("home on the day", () => Journey.InScene("HomeScene") && Journey.TutorialStep >= 22 && Journey.Shown("HomeCanvas/Battle"), 180);
        var today = NistDate.inst!.Now;
        j.Check(clock is null || Math.Abs((today - clock.Now).TotalMinutes) < 5, $"the game's clock reads {today:O}, the device's {clock?.Now:O}");

        // The roll-over counted the day as it opened the home.
        var expectedDays = (yesterday?.uniqueDays ?? 0) + 1;
        j.Until($"day {expectedDays} counted", () => u().uniqueDays == expectedDays, 30);
        var firstDay = new DateTime(GLUtils.GetFirstStartTime()).Date;
        r.UniqueDays = u().uniqueDays;
        r.DayPassed = u().dayPassed;
        r.ConsecutiveDays = u().consecutiveDays;
        j.Equal((today.Date - firstDay).Days, u().dayPassed, "days since the first run");
        if (yesterday is not null)
        {
            var gap = (today.Date - new DateTime(yesterday.lastRunDate).AddDays(-6).Date).Days;
            j.Equal(gap == 1 ? yesterday.consecutiveDays + 1 : 1, u().consecutiveDays, $"consecutive days after a gap of {gap}");
            j.Equal(yesterday.giftDayCount + 1, u().giftDayCount, "calendar days unlocked");
        }
        else
        {
            j.Equal(0, u().dayPassed, "days passed on the first day");
            j.Equal(1, u().giftDayCount, "calendar days unlocked on the first day");
        }

        // The day's missions: drawn for the level the player had when the day began.
        var drawnAt = yesterday?.level ?? 0;
        r.MissionsDrawn = u().missions.Count;
        j.Equal(drawnAt <= 4 ? 9 : drawnAt < 200 ? 8 : 7, u().missions.Count, $"missions drawn at level {drawnAt}");
        if (yesterday is not null)
            j.Check(u().missions.All(m => !m.isClaimed && m.currentValue == 0), "a new day's missions start afresh: " + describe(u().missions));
        j.Host.Say("the day's missions: " + describe(u().missions));

        // What opens by itself at home: the calendar with its day, the missions panel, the ladder, offers.
        clearHome(j, r, $"day {expectedDays}");
        j.Check(r.CalendarDay == u().giftDayCount, $"the calendar's day {u().giftDayCount} was claimed (claimed day {r.CalendarDay})");

        // Battles until the play has finished a mission, which the missions panel pays.
        r.LevelFrom = u().level;
        // At least one battle a day, more until one of them has finished a mission.
        var claimedBefore = r.Claimed.Count;
        for (var n = 1; n <= MaxBattles && (n == 1 || r.Claimed.Count == claimedBefore); n++)
        {
            var before = u().missions.Select(m => m.currentValue).ToArray();
            var (plays, kills, wins, level) = (u().totalPlayCount, u().totalKillCount, u().totalWinCount, u().level);
            battle(j, $"day {expectedDays}, battle {n}");
            r.Battles = n;
            j.Equal(plays + 1, u().totalPlayCount, "battles played");
            var missions = u().missions;
            var moved = missions.Select((m, i) => (m, i)).Where(x => x.m.currentValue > before[x.i]).Select(x => $"{x.m.mission} {before[x.i]}→{x.m.currentValue}/{x.m.targetValue}").ToList();
            j.Host.Say($"day {expectedDays}, battle {n} advanced: {string.Join("; ", moved)}");
            r.Advanced.AddRange(moved);
            // The missions the record's own counts can check advanced by what the battle brought: one battle, its
            // kills, its victory, its levels; each up to its target.
            void advancedBy(UsrMissionTable.MissionTypes kind, int by)
            {
                var row = missions.FindIndex(m => m.mission == kind);
                if (row >= 0) j.Equal(Math.Min(before[row] + by, missions[row].targetValue), missions[row].currentValue, $"{kind} after a battle that brought {by}");
            }
            advancedBy(UsrMissionTable.MissionTypes.COMPLETE_X_BATTLE, 1);
            advancedBy(UsrMissionTable.MissionTypes.DESTROY_X_ROBOT, u().totalKillCount - kills);
            advancedBy(UsrMissionTable.MissionTypes.WIN_X_BATTLE, u().totalWinCount - wins);
            advancedBy(UsrMissionTable.MissionTypes.LEVEL_UP, u().level - level);
            clearHome(j, r, $"day {expectedDays}, after battle {n}");
            if (claimable().Any(m => m.mission != UsrMissionTable.MissionTypes.WATCH_VIDEO)) openMissions(j, r, $"day {expectedDays}, battle {n}");
        }
        if (r.Claimed.Count == claimedBefore) j.Host.Say($"day {expectedDays}: no mission finished in {MaxBattles} battles: " + describe(u().missions));
        // The video mission: its GO plays a video, whose end finishes the mission and pays it once.
        watchVideoMission(j, r, $"day {expectedDays}");
        r.LevelTo = u().level;
        j.Equal(Math.Min(u().level, 50), u().oldLevel, "the levels gained were played on the level map");

        // The panels as the player opens them from home, each looked at once.
        openMissions(j, r, $"day {expectedDays}, the missions as they stand");
        freeReward(j, r, $"day {expectedDays}");
        look(j, r, $"day {expectedDays}: the gift list", "GiftsButton", "GiftsPanel/.../Close");
        look(j, r, $"day {expectedDays}: the calendar", "DailyGiftButton", "DailyGiftPanel/.../Close");
        clearHome(j, r, $"day {expectedDays}, at the end");
        j.Until($"day {expectedDays} ends at home", () => Journey.Seen("HomeCanvas/Battle"));
        return r;
    }

    private static IEnumerable<UsrMissionTable> claimable() => u().missions.Where(m => !m.isClaimed && m.currentValue >= m.targetValue);

    private static string describe(IEnumerable<UsrMissionTable> missions) =>
        string.Join("; ", missions.Select(m => $"{m.mission} {m.currentValue}/{m.targetValue}{(m.isClaimed ? " claimed" : "")} ({m.award} gold)"));

    /// <summary>
    /// Deals with what the home opens by itself, topmost first, until only the home shows for a moment: the
    /// earned gift window, the level map with its gift and unlock panels, the missions panel, the calendar, the
    /// free reward ladder, a chest screen, offers.
    /// </summary>
    private static void clearHome(Journey j, DayReport r, string when)
    {
        var quietSince = j.GameTime;
        for (var passes = 0; passes < 60; passes++)
        {
            // The shell's delayed panels come within a second and a half of game time.
            j.RunUntil(() => j.GameTime >= quietSince + HomePopups.QuietSeconds || Topmost.Any(Journey.Seen), 60);
            if (Topmost.Any(Journey.Seen))
            {
                handleTopmost(j, r, when);
                quietSince = j.GameTime;
                continue;
            }
            if (offers())
            {
                StarterPackScript.closeOffers(j);
                quietSince = j.GameTime;
                continue;
            }
            if (Journey.Seen("HomeCanvas/Battle")) return;
            break;
        }
        throw new JourneyException(when + ": the home clears", "the home kept showing "
            + string.Join(", ", Topmost.Where(Journey.Seen).Append(Journey.Shown(FirstChestScript.Screen) ? "the chest screen" : "")) + ". " + Journey.State());
    }

    private static readonly string[] Topmost =
    [
        .. HomePopups.Closers, "BundleSellDialog/.../Close", "PanelTutorials/.../Card/Ok",
        ChestClaim, "ChestScreen/Select/Content/Header/Back",
    ];

    // A chest that opened by itself at home, one step of its reveal at a time: a panel that opens by itself may
    // come over it between steps.
    private const string ChestClaim = "ChestScreen/Reveal/Claim";

    private static bool offers() => Journey.Shown("Store2xBonusDialog/Window/Buttons/Close") || Journey.Shown(StarterPackScript.Popup + "/Window/Close");

    private static void handleTopmost(Journey j, DayReport r, string when)
    {
        var top = Topmost.FirstOrDefault(Journey.Seen);
        switch (top)
        {
            case null:
                return;
            case "EarnedGiftPanel/.../Close":
                j.Tap($"{when}: close the earned gift", top);
                return;
            case "LevelGiftPanel/.../Close":
                r.LevelMap.Add($"level {u().oldLevel}: gift");
                j.Until($"{when}: the level map's gift for level {u().oldLevel}", () => true);
                j.Tap($"{when}: close the level's gift", top);
                return;
            case "UnlockedItemsPanel/.../Close":
                r.LevelMap.Add($"level {u().oldLevel}: unlocked items");
                j.Until($"{when}: the items level {u().oldLevel} unlocked", () => true);
                j.Tap($"{when}: close the unlocked items", top);
                return;
            case "LevelMapPanel/.../Back":
                levelMap(j, r, when);
                return;
            case ChestClaim:
                FirstChestScript.claimRevealStep(j, when);
                return;
            case "DoubleRewardDialog/.../Cancel":
                j.Tap($"{when}: no video for double", top);
                return;
            case "MissionsPanel/.../Close":
                claimMissions(j, r, when);
                if (!Journey.Seen(top)) return;
                j.Tap($"{when}: close the missions", top);
                j.Until($"{when}: the missions panel closed", () => !Journey.Seen(top), 30);
                return;
            case "DailyGiftPanel/.../Close":
                if (!claimCalendarDay(j, r, when)) j.Tap($"{when}: close the calendar", top);
                return;
            default:
                r.Panels.Add(top.Split('/')[0]);
                j.Tap($"{when}: close {top.Split('/')[0]}", top);
                return;
        }
    }

    /// <summary>The level map plays the levels gained one by one; once the last is played its BACK works again.</summary>
    private static void levelMap(Journey j, DayReport r, string when)
    {
        var goal = Math.Clamp(u().level, 0, 50);
        if (u().oldLevel < goal && !r.LevelMap.Contains("played"))
        {
            r.LevelMap.Add("played");
            j.Until($"{when}: the level map plays on from level {u().oldLevel} to {goal}", () => true);
        }
        // Waits for the next panel the map opens, or for the map's end.
        j.Until($"{when}: the level map moves on", () => Journey.Seen("LevelGiftPanel/.../Close") || Journey.Seen("UnlockedItemsPanel/.../Close")
            || u().oldLevel >= goal && Journey.Find("LevelMapPanel/.../Back", interactable: true) is not null, 120);
        if (u().oldLevel < goal || Journey.Seen("LevelGiftPanel/.../Close") || Journey.Seen("UnlockedItemsPanel/.../Close")) return;
        r.LevelMap.Add($"ended at level {u().oldLevel}");
        j.Tap($"{when}: the level map's BACK", "LevelMapPanel/.../Back");
    }

    /// <summary>Claims the calendar's newest unlocked day when it is unclaimed; false when there was none.</summary>
    private static bool claimCalendarDay(Journey j, DayReport r, string when)
    {
        var day = u().giftDayCount;
        if (day < 1 || day > u().gifts.Count || u().gifts[day - 1].isClaimed) return false;
        var gift = u().gifts[day - 1];
        var db = Journey.Db;
        var (silver, gold, robotBp, gunBp) = (db.getAvailableCredit(), db.getAvailableGold(), robotBlueprints(), gunBlueprints());
        j.Until($"{when}: the calendar on day {day}, {gift.giftType} {gift.value.ToString(CultureInfo.InvariantCulture)}", () => true);
        j.Tap($"{when}: claim the calendar's day {day}", $"DailyGiftPanel/.../Day{day}");
        j.Until($"{when}: the calendar's day {day} claimed", () => gift.isClaimed && Journey.Seen("EarnedGiftPanel/.../Close"), 30);
        switch (gift.giftType)
        {
            case UsrGiftTable.GiftType.GIFT_SILVER: j.Equal(silver + (int)gift.value, db.getAvailableCredit(), "silver after the calendar's gift"); break;
            case UsrGiftTable.GiftType.GIFT_GOLD: j.Equal(gold + (int)gift.value, db.getAvailableGold(), "gold after the calendar's gift"); break;
            case UsrGiftTable.GiftType.ROBOT_BP: j.Equal(robotBp + (int)gift.value, robotBlueprints(), "robot blueprints after the calendar's gift"); break;
            case UsrGiftTable.GiftType.GUN_BP: j.Equal(gunBp + (int)gift.value, gunBlueprints(), "gun blueprints after the calendar's gift"); break;
        }
        r.CalendarDay = day;
        r.CalendarGift = $"{gift.giftType} {gift.value.ToString(CultureInfo.InvariantCulture)}";
        j.Tap($"{when}: close the earned gift", "EarnedGiftPanel/.../Close");
        return true;
    }

    private static int robotBlueprints() => Enum.GetValues<RobotCardType>().Sum(RobotCardsManager.getConsumedFootPrintCount);

    private static int gunBlueprints() => Enum.GetValues<GunCardType>().Sum(GunCardsManager.getConsumedFootPrintCount);

    /// <summary>Opens the missions panel from home, claims what is finished, and closes it.</summary>
    private static void openMissions(Journey j, DayReport r, string when)
    {
        j.Tap($"{when}: the missions button", "MissionsButton");
        j.Until($"{when}: the missions panel", () => Journey.Seen("MissionsPanel/.../Close"), 30);
        claimMissions(j, r, when);
        j.Tap($"{when}: close the missions", "MissionsPanel/.../Close");
        j.Until($"{when}: the missions panel closed", () => !Journey.Seen("MissionsPanel/.../Close"), 30);
    }

    /// <summary>Claims every finished mission the panel shows, each paying its gold; the double reward is declined.</summary>
    private static void claimMissions(Journey j, DayReport r, string when)
    {
        for (var guard = 0; guard < 12; guard++)
        {
            var missions = u().missions;
            var mp = missions.FindIndex(m => !m.isClaimed && m.currentValue >= m.targetValue && m.mission != UsrMissionTable.MissionTypes.WATCH_VIDEO) + 1;
            if (mp == 0) return;
            var mission = missions[mp - 1];
            var path = $"MissionsPanel/.../MissionRow{mp.ToString(CultureInfo.InvariantCulture)}/Claim";
            // Something that opened by itself over the panel (a chest's reveal) is dealt with first.
            if (!j.RunUntil(() => Journey.Seen(path) && still(path), 10)) return;
            j.Until($"{when}: {mission.mission} {mission.currentValue}/{mission.targetValue} can be claimed", () => true);
            var (gold, points) = (Journey.Db.getAvailableGold(), u().missionPointCnt);
            j.Tap($"{when}: claim {mission.mission}", path);
            j.Until($"{when}: {mission.mission} claimed", () => mission.isClaimed, 30);
            j.Equal(gold + mission.award, Journey.Db.getAvailableGold(), $"gold after claiming {mission.mission}");
            j.Equal(points + 1, u().missionPointCnt, "mission points after a claim");
            r.Claimed.Add($"{mission.mission} {mission.targetValue} for {mission.award} gold");
            r.GoldFromMissions += mission.award;
            // The offer to double it for a video follows the claim.
            j.Until($"{when}: the offer to double {mission.mission}", () => Journey.Seen("DoubleRewardDialog/.../Cancel"), 30);
            j.Tap($"{when}: no video for double", "DoubleRewardDialog/.../Cancel");
        }
    }

    /// <summary>The missions panel's video mission: GO, the video to its end, and the mission claimed and paid with its point.</summary>
    private static void watchVideoMission(Journey j, DayReport r, string when)
    {
        var missions = u().missions;
        var mp = missions.FindIndex(m => m.mission == UsrMissionTable.MissionTypes.WATCH_VIDEO && !m.isClaimed) + 1;
        j.Check(mp > 0, "a video mission waits: " + describe(missions));
        var mission = missions[mp - 1];
        clearHome(j, r, when + ", before the video mission");
        j.Tap($"{when}: the missions button", "MissionsButton");
        var go = $"MissionsPanel/.../MissionRow{mp.ToString(CultureInfo.InvariantCulture)}/Go";
        j.Until($"{when}: the video mission's GO with a video ready", () => Journey.Seen(go) && still(go) && RewardedAdHelper.videoReady(), 60);
        var (gold, points) = (Journey.Db.getAvailableGold(), u().missionPointCnt);
        j.Tap($"{when}: the video mission's GO", go);
        j.Until($"{when}: the mission's video plays", () => GameObject.FindObjectOfType<VideoScreenControl>() is { isPlaying: true }, 30);
        j.Until($"{when}: the video ends", () => GameObject.FindObjectOfType<VideoScreenControl>() is not { isPlaying: true }, 60);
        j.Until($"{when}: the video mission claimed", () => mission.isClaimed && mission.currentValue >= mission.targetValue, 30);
        j.Equal(gold + mission.award, Journey.Db.getAvailableGold(), "gold after the video mission, paid once");
        j.Equal(points + 1, u().missionPointCnt, "mission points after the video mission");
        j.Check(!Journey.Seen("DoubleRewardDialog/.../Cancel"), "no offer to double a video mission");
        r.Claimed.Add($"{mission.mission} for {mission.award} gold");
        r.GoldFromMissions += mission.award;
        j.Tap($"{when}: close the missions", "MissionsPanel/.../Close");
        j.Until($"{when}: the missions panel closed", () => !Journey.Seen("MissionsPanel/.../Close"), 30);
    }

    /// <summary>The free reward ladder from its home button: the next step's video, its pay, and the free reward mission.</summary>
    private static void freeReward(Journey j, DayReport r, string when)
    {
        clearHome(j, r, when + ", before the free reward ladder");
        j.Tap($"{when}: the free reward button", "FreeRewardButton");
        j.Until($"{when}: the free reward ladder", () => Journey.Seen("FreeRewardPanel/.../Close"), 30);
        var step = u().freeRewardCnt + 1;
        var collect = $"FreeRewardPanel/.../Collect{step.ToString(CultureInfo.InvariantCulture)}";
        if (step <= 4)
        {
            var mission = u().missions.FirstOrDefault(m => m.mission == UsrMissionTable.MissionTypes.FREE_REWARD);
            var before = mission?.currentValue ?? 0;
            j.Until($"{when}: the ladder's step {step} with a video ready", () => Journey.Find(collect, interactable: true) is { } c && Journey.Seen(c) && RewardedAdHelper.videoReady(), 60);
            j.Tap($"{when}: collect the ladder's step {step}", collect);
            j.Until($"{when}: the ladder's video plays", () => GameObject.FindObjectOfType<VideoScreenControl>() is { isPlaying: true }, 30);
            j.Until($"{when}: the ladder's step {step} paid", () => u().freeRewardCnt == step, 60);
            if (mission is not null) j.Equal(Math.Min(before + 1, mission.targetValue), mission.currentValue, "the free reward mission after a step");
            r.Panels.Add($"ladder step {step}");
            // The last step's chest opens the chest screen; the first steps leave the ladder up.
            clearHome(j, r, $"{when}, after the ladder's step {step}");
            return;
        }
        j.Tap($"{when}: close the ladder", "FreeRewardPanel/.../Close");
    }

    private static (string path, System.Numerics.Vector2 at, int frames) s_still;

    /// <summary>True once the control has stood at one place for a few frames: the rows come in one after another, sliding.</summary>
    private static bool still(string path)
    {
        if (Journey.Find(path)?.GetComponent<RectTransform>() is not { } rect) return false;
        var at = rect.ScreenCenter;
        s_still = s_still.path == path && s_still.at == at ? (path, at, s_still.frames + 1) : (path, at, 0);
        return s_still.frames >= 10;
    }

    /// <summary>Opens a panel from its home button, looks at it, and closes it.</summary>
    private static void look(Journey j, DayReport r, string stage, string button, string close)
    {
        clearHome(j, r, stage + " (before)");
        j.Tap(stage + ": its button", button);
        j.Until(stage, () => Journey.Seen(close), 30);
        j.Tap(stage + ": close", close);
        j.Until(stage + ": closed", () => !Journey.Seen(close), 30);
    }

    /// <summary>A battle from home once the home shows, then home again.</summary>
    private static void battle(Journey j, string label)
    {
        j.Until($"{label}: home", () => Journey.Seen("HomeCanvas/Battle"), 60);
        FirstChestScript.battle(j, label);
    }
}
