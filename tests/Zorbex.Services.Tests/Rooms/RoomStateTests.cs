using System.Diagnostics;
using System.Numerics;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

[Trait("Category", "Server")]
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

        b.CurrentRoom.SetCustomProperties(new PropertyTable { ["d_2"] = null });
        bed.Until(() => !a.CurrentRoom.CustomProperties.ContainsKey("d_2"), "the key goes");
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
    public void ParticipantKeysAreWrittenByTheirOwnClientAndTheRestByTheMaster()
    {
        using var bed = new RoomTestBed();
        var m = bed.InNewRoom("m", new RoomOptions { MaxPlayers = 12, PlayerTtlMs = 35000, EmptyRoomTtlMs = 37000 });
        var b = bed.Joined("b", m.CurrentRoom!.Name);
        var c = bed.Joined("c", m.CurrentRoom.Name);
        var refusals = new Dictionary<RoomClient, List<RoomError>> { [m] = [], [b] = [], [c] = [] };
        foreach (var (client, list) in refusals)
        {
            client.OperationRefused += (e, _) => list.Add(e);
        }

        // The spawn call tells the server who drives a bot: b spawns bot 1000; c's later spawn of it does not take it.
        var spawnAtB = new NetworkView(b, 1);
        b.RegisterView(spawnAtB);
        spawnAtB.Rpc("SpawnRobotOnNet", RpcTarget.OthersBuffered, 2001, 1000, true, new byte[4], (byte)1, Vector3.Zero, Quaternion.Identity);
        bed.Flush(b);
        var spawnAtC = new NetworkView(c, 1);
        c.RegisterView(spawnAtC);
        spawnAtC.Rpc("SpawnRobotOnNet", RpcTarget.OthersBuffered, 3001, 1000, true, new byte[4], (byte)1, Vector3.Zero, Quaternion.Identity);
        bed.Flush(c);

        var value = 0;
        void Write(RoomClient writer, string key, bool allowed)
        {
            var mark = ++value;
            var before = refusals[writer].Count;
            writer.CurrentRoom!.SetCustomProperties(new PropertyTable { [key] = mark });
            bed.Flush(writer);
            Assert.True(allowed == Equals(m.CurrentRoom!.CustomProperties.GetValueOrDefault(key), mark), $"{writer.UserId} writing {key}");
            Assert.Equal(allowed ? [] : [RoomError.NotAllowed], refusals[writer].Skip(before));
        }

        Write(b, "kc_2", true);
        Write(b, "ct_2", true);
        Write(b, "kc_3", false);
        Write(b, "kc_1", false);
        Write(b, "d_1000", true);
        Write(c, "d_1000", false);
        Write(c, "di_2", false);
        Write(m, "kc_2", false);
        Write(m, "kc_1", true);
        Write(c, "stage", false);
        Write(m, "stage", true);
        Write(b, "kc_1001", false); // a bot nobody has spawned yet is the master's
        Write(m, "kc_1001", true);
        Write(b, "kc_x", false); // not a participant key: the master's like any other

        // The driver drops: the others may finish its counts and its bots' (the one who saw a death publishes it).
        b.DropConnectionSilently();
        bed.Until(() => m.CurrentRoom!.GetPlayer(2)!.IsInactive, "b is inactive", 30_000);
        Write(c, "di_2", true);
        Write(c, "di_1000", true);
        Write(c, "kc_1", false);

        // Open, closed, shown and hidden are the master's too.
        c.CurrentRoom!.IsOpen = false;
        bed.Flush(c);
        Assert.Equal([RoomError.NotMasterClient], refusals[c].Skip(refusals[c].Count - 1));
        Assert.True(m.CurrentRoom!.IsOpen);
    }

    [Fact]
    public void OfAnotherPlayersPropertiesTheMasterSetsOnlyTheTeam()
    {
        using var bed = new RoomTestBed();
        var m = bed.InNewRoom("m");
        var b = bed.Joined("b", m.CurrentRoom!.Name);
        var refused = new List<RoomError>();
        m.OperationRefused += (e, _) => refused.Add(e);

        m.CurrentRoom.GetPlayer(2)!.SetCustomProperties(new PropertyTable { ["lvl"] = 99 });
        m.CurrentRoom.GetPlayer(2)!.SetCustomProperties(new PropertyTable { [RoomTeams.TeamKey] = 2, ["isRdy"] = true });
        RoomTeams.JoinTeam(m.CurrentRoom.GetPlayer(2)!, RoomTeams.TeamA);
        bed.Flush(m);

        Assert.Equal([RoomError.NotAllowed, RoomError.NotAllowed], refused);
        Assert.Equal(RoomTeams.TeamA, RoomTeams.GetTeam(b.LocalPlayer!));
        Assert.False(b.LocalPlayer!.CustomProperties.ContainsKey("lvl"));
        Assert.False(b.LocalPlayer.CustomProperties.ContainsKey("isRdy"));
    }

    [Fact]
    public void OnlyTheMasterHandsTheRoleOnAndTheServerMovesItToTheNextInLine()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a", new RoomOptions { MaxPlayers = 12, PlayerTtlMs = 35000, EmptyRoomTtlMs = 37000 });
        var b = bed.Joined("b", a.CurrentRoom!.Name);
        var c = bed.Joined("c", a.CurrentRoom.Name);
        var d = bed.Joined("d", a.CurrentRoom.Name);
        var switched = new List<int>();
        d.MasterClientSwitched += p => switched.Add(p.ActorNumber);

        // A player that is not the master cannot take the role (nor give it away).
        Assert.False(c.SetMasterClient(c.LocalPlayer!));
        Assert.False(c.SetMasterClient(b.CurrentRoom!.GetPlayer(2)!));

        // The master hands it on (as a pausing master does).
        Assert.True(a.SetMasterClient(a.CurrentRoom.GetNextPlayer(a.LocalPlayer!)!));
        bed.Until(() => new[] { a, b, c, d }.All(x => x.CurrentRoom!.MasterClientId == 2) && switched.Count == 1, "b becomes master for all");
        Assert.Equal(2, switched[0]);
        Assert.All(new[] { a, c, d }, x => Assert.Equal(2, x.CurrentRoom!.MasterClientId));

        // A master that drops: the role goes to the next after it (c), not back to the lowest actor (a).
        b.LeaveRoom(becomeInactive: true);
        bed.Until(() => c.IsMasterClient && switched.Count == 2, "the role moves on to c");
        Assert.Equal(3, switched[1]);

        // From the last actor it wraps round to the first active one.
        Assert.True(c.SetMasterClient(c.CurrentRoom!.GetPlayer(4)!));
        bed.Until(() => d.IsMasterClient && switched.Count == 3, "d becomes master");
        d.LeaveRoom(becomeInactive: false);
        bed.Until(() => a.IsMasterClient && c.CurrentRoom.MasterClientId == 1, "the role wraps round to a");
    }

    [Fact]
    public void InactivePlayerRejoinsWithItsActorNumberInsideTheTtlAndIsRemovedAfterIt()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a", new RoomOptions { MaxPlayers = 12, PlayerTtlMs = 35000, EmptyRoomTtlMs = 37000 });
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

        // An inactive leave past the time-to-live frees the slot for good (a short one, in a room of its own).
        var host = bed.InNewRoom("host", new RoomOptions { MaxPlayers = 12, PlayerTtlMs = 300, EmptyRoomTtlMs = 37000 });
        var hostLeft = new List<(int Actor, bool Inactive)>();
        host.PlayerLeft += p => hostLeft.Add((p.ActorNumber, p.IsInactive));
        b.LeaveRoom(becomeInactive: false);
        bed.Until(() => b.State == ClientState.ConnectedToMaster, "b is back on the master");
        Assert.True(b.JoinRoom(host.CurrentRoom!.Name));
        bed.Until(() => b.InRoom, "b joins the host");
        b.LeaveRoom(becomeInactive: true);
        bed.Until(() => hostLeft.Count == 2, "b leaves as inactive, then the ttl runs out");
        Assert.Equal([(2, true), (2, false)], hostLeft);
        Assert.Null(host.CurrentRoom.GetPlayer(2));

        RoomError? failure = null;
        b.JoinRoomFailed += (e, _) => failure = e;
        b.RejoinRoom(host.CurrentRoom.Name);
        bed.Until(() => failure is not null, "a late rejoin is refused");
    }

    [Fact]
    public void WhatIsSentJustBeforeADisconnectStillReachesTheServer()
    {
        // The master closes its room, leaves and disconnects in one go, as the way home does, behind a burst of
        // room changes: the last messages are still on their way out as the disconnect comes.
        using var bed = new RoomTestBed();
        for (var round = 0; round < 20; round++)
        {
            var host = bed.InNewRoom("host" + round, new RoomOptions { MaxPlayers = 12, PlayerTtlMs = 30000, EmptyRoomTtlMs = 30000 });
            var name = host.CurrentRoom!.Name;
            for (var i = 0; i < 40; i++)
            {
                host.CurrentRoom.SetCustomProperties(new PropertyTable { ["k" + i] = new string('x', 200) });
            }

            host.CurrentRoom.IsVisible = false;
            host.CurrentRoom.IsOpen = false;
            host.LeaveRoom(becomeInactive: true);
            host.Disconnect();

            var other = bed.Connected("other" + round);
            RoomError? refused = null;
            other.JoinRoomFailed += (e, _) => refused = e;
            Assert.True(other.JoinRoom(name));
            bed.Until(() => refused is not null || other.InRoom, "the join is answered");
            Assert.False(other.InRoom, $"round {round}: the closed room took a new player");
        }
    }

    [Fact]
    public void EmptyRoomLivesForItsTtlThenGoes()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a", new RoomOptions { MaxPlayers = 12, PlayerTtlMs = 2000, EmptyRoomTtlMs = 400 });
        var name = a.CurrentRoom!.Name;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        a.LeaveRoom(becomeInactive: true);
        bed.Until(() => bed.Server.RoomCount == 0, "the empty room expires");

        // It cannot go before its time, however late the test looks.
        Assert.True(watch.ElapsedMilliseconds >= 400, $"gone after {watch.ElapsedMilliseconds} ms");
        bed.Until(() => a.State == ClientState.ConnectedToMaster, "a is back on the master");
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
    public void NetworkTimeAgreesAcrossClientsWithinHalfTheirRoundTrips()
    {
        using var bed = new RoomTestBed();
        var b = bed.Connected("b");

        // a is serviced only every 600 ms, as a starved game thread would be: every time reply waits that long to
        // be read. Its clock is then less sure, never wrong by more than half the round trip of its best sample.
        var a = bed.NewClient("a", pumped: false);
        Assert.True(a.Connect());
        var watch = Stopwatch.StartNew();
        while (a.State != ClientState.ConnectedToMaster || a.ClockSamples < 3)
        {
            Assert.True(watch.ElapsedMilliseconds < 60_000, "a never got its time samples");
            a.Service();
            var pause = Stopwatch.StartNew();
            while (pause.ElapsedMilliseconds < 600)
            {
                bed.Frame();
            }
        }

        bed.Until(() => b.ClockSamples >= 3, "b has its time samples");

        // Samples are taken (not only the first estimate from the welcome, read late), and a's were all slow.
        Assert.InRange(a.ClockRoundTripMs, 600, 60_000);
        Assert.InRange(b.ClockRoundTripMs, 0, 60_000);
        try
        {
            // Off the server's clock by at most half the sample's round trip (and a millisecond of rounding each side).
            var slackA = (a.ClockRoundTripMs / 2.0) + 2;
            var slackB = (b.ClockRoundTripMs / 2.0) + 2;
            var s1 = bed.Server.ServerTimeMs;
            var atA = a.ServerTimestamp;
            var atB = b.ServerTimestamp;
            var s2 = bed.Server.ServerTimeMs;
            Assert.InRange(atA, s1 - slackA, s2 + slackA);
            Assert.InRange(atB, s1 - slackB, s2 + slackB);
            Assert.InRange(Math.Abs(atA - atB), 0, slackA + slackB + (s2 - s1));

            // Network time runs with the local clock, give or take the two samples' error.
            var r0 = b.ClockRoundTripMs;
            var elapsed = Stopwatch.StartNew();
            var t0 = b.Time;
            var e0 = elapsed.ElapsedMilliseconds;
            bed.Until(() => elapsed.ElapsedMilliseconds >= 100, "a little time passes");
            var e1 = elapsed.ElapsedMilliseconds;
            var t1 = b.Time;
            var e2 = elapsed.ElapsedMilliseconds;
            var drift = (r0 / 2.0) + (b.ClockRoundTripMs / 2.0) + 2;
            Assert.InRange((t1 - t0) * 1000, e1 - e0 - drift, e2 + drift);
            Assert.True(b.Ping >= 0);
        }
        finally
        {
            a.Dispose();
        }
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
        bed.Until(() => !a.CurrentRoom.GetPlayer(2)!.IsInactive, "a sees b active");
        bed.Flush(b);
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
