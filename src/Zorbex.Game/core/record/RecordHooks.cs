using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Core.Record;

/// <summary>
/// What the record and its manager take from the rest of the game: the clock, logging, analytics,
/// the design data and the card system. Start-up points these at the real services; tests at fakes.
/// </summary>
internal static class RecordHooks
{
    /// <summary>The network clock's local time.</summary>
    public static Func<DateTime> now = null!;

    /// <summary>Whether the network clock has been synced, so that <see cref="now"/> is the real time.</summary>
    public static Func<bool> timeSynced = null!;

    public static Action<string> log = null!;

    public static Action<string> logError = null!;

    /// <summary>Analytics event with parameters.</summary>
    public static Action<string, Dictionary<string, object>> logEvent = null!;

    /// <summary>Analytics user property.</summary>
    public static Action<string, string> setUserProperty = null!;

    /// <summary>Attribution event by its short token.</summary>
    public static Action<string> trackAttribution = null!;

    /// <summary>
    /// A new chest table with its two config indexes drawn.
    /// </summary>
    public static Func<UsrChestTable> initChestTable = null!;

    /// <summary>The daily mission reward rates of a difficulty, by player level.</summary>
    public static Func<DAILY_MISSION_DIFFICULTY, float[]?> missionRates = null!;

    /// <summary>The design of a gun by design id: its size class and whether it suits humanoids.</summary>
    public static Func<int, GunDesignInfo?> gunDesign = null!;

    static RecordHooks() => Reset();

    /// <summary>Points every hook at the game's own services.</summary>
    public static void Reset()
    {
        now = () => NistDate.inst?.Now ?? NistDate.FixedDate;
        timeSynced = () => NistDate.inst?.isSynced ?? false;
        log = CsDebug.Log;
        logError = CsDebug.LogError;
        logEvent = (name, parameters) => LogEventHelper.LogEvent(name, parameters, 1f);
        setUserProperty = LogEventHelper.setUserProperty;
        trackAttribution = token => UsrDbManager.attribution?.TrackEvent(token);
        initChestTable = Cards.ChestManager.initOnce;
        missionRates = difficulty => MetaDataManager.instance is not { } meta ? null : difficulty switch
        {
            DAILY_MISSION_DIFFICULTY.EASY => meta.mcRatesEasy,
            DAILY_MISSION_DIFFICULTY.MEDIUM => meta.mcRatesMedium,
            DAILY_MISSION_DIFFICULTY.HARD => meta.mcRatesHard,
            _ => null,
        };
        gunDesign = id => MetaDataManager.instance?.getGunMetadata(id) is { } gun
            ? new GunDesignInfo(gun.gunType, gun.isHumanoidSupport, gun.onlyForHumanoids)
            : null;
    }
}
