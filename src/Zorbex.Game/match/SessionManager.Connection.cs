using Zorbex.Engine.Scenes;
using Zorbex.Game.Core;
using Zorbex.Game.Social;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Match;

// A connection lost in the arena: before play it sends the player home; in play it is retried and the room
// rejoined inside its time-to-live, a limited number of times per match; after the end it is let be.
public sealed partial class SessionManager
{
    /// <summary>Reconnection attempts one match may make.</summary>
    public const int MaxReconnects = 10;

    /// <summary>Seconds between a lost connection and the next attempt.</summary>
    public const float ReconnectDelay = 1f;

    /// <summary>Seconds the disconnected panel shows before the way home.</summary>
    public const float DisconnectedHomeDelay = 4f;

    /// <summary>Attempts made in this match; never reset.</summary>
    public int connectReTryCount;

    public bool reConnectPanelShown;
    public bool disconnectedPanelShown;

    /// <summary>Rejoins of the room in this match.</summary>
    public int rejoinCount;

    private RoomClient? _heardConnection;

    private void listenToConnection(bool on)
    {
        if (on)
        {
            if (_heardConnection is not null || _client is not { } c) return;
            _heardConnection = c;
            c.Disconnected += onDisconnected;
            c.JoinedRoom += onJoinedRoomAgain;
            c.JoinRoomFailed += onJoinRoomFailed;
            return;
        }

        if (_heardConnection is not { } heard) return;
        heard.Disconnected -= onDisconnected;
        heard.JoinedRoom -= onJoinedRoomAgain;
        heard.JoinRoomFailed -= onJoinRoomFailed;
        _heardConnection = null;
    }

    /// <summary>What a lost connection leads to in each state of the match.</summary>
    public enum DisconnectReaction
    {
        GoHome,
        Ignore,
        Retry,
    }

    /// <summary>Before play, or without a team yet: home. After the end: nothing. Otherwise: try again.</summary>
    public static DisconnectReaction disconnectReaction(GameState state, bool hasPlayer, bool hasTeam)
    {
        if (state == GameState.WAIT_FOR_PLAY) return DisconnectReaction.GoHome;
        if (hasPlayer && !hasTeam) return DisconnectReaction.GoHome;
        if (state == GameState.SESSION_END) return DisconnectReaction.Ignore;
        return DisconnectReaction.Retry;
    }

    private void onDisconnected(DisconnectCause cause)
    {
        if (cause == DisconnectCause.Banned)
        {
            // No way back into this match: home, where the ban notice waits.
            BanMessageDialog.showOrDefer();
            showDisconnectedPanel();
            return;
        }
        var me = SessionPlayerManager.instance?.myPlayer;
        switch (disconnectReaction(currentGameState, me is not null, me?.teamId is not null))
        {
            case DisconnectReaction.GoHome:
                showDisconnectedPanel();
                return;
            case DisconnectReaction.Ignore:
                return;
            default:
                CsDebug.Log($"[ZORBEX] SessionManager-> connection lost ({cause}); trying again in {ReconnectDelay} s");
                Invoke(nameof(trytoReConnect), ReconnectDelay);
                return;
        }
    }

    /// <summary>One more attempt to reconnect and take back the slot; past the limit, or when none can start, the way home.</summary>
    public void trytoReConnect()
    {
        if (SessionPlayerManager.instance is { } players) players.isReTryToConnect = true;
        reConnectPanelShown = true;
        connectReTryCount++;
        // A started attempt that fails ends in another disconnect, which comes back here.
        if (connectReTryCount > MaxReconnects || _client is null || !_client.ReconnectAndRejoin()) showDisconnectedPanel();
    }

    private void onJoinedRoomAgain()
    {
        // The arena exists only after the first join, so any join heard here is a rejoin.
        reConnectPanelShown = false;
        rejoinCount++;
        askForGameIstatistics();
        CsDebug.Log($"[ZORBEX] SessionManager-> rejoined the room after {connectReTryCount} attempt(s)");
        // The squad's lists show the member back in the match.
        if (SquadMatchManager.instance is { squadMatchActive: true, matchLeaderUid: { Length: > 0 } leader })
            ChatManager.RejoinToMatch(MultiConnManager.usr.userNameKey, leader);
    }

    private void onJoinRoomFailed(RoomError error, string message)
    {
        CsDebug.LogWarning($"[ZORBEX] SessionManager-> the room could not be joined again: {error} {message}");
        showDisconnectedPanel();
    }

    public void showDisconnectedPanel()
    {
        if (disconnectedPanelShown) return;
        reConnectPanelShown = false;
        disconnectedPanelShown = true;
        if (SessionPlayerManager.instance is { } players) players.isReTryToConnect = false;
        // Out of the match for good: the squad is told, and the player is no longer in it.
        if (SquadMatchManager.instance is { squadMatchActive: true } squad)
        {
            ChatManager.LeaveMatch(MultiConnManager.usr.userNameKey, squad.matchLeaderUid ?? "");
            squad.leaveSquad();
        }

        Invoke(nameof(loadHomeScene), DisconnectedHomeDelay);
    }

    /// <summary>The way out of the arena, through the short loading scene that leaves the room.</summary>
    public void loadHomeScene() => SceneManager.LoadScene("HomeLoadingScene");
}
