using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

public class RoomStateTests
{
    [Fact]
    public void SeveralKeysInOneUpdateReachEveryoneAndNullRemoves()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a");
        var b = bed.Joined("b", a.CurrentRoom!.Name);
        var seen = new List<(string Who, PropertyTable Changes)>();
        a.RoomPropertiesChanged += _ => throw new InvalidOperationException("a broken listener");
        a.RoomPropertiesChanged += c => seen.Add(("a", c));
        b.RoomPropertiesChanged += c => seen.Add(("b", c));

        b.CurrentRoom!.SetCustomProperties(new PropertyTable { ["kc_2"] = 1, ["d_2"] = 340, ["ct_2"] = 1.5f });
        bed.Until(() => seen.Count == 2, "both hear the update");

        Assert.All(seen, s => Assert.Equal(3, s.Changes.Count));
        Assert.Equal(340, a.CurrentRoom!.CustomProperties["d_2"]);
        Assert.Equal(1.5f, b.CurrentRoom.CustomProperties["ct_2"]);

        a.CurrentRoom.SetCustomProperties(new PropertyTable { ["d_2"] = null });
        bed.Until(() => !b.CurrentRoom.CustomProperties.ContainsKey("d_2"), "the key goes");
    }

    [Fact]
    public void PlayerPropertiesTravelWithTheJoinAndOnlyTheOwnerOrMasterMayChangeThem()
    {
        using var bed = new RoomTestBed();
        var a = bed.Connected("a");
        a.SetLocalPlayerProperties(new PropertyTable { ["usrK"] = "a", ["lvl"] = 7, ["_pt"] = null });
        a.NickName = "[TAG] Ann";
        a.CreateRoom(new RoomOptions { MaxPlayers = 12 });
        bed.Until(() => a.InRoom, "a creates");
        var b = bed.Joined("b", a.CurrentRoom!.Name);

        var annAtB = b.CurrentRoom!.GetPlayer(1)!;
        Assert.Equal("[TAG] Ann", annAtB.NickName);
        Assert.Equal(7, annAtB.CustomProperties["lvl"]);

        var changes = 0;
        a.PlayerPropertiesChanged += (p, _) => changes++;
        RoomError? refused = null;
        b.OperationRefused += (e, _) => refused = e;

        // The non-master b may not set a's team; the master a may set b's.
        b.CurrentRoom.GetPlayer(1)!.SetCustomProperties(new PropertyTable { ["_pt"] = 2 });
        bed.Until(() => refused is not null, "b is refused");
        Assert.Equal(RoomError.NotMasterClient, refused);
        Assert.False(a.LocalPlayer!.CustomProperties.ContainsKey("_pt"));

        a.CurrentRoom!.GetPlayer(2)!.SetCustomProperties(new PropertyTable { ["_pt"] = 1 });
        b.LocalPlayer!.SetCustomProperties(new PropertyTable { ["isRdy"] = true });
        bed.Until(() => changes == 2 && b.LocalPlayer.CustomProperties.ContainsKey("isRdy") && b.LocalPlayer.CustomProperties.ContainsKey("_pt"), "both updates land");
        Assert.Equal(1, a.CurrentRoom.GetPlayer(2)!.CustomProperties["_pt"]);
    }

    [Fact]
    public void MasterSwitchesToLowestActiveActorWhenTheMasterLeavesAndOnRequest()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a");
        var b = bed.Joined("b", a.CurrentRoom!.Name);
        var c = bed.Joined("c", a.CurrentRoom.Name);
        var switched = new List<int>();
        c.MasterClientSwitched += p => switched.Add(p.ActorNumber);

        a.LeaveRoom(becomeInactive: false);
        bed.Until(() => switched.Count == 1 && b.IsMasterClient, "b and c hear the switch");
        Assert.Equal(2, switched[0]);
        Assert.True(b.IsMasterClient);
        Assert.False(c.IsMasterClient);

        // Any client may hand the role on (the pausing master does).
        Assert.True(b.SetMasterClient(b.CurrentRoom!.GetNextPlayer(b.LocalPlayer!)!));
        bed.Until(() => c.IsMasterClient && switched.Count == 2 && b.CurrentRoom.MasterClientId == 3, "c becomes master");
        Assert.Equal(3, b.CurrentRoom.MasterClientId);
    }

    [Fact]
    public void InactivePlayerRejoinsWithItsActorNumberInsideTheTtlAndIsRemovedAfterIt()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a", new RoomOptions { MaxPlayers = 12, PlayerTtlMs = 600, EmptyRoomTtlMs = 5000 });
        var b = bed.Joined("b", a.CurrentRoom!.Name);
        var left = new List<(int Actor, bool Inactive)>();
        var entered = new List<int>();
        a.PlayerLeft += p => left.Add((p.ActorNumber, p.IsInactive));
        a.PlayerEntered += p => entered.Add(p.ActorNumber);

        // A dropped connection: the slot waits as inactive.
        b.Disconnect();
        bed.Until(() => left.Count == 1, "a sees b go inactive");
        Assert.Equal((2, true), left[0]);
        Assert.Equal(2, a.CurrentRoom.PlayerCount);

        Assert.True(b.ReconnectAndRejoin());
        bed.Until(() => b.InRoom, "b rejoins");
        Assert.Equal(2, b.LocalPlayer!.ActorNumber);
        bed.Until(() => entered.Contains(2), "a sees b return");
        Assert.False(a.CurrentRoom.GetPlayer(2)!.IsInactive);

        // An inactive leave past the time-to-live frees the slot for good.
        b.LeaveRoom(becomeInactive: true);
        bed.Until(() => left.Count == 2, "b leaves as inactive");
        bed.Until(() => left.Count == 3, "the ttl runs out", 3000);
        Assert.Equal((2, false), left[2]);
        Assert.Null(a.CurrentRoom.GetPlayer(2));

        b.RejoinRoom(a.CurrentRoom.Name);
        RoomError? failure = null;
        b.JoinRoomFailed += (e, _) => failure = e;
        bed.Until(() => failure is not null, "a late rejoin is refused");
    }

    [Fact]
    public void EmptyRoomLivesForItsTtlThenGoes()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a", new RoomOptions { MaxPlayers = 12, PlayerTtlMs = 2000, EmptyRoomTtlMs = 400 });
        var name = a.CurrentRoom!.Name;
        a.LeaveRoom(becomeInactive: true);
        bed.Until(() => a.State == ClientState.ConnectedToMaster, "a is back on the master");
        Assert.Equal(1, bed.Server.RoomCount);

        bed.Until(() => bed.Server.RoomCount == 0, "the empty room expires", 3000);
        RoomError? failure = null;
        a.JoinRoomFailed += (e, _) => failure = e;
        a.RejoinRoom(name);
        bed.Until(() => failure is not null, "the room is gone");
        Assert.Equal(RoomError.RoomNotFound, failure);
    }

    [Fact]
    public void TimeToLiveAsksAreCappedByTheServer()
    {
        using var bed = new RoomTestBed(new RoomServerOptions { MaxPlayerTtlMs = 1000, MaxEmptyRoomTtlMs = 1000 });
        var a = bed.InNewRoom("a", new RoomOptions { PlayerTtlMs = 35000, EmptyRoomTtlMs = 37000 });
        Assert.Equal((1000, 1000), (a.CurrentRoom!.PlayerTtlMs, a.CurrentRoom.EmptyRoomTtlMs));
    }

    [Fact]
    public void NetworkTimeAgreesAcrossClients()
    {
        using var bed = new RoomTestBed();
        var a = bed.Connected("a");
        var b = bed.Connected("b");

        // The clocks settle within the first samples. A reply read late (the test thread starved by
        // other test runs on the machine) skews a sample by half the wait, so the bound is loose
        // enough for a busy machine and still far below any unit or offset mistake.
        bed.Until(
            () => Math.Abs(a.Time - b.Time) < 0.25 && Math.Abs(a.ServerTimestamp - bed.Server.ServerTimeMs) < 250,
            "the clocks agree",
            15000);
        var t0 = a.Time;
        bed.For(100);
        Assert.InRange(a.Time - t0, 0.08, 0.5);
        Assert.InRange(a.Ping, 0, 500);
    }

    [Fact]
    public void AConnectionLostWithoutAWordIsRejoinedOnANewConnection()
    {
        // The server has not noticed the loss yet when the client comes back: the new connection takes the slot.
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a", new RoomOptions { MaxPlayers = 12, PlayerTtlMs = 35000, EmptyRoomTtlMs = 37000 });
        var b = bed.Joined("b", a.CurrentRoom!.Name);
        var causes = new List<DisconnectCause>();
        b.Disconnected += causes.Add;

        b.DropConnectionSilently();
        Assert.Equal([DisconnectCause.Timeout], causes);
        Assert.True(b.ReconnectAndRejoin());
        bed.Until(() => b.InRoom, "b is back");

        Assert.Equal(2, b.LocalPlayer!.ActorNumber);
        Assert.Equal(2, a.CurrentRoom.PlayerCount);
        bed.For(100);
        Assert.False(a.CurrentRoom.GetPlayer(2)!.IsInactive);
    }

    [Fact]
    public void TeamsLiveInTheTeamPropertyAndTheMasterDealsThem()
    {
        using var bed = new RoomTestBed();
        var master = bed.Connected("m");
        RoomTeams.LeaveTeam(master);
        master.CreateRoom(new RoomOptions { MaxPlayers = 12 });
        bed.Until(() => master.InRoom, "m creates");
        var other = bed.Joined("o", master.CurrentRoom!.Name);

        Assert.Null(RoomTeams.GetTeam(master.LocalPlayer!));
        RoomTeams.JoinTeam(master.CurrentRoom.GetPlayer(2)!, RoomTeams.TeamB);
        RoomTeams.JoinTeam(master.LocalPlayer!, RoomTeams.TeamA);
        bed.Until(() => RoomTeams.PlayersOf(other.CurrentRoom!, RoomTeams.TeamA).Count == 1 && RoomTeams.GetTeam(other.LocalPlayer!) == RoomTeams.TeamB, "teams are dealt");
        Assert.Throws<ArgumentOutOfRangeException>(() => RoomTeams.JoinTeam(other.LocalPlayer!, 3));
    }

    [Fact]
    public void AnOversizedMessageIsRefusedByTheClientWithAClearLog()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a");
        var view = new NetworkView(a, 1);
        a.RegisterView(view);

        view.Rpc("Say", RpcTarget.Others, new byte[20_000]);

        Assert.Contains(bed.Logs, l => l.Contains("over the limit", StringComparison.Ordinal));
    }

    [Fact]
    public void ARoomWithManyPropertiesCanStillBeJoined()
    {
        // Regression: the server once accepted more keys than a client would read back in the joined room.
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a");
        var changes = new PropertyTable();
        for (var i = 0; i < 200; i++)
        {
            changes["kc_" + i] = i;
        }

        a.CurrentRoom!.SetCustomProperties(changes);
        bed.Until(() => a.CurrentRoom.CustomProperties.Count == 200, "the keys land");
        var b = bed.Joined("b", a.CurrentRoom.Name);
        Assert.Equal(199, b.CurrentRoom!.CustomProperties["kc_199"]);
    }
}
