using Zorbex.Game.Core;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Match;

// Who drives the bots: each bot is driven by one client, and moves on when that client leaves or pauses.
public sealed partial class SpawnManager
{
    // Players who left while they were still the master: their bots wait for the new master to claim them,
    // as the room tells of the leave before it names the next master.
    private readonly List<int> _leftMasters = new();
    private RoomClient? _heardClient;

    private void listenToRoom(bool on)
    {
        if (on)
        {
            if (_heardClient is not null || client is not { } c) return;
            _heardClient = c;
            c.PlayerLeft += onPlayerLeft;
            c.MasterClientSwitched += onMasterClientSwitched;
            c.OwnershipTransferred += onOwnershipTransfered;
            return;
        }
        if (_heardClient is not { } heard) return;
        heard.PlayerLeft -= onPlayerLeft;
        heard.MasterClientSwitched -= onMasterClientSwitched;
        heard.OwnershipTransferred -= onOwnershipTransfered;
        _heardClient = null;
    }

    /// <summary>The master takes the bots of a player who left.</summary>
    private void onPlayerLeft(RoomPlayer leaver)
    {
        if (_heardClient is not { OfflineMode: false, CurrentRoom: { } room } c) return;
        if (room.MasterClientId == leaver.ActorNumber)
        {
            _leftMasters.Add(leaver.ActorNumber);
            return;
        }
        if (c.IsMasterClient && c.LocalPlayer is { } me) sendOwnerOfAIs(me, leaver.ActorNumber);
    }

    private void onMasterClientSwitched(RoomPlayer master)
    {
        if (_leftMasters.Count == 0) return;
        var left = _leftMasters.ToArray();
        _leftMasters.Clear();
        if (!master.IsLocal) return;
        foreach (var actor in left) sendOwnerOfAIs(master, actor);
    }

    private void sendOwnerOfAIs(RoomPlayer newOwner, int oldOwnerActorNumber)
    {
        if (spawnView?.View is null) return;
        CsDebug.Log($"[ZORBEX] SpawnManager-> the bots of actor {oldOwnerActorNumber} go to actor {newOwner.ActorNumber}");
        spawnView.Rpc(nameof(getOwnerOfAIs), RpcTarget.AllBuffered, newOwner, oldOwnerActorNumber);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) switchMasterClientAndTransferAIs();
    }

    /// <summary>
    /// Going to the background: a master with others in the room hands the master role to the next player,
    /// and this client's bots go to the master; everything is sent before the application sleeps.
    /// </summary>
    public void switchMasterClientAndTransferAIs()
    {
        if (_heardClient is not { OfflineMode: false, InRoom: true, CurrentRoom: { } room, LocalPlayer: { } me } c) return;
        RoomPlayer? target;
        if (c.IsMasterClient && room.PlayerCount > 1)
        {
            target = nextActivePlayer(room, me);
            if (target is not null) c.SetMasterClient(target);
        }
        else
        {
            target = c.MasterClient;
        }
        // Alone, or nobody awake to take over: the bots stay.
        if (target is null || target.IsLocal) return;
        sendOwnerOfAIs(target, me.ActorNumber);
        c.SendOutgoingCommands();
    }

    /// <summary>The next player after <paramref name="me"/> who is not away, or none.</summary>
    private static RoomPlayer? nextActivePlayer(Room room, RoomPlayer me)
    {
        var next = room.GetNextPlayer(me);
        for (var i = 0; i < room.PlayerCount && next is not null && next != me; i++)
        {
            if (!next.IsInactive) return next;
            next = room.GetNextPlayer(next);
        }
        return null;
    }

    /// <summary>
    /// The bots of <paramref name="oldOwnerActorNumber"/> now belong to <paramref name="newOwner"/>. Taken only from
    /// the master claiming them for itself (its player left) or from the old owner handing its own bots on.
    /// </summary>
    public void getOwnerOfAIs(RoomPlayer? newOwner, int oldOwnerActorNumber, RpcInfo info)
    {
        if (newOwner is null || SessionPlayerManager.instance is not { } players) return;
        var masterClaims = _heardClient?.CurrentRoom is { } room && info.SenderActor == room.MasterClientId && newOwner.ActorNumber == info.SenderActor;
        if (!masterClaims && info.SenderActor != oldOwnerActorNumber)
        {
            CsDebug.LogWarning($"[ZORBEX] SpawnManager-> actor {info.SenderActor} may not move the bots of actor {oldOwnerActorNumber}; ignored");
            return;
        }
        foreach (var p in players.sessionPlayers.ToArray())
        {
            if (!p.isDummy || p.roomPlayer?.ActorNumber != oldOwnerActorNumber) continue;
            p.roomPlayer = newOwner;
            if (p.pControl?._photonView?.View is not { } view) continue;
            if (newOwner.IsLocal || view.OwnerActorNumber == oldOwnerActorNumber)
            {
                view.TransferOwnership(newOwner);
            }
            else
            {
                CsDebug.Log($"[ZORBEX] SpawnManager-> {p}'s robot is driven by actor {view.OwnerActorNumber}; its brain stops here");
                p.pControl.DisableAI();
            }
        }
    }

    /// <summary>A bot's robot whose view came to this client starts its brain here.</summary>
    private void onOwnershipTransfered(NetworkView view, RoomPlayer? previous)
    {
        if (!view.IsMine || previous?.ActorNumber == view.OwnerActorNumber || SessionPlayerManager.instance is not { } players) return;
        foreach (var p in players.sessionPlayers)
        {
            if (!p.isDummy || p.pControl is not { } pc || pc._photonView?.ViewId != view.ViewId) continue;
            if (p.roomPlayer?.ActorNumber != view.OwnerActorNumber) continue;
            CsDebug.Log($"[ZORBEX] SpawnManager-> {p}'s robot is driven here now");
            startAI(pc);
        }
    }
}
