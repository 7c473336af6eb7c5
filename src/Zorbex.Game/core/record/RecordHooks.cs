using Zorbex.Engine.Diagnostics;

namespace Zorbex.Game.Core.Record;

/// <summary>
/// What the record and its manager take from the rest of the game: the clock, logging, analytics,
/// the design data and the card system. Start-up points these at the real services; tests at fakes.
/// </summary>
internal static class RecordHooks
{
    /// <summary>The fixed date the network clock reports before it has synchronised.</summary>
    public static readonly DateTime UnsyncedDate = new(1999, 1, 1, 1, 1, 1, 1);

    /// <summary>The network clock's local time.</summary>
    public static Func<DateTime> now = () => UnsyncedDate;

    public static Action<string> log = EngineLog.Info;

    public static Action<string> logError = EngineLog.Error;

    /// <summary>Analytics event with parameters.</summary>
    public static Action<string, Dictionary<string, object>> logEvent = (_, _) => { };

    /// <summary>Analytics user property.</summary>
    public static Action<string, string> setUserProperty = (_, _) => { };

    /// <summary>Attribution event by its short token.</summary>
    public static Action<string> trackAttribution = _ => { };

    /// <summary>A new chest table with its two config indexes drawn (the card system's initOnce).</summary>
    public static Func<UsrChestTable> initChestTable = () => new UsrChestTable();

    /// <summary>The daily mission reward rates of a difficulty, by player level.</summary>
    public static Func<DAILY_MISSION_DIFFICULTY, float[]?> missionRates = _ => null;

    /// <summary>The design of a gun by design id: its size class and whether it suits humanoids.</summary>
    public static Func<int, GunDesignInfo?> gunDesign = _ => null;

    /// <summary>Puts every hook back to its default (tests).</summary>
    public static void Reset()
    {
        now = () => UnsyncedDate;
        log = EngineLog.Info;
        logError = EngineLog.Error;
        logEvent = (_, _) => { };
        setUserProperty = (_, _) => { };
        trackAttribution = _ => { };
        initChestTable = () => new UsrChestTable();
        missionRates = _ => null;
        gunDesign = _ => null;
    }
}
