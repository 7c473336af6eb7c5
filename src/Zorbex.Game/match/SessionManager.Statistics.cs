using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Core;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Match;

// The clocks every client keeps for itself: asked for after a pause or a rejoin, sent by everyone at the end.
// An answer only ever brings the battle clock down, so the clients meet at the lowest clock among them.
public sealed partial class SessionManager
{
    /// <summary>The longest clock a peer may send; the clock's texts cover the first hour.</summary>
    public const float MaxClockSeconds = 3600f;

    /// <summary>A client's clocks as "recieveGameIstatistics" carries them.</summary>
    public struct GameIstatisticsData
    {
        /// <summary>The sender's participant id (its actor number).</summary>
        public int pId;
        public double msgTime;
        public bool ACount;
        public bool BCount;
        public float cTimeA;
        public float cTimeB;
        public float bTime;
    }

    /// <summary>How many answers were taken and how many passed over, for the logs and tests.</summary>
    public int adoptedStatistics;
    public int ignoredStatistics;

    private GameIstatisticsData gameIstatisticsData() => new()
    {
        pId = SessionPlayerManager.instance?.myPlayer?.id ?? _client?.LocalPlayer?.ActorNumber ?? 0,
        msgTime = _client?.Time ?? 0,
        ACount = baseStationA?.isCounting ?? false,
        BCount = baseStationB?.isCounting ?? false,
        cTimeA = baseStationA?.captureTime ?? BaseStationControl.StartCaptureTime,
        cTimeB = baseStationB?.captureTime ?? BaseStationControl.StartCaptureTime,
        bTime = battleTime,
    };

    /// <summary>Sends this client's clocks to one player, or with none to all others, kept by the room for later joiners.</summary>
    public void sendGameIstatistics(RoomPlayer? player)
    {
        if (_view?.View is null || _client is not { InRoom: true, OfflineMode: false }) return;
        var bytes = MatchBytes.write(gameIstatisticsData());
        if (player is null) _view.Rpc(nameof(recieveGameIstatistics), RpcTarget.OthersBuffered, bytes);
        else _view.Rpc(nameof(recieveGameIstatistics), player, bytes);
    }

    public void sendPlayerIstatisticToOthers() => sendGameIstatistics(null);

    /// <summary>Back from a pause or a rejoin: the others are asked for their clocks.</summary>
    public void askForGameIstatistics()
    {
        if (_view?.View is null || _client is not { InRoom: true, OfflineMode: false, LocalPlayer: { } me }) return;
        _view.Rpc(nameof(requestGameIstatistics), RpcTarget.Others, me);
    }

    /// <summary>A player asks for the clocks: the answer goes to it alone.</summary>
    public void requestGameIstatistics(RoomPlayer? player, RpcInfo info)
    {
        // Answers go to the one who asked, not to a player it names.
        if (player is null || player.ActorNumber != info.SenderActor || player.IsLocal) return;
        sendGameIstatistics(player);
    }

    /// <summary>Another client's clocks: taken only when they bring the battle clock down, and the bases only from the master.</summary>
    public void recieveGameIstatistics(byte[] bytes, RpcInfo info)
    {
        // After the end the result is being settled; no clock may change it.
        if (currentGameState == GameState.SESSION_END) return;
        if (!MatchBytes.tryReadStatistics(bytes, out var data) || data.pId != info.SenderActor)
        {
            CsDebug.LogWarning($"[ZORBEX] SessionManager-> clocks from actor {info.SenderActor} that do not hold were dropped");
            return;
        }

        var lag = messageLag(_client?.Time ?? data.msgTime, data.msgTime);
        if (!lowersTheClock(data.bTime, lag, battleTime))
        {
            ignoredStatistics++;
            return;
        }

        adoptedStatistics++;
        // The capture times are the master's word: another client's would let it end the match by itself.
        if (isMasterActor(info.SenderActor)) applySynedTimes(data.msgTime, data.ACount, data.cTimeA, data.BCount, data.cTimeB, data.bTime);
        else applyBattleClock(data.msgTime, data.bTime);
    }

    /// <summary>An answer is taken when its clock, less its age, is at most the local one.</summary>
    public static bool lowersTheClock(float bTime, float lag, float localBattleTime) => bTime - lag <= localBattleTime;
}
