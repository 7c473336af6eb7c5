using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Match;

/// <summary>Two game clients over a real room server: the clocks they exchange at the end, and a connection cut in play.</summary>
[Trait("Category", "Server")]
public sealed class MatchClocksOverTheRoomTests : IDisposable
{
    private static readonly string[] StatisticKeys = ["kc_", "kac_", "d_", "ct_", "di_"];

    private readonly RoomMatch _match = new();

    public void Dispose() => _match.Dispose();

    private void Until(Func<bool> condition, string what, float dt = 0.1f, bool sleep = true) => _match.Until(condition, what, dt, sleep: sleep);

    private static T Get<T>(GameClient client, Func<T> read) => RoomMatch.Get(client, read);

    private static SessionManager Session(GameClient c) => Get(c, () => SessionManager.instance!);

    private static Dictionary<string, object?> Statistics(GameClient client) => client.Run(() =>
        client.Room!.CurrentRoom!.CustomProperties.Where(p => StatisticKeys.Any(k => p.Key.StartsWith(k, StringComparison.Ordinal)))
            .ToDictionary(p => p.Key, p => p.Value));

    [Fact]
    public void AClientBehindTakesTheEndOfTheOtherAndBothSeeTheSameEnd()
    {
        var (alice, bob) = _match.TwoInPlay();
        RoomMatch.HoldBots(alice, bob);
        var aliceId = Get(alice, () =>
        {
            var me = SessionPlayerManager.instance!.myPlayer!;
            me.killCount = 2;
            me.damage = 900;
            return me.id;
        });
        var bobsBot = Get(bob, () =>
        {
            var bot = SessionPlayerManager.instance!.sessionPlayers.First(p => p.isDummy && p.roomPlayer!.IsLocal);
            bot.killCount = 1;
            return bot.id;
        });

        // Bob's clock runs a minute behind alice's: without the clocks alice sends at her end, his match goes on.
        Get(bob, () => Session(bob).battleTime += 60f);
        Until(() => RoomMatch.State(alice) == GameState.SESSION_END, "alice's clock runs out", sleep: false);

        // Almost no game time passes from here: only alice's clocks can end bob's match (they may be there already).
        var game = 0f;
        Until(() => { game += 0.001f; return RoomMatch.State(bob) == GameState.SESSION_END; }, "bob takes alice's end", dt: 0.001f);
        Assert.True(game < 1f, $"bob ended after {game} s of his own clock");
        Assert.Equal(1, Get(bob, () => Session(bob).adoptedStatistics));

        Until(() => Get(alice, () => Session(alice).matchResultsShown) && Get(bob, () => Session(bob).matchResultsShown), "both show the result");
        Until(() => Statistics(alice).Count == Statistics(bob).Count && Statistics(bob).ContainsKey("ct_" + aliceId), "the final statistics reach both");
        foreach (var c in new[] { alice, bob })
        {
            var s = Session(c);
            Assert.Equal((GameState.SESSION_END, "00:00", 1), Get(c, () => (s.currentGameState, s.battleTimeText, s.sessionEndCount)));
            Assert.Equal((2, 900), ((int)Statistics(c)["kc_" + aliceId]!, (int)Statistics(c)["d_" + aliceId]!));
            Assert.Equal(1, Statistics(c)["kc_" + bobsBot]);
        }

        Assert.Equal(Statistics(alice), Statistics(bob));
        Assert.Equal(Get(alice, () => (Session(alice).teamAKillCount, Session(alice).teamBKillCount)),
            Get(bob, () => (Session(bob).teamAKillCount, Session(bob).teamBKillCount)));
    }

    [Fact]
    public void AConnectionCutInPlayIsRejoinedAndTheMatchIsFinished()
    {
        var (alice, bob) = _match.TwoInPlay();
        RoomMatch.HoldBots(alice, bob);
        var before = RoomMatch.Participants(bob);
        var bobId = Get(bob, () => SessionPlayerManager.instance!.myPlayer!.id);
        // Bob's clock is half a minute behind when he loses the connection; his rejoin asks alice for hers.
        Get(bob, () => Session(bob).battleTime += 30f);
        Get(bob, () =>
        {
            bob.Room!.DropConnectionSilently();
            return 0;
        });
        Assert.True(Get(bob, () => Session(bob).IsInvoking(nameof(SessionManager.trytoReConnect))));
        Until(() => Get(bob, () => Session(bob).rejoinCount == 1 && bob.Room!.InRoom), "bob rejoins");
        Assert.Equal(bobId, Get(bob, () => bob.Room!.LocalPlayer!.ActorNumber));
        Assert.Equal(1, Get(bob, () => Session(bob).connectReTryCount));
        Until(() => Get(bob, () => Session(bob).adoptedStatistics) == 1, "bob takes alice's clock");
        Assert.InRange(Get(bob, () => Session(bob).battleTime) - Get(alice, () => Session(alice).battleTime), -1f, 1f);
        Assert.False(Get(bob, () => Session(bob).reConnectPanelShown || Session(bob).disconnectedPanelShown));

        // The same participants and robots as before the cut, none made twice by the calls the room replays.
        Until(() => !Get(alice, () => alice.Room!.CurrentRoom!.GetPlayer(bobId)!.IsInactive), "alice sees bob back");
        Assert.Equal(before, RoomMatch.Participants(bob));
        Assert.Equal(RoomMatch.Participants(alice), RoomMatch.Participants(bob));
        Until(() => RoomMatch.Robots(bob).Count == 12, "bob sees every robot");
        Assert.Equal(RoomMatch.Robots(alice), RoomMatch.Robots(bob));
        Assert.Equal(12, Get(bob, () => SessionPlayerManager.instance!.sessionPlayers.Count(p => p.pControl is not null)));

        // What bob counts after the rejoin reaches the room, and the match runs to its end on both.
        Get(bob, () => SessionPlayerManager.instance!.myPlayer!.killCount = 4);
        Until(() => RoomMatch.State(alice) == GameState.SESSION_END && RoomMatch.State(bob) == GameState.SESSION_END, "the clock runs out", sleep: false);
        Until(() => Get(alice, () => Session(alice).matchResultsShown) && Get(bob, () => Session(bob).matchResultsShown), "both show the result");
        Until(() => Statistics(alice).GetValueOrDefault("ct_" + bobId) is float, "bob's final statistics reach alice");
        Assert.Equal(4, Statistics(alice)["kc_" + bobId]);
        Assert.Equal(Statistics(alice), Statistics(bob));
        Assert.Equal(1, Get(bob, () => Session(bob).connectReTryCount));
    }
}
