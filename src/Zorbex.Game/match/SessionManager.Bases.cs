using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Actors;

namespace Zorbex.Game.Match;

/// <summary>The two capture bases as the session sees them: their clocks in the time sync, killed robots taken off them.</summary>
public sealed partial class SessionManager
{
    /// <summary>The base of team code 1.</summary>
    public BaseStationControl? baseStationA;

    /// <summary>The base of team code 2.</summary>
    public BaseStationControl? baseStationB;

    /// <summary>The arena's bases, when its wiring has not handed them over.</summary>
    private void findBaseStations()
    {
        if (baseStationA is not null && baseStationB is not null) return;
        foreach (var station in GameObject.FindObjectsOfType<BaseStationControl>(true))
        {
            if (station.teamCode == 1) baseStationA ??= station;
            else baseStationB ??= station;
        }
    }

    /// <summary>A skirmish has no bases.</summary>
    private void hideBaseStations()
    {
        baseStationA?.GameObject.SetActive(false);
        baseStationB?.GameObject.SetActive(false);
    }

    private SyncTimesData syncTimesData() => new()
    {
        msgTime = _client?.Time ?? 0,
        cTimeA = baseStationA?.captureTime ?? BaseStationControl.StartCaptureTime,
        ACount = baseStationA?.isCounting ?? false,
        BCount = baseStationB?.isCounting ?? false,
        cTimeB = baseStationB?.captureTime ?? BaseStationControl.StartCaptureTime,
        bTime = battleTime,
    };

    /// <summary>
    /// The master's clocks, less the message's age: each base takes its capture time, and a base at 0 ends
    /// the match (base A first).
    /// </summary>
    public void applySynedTimes(double msgTime, bool ACount, float cTimeA, bool BCount, float cTimeB, float bTime)
    {
        var lag = messageLag(_client?.Time ?? msgTime, msgTime);
        baseStationA?.applySyncedTime(cTimeA, ACount, lag);
        baseStationB?.applySyncedTime(cTimeB, BCount, lag);
        if (baseStationA is { isActive: true, captureTime: <= 0f } a) a.finishTheBattle();
        else if (baseStationB is { isActive: true, captureTime: <= 0f } b) b.finishTheBattle();
        battleTime = Math.Max(bTime - lag, 0f);
    }

    /// <summary>Whether <paramref name="actor"/> is the room's master client, as the room service names it.</summary>
    public bool isMasterActor(int actor) => _client?.CurrentRoom is { } room && room.MasterClientId == actor;

    /// <summary>A battle clock from any client, less the message's age; the bases are the master's to say.</summary>
    private void applyBattleClock(double msgTime, float bTime)
    {
        battleTime = Math.Max(bTime - messageLag(_client?.Time ?? msgTime, msgTime), 0f);
    }

    /// <summary>A robot killed on this client is off both bases.</summary>
    public void removeKilledRobotFromBase(int playerId)
    {
        baseStationA?.removeKilledRobot(playerId);
        baseStationB?.removeKilledRobot(playerId);
        if (_client is { IsMasterClient: true }) sendSynchTimesToAll();
    }

    /// <summary>A robot killed on another client is off both bases, with the time counted since given back.</summary>
    public void removeKilledNetRobotFromBase(int playerId, double msgTime)
    {
        baseStationA?.removeKilledNetRobot(playerId, msgTime);
        baseStationB?.removeKilledNetRobot(playerId, msgTime);
        if (_client is { IsMasterClient: true }) sendSynchTimesToAll();
    }
}
