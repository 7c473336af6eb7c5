using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Actors;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// The clocks another client answers with, and what a lost connection leads to in each state of the match.
/// </summary>
public sealed class MatchClockExchangeTests
{
    private const int Sender = 2;

    /// <summary>Seconds the receiving client's clock may read on past the test's stamp.</summary>
    private const float Slack = 0.1f;

    private static byte[] Answer(double msgTime, float bTime, float cTimeA = 100f, bool aCounting = false, int pId = Sender) =>
        MatchBytes.write(new SessionManager.GameIstatisticsData
        {
            pId = pId,
            msgTime = msgTime,
            ACount = aCounting,
            cTimeA = cTimeA,
            cTimeB = 100f,
            bTime = bTime,
        });

    /// <summary>Base A contested here with 5 s left, so a sent capture time within reach is taken.</summary>
    private static BaseFixture ContestedBase()
    {
        var f = new BaseFixture(connected: true);
        f.Participant(Sender, 2);
        f.Enter(Sender);
        f.Host.Step();
        f.StationA.captureTime = 5f;
        f.Session.battleTime = 200f;
        return f;
    }

    [Theory]
    // Sent 0.2 s ago: both clocks less 0.2 s.
    [InlineData(0.2, true, 4.8f, 149.8f)]
    // Sent 3 s ago: never taken as older than 0.5 s.
    [InlineData(3.0, true, 4.5f, 149.5f)]
    // Stamped in the future: no correction.
    [InlineData(-2.0, true, 5f, 150f)]
    // A base that is not counting keeps the sent time; the battle clock is still corrected.
    [InlineData(0.2, false, 5f, 149.8f)]
    public void AnAnswerIsCorrectedByItsAgeOfAtMostHalfASecond(double age, bool aCounting, float baseA, float battle)
    {
        using var f = ContestedBase();
        var now = f.Client.Time;
        // From the master, whose capture times are taken.
        var master = f.Client.CurrentRoom!.MasterClientId;
        f.Session.recieveGameIstatistics(Answer(now - age, 150f, 5f, aCounting, pId: master), new RpcInfo(null, master, now));
        // The clock reads on between the stamp and the receipt: a busy machine's moment is allowed for.
        Assert.Equal(baseA, f.StationA.captureTime, Slack);
        Assert.Equal(battle, f.Session.battleTime, Slack);
    }

    [Theory]
    // Later than the local clock even after its age: passed over, bases untouched.
    [InlineData(100.6f, 0.5, false, 100f)]
    [InlineData(101f, 0.0, false, 100f)]
    // At or below the local clock once its age is taken off: adopted, bases included.
    [InlineData(100.4f, 0.5, true, 99.9f)]
    [InlineData(100f, 0.0, true, 100f)]
    [InlineData(60f, 0.1, true, 59.9f)]
    public void AnAnswerOnlyEverBringsTheBattleClockDown(float sent, double age, bool adopted, float expected)
    {
        using var f = ContestedBase();
        f.Session.battleTime = 100f;
        var now = f.Client.Time;
        var master = f.Client.CurrentRoom!.MasterClientId;
        f.Session.recieveGameIstatistics(Answer(now - age, sent, 2f, true, pId: master), new RpcInfo(null, master, now));
        Assert.Equal(expected, f.Session.battleTime, Slack);
        Assert.Equal(adopted ? 2f - (float)age : 5f, f.StationA.captureTime, Slack);
        Assert.Equal(adopted ? (1, 0) : (0, 1), (f.Session.adoptedStatistics, f.Session.ignoredStatistics));
    }

    // Regression: a base fell only on the master; the others moved it by at most 5 s a message and played on.
    [Theory]
    [InlineData(true, true)]   // the master's clocks message
    [InlineData(true, false)]  // the master's answer
    [InlineData(false, true)]  // another client's clocks message
    [InlineData(false, false)] // another client's answer
    public void CaptureTimesAreTheMastersWordAndNoOneElses(bool fromMaster, bool clocksMessage)
    {
        using var f = ContestedBase();
        f.StationA.captureTime = 30f;
        var now = f.Client.Time;
        var sender = fromMaster ? f.Client.CurrentRoom!.MasterClientId : Sender;
        if (clocksMessage)
            f.Session.synchTimes(MatchBytes.write(new SessionManager.SyncTimesData { msgTime = now, ACount = true, cTimeA = 0f, cTimeB = 100f, bTime = 150f }), new RpcInfo(null, sender, now));
        else
            f.Session.recieveGameIstatistics(Answer(now, 150f, 0f, true, pId: sender), new RpcInfo(null, sender, now));
        Assert.Equal(fromMaster ? 0f : 30f, f.StationA.captureTime, Slack);
        f.Host.Step();
        Assert.Equal(fromMaster ? GameState.SESSION_END : GameState.PLAY, f.Session.currentGameState);
        // An answer brings the battle clock down whoever sent it; the clocks message is the master's alone.
        Assert.Equal(fromMaster || !clocksMessage ? 150f : 200f, f.Session.battleTime, 1f);
    }

    [Fact]
    public void AnAnswerThatEndsTheClockEndsTheMatchOnceAndNothingMovesItAfterwards()
    {
        using var f = ContestedBase();
        var now = f.Client.Time;
        f.Session.recieveGameIstatistics(Answer(now, 0f), new RpcInfo(null, Sender, now));
        Assert.Equal(0f, f.Session.battleTime);
        f.Host.Step();
        f.Host.Step();
        Assert.Equal((GameState.SESSION_END, 1), (f.Session.currentGameState, f.Session.sessionEndCount));

        // The result is being settled: a later answer, even one that would finish a base, changes nothing.
        var left = f.StationA.captureTime;
        var result = f.Session.currentGameResults;
        f.Session.recieveGameIstatistics(Answer(now, 0f, 0f, true), new RpcInfo(null, Sender, now));
        Assert.Equal(left, f.StationA.captureTime);
        Assert.Equal(result, f.Session.currentGameResults);
        Assert.Equal(1, f.Session.sessionEndCount);
    }

    private static (string what, byte[] bytes, int actor)[] Refused(double now) =>
    [
        ("bytes that are no answer", [1, 5, 0], Sender),
        ("the master's clock message", MatchBytes.write(new SessionManager.SyncTimesData { msgTime = now, bTime = 1f }), Sender),
        ("a sender id that is not the sender", Answer(now, 1f, pId: 3), Sender),
        ("a bot's id", Answer(now, 1f, pId: 1000), 1000),
        ("a clock that is not a number", Answer(now, float.NaN), Sender),
        ("a clock longer than any match", Answer(now, 1e9f), Sender),
        ("a capture time above a base's", Answer(now, 1f, cTimeA: 500f), Sender),
        ("a stamp that is not a number", Answer(double.NaN, 1f), Sender),
    ];

    [Fact]
    public void AnAnswerThatDoesNotHoldIsDroppedWhole()
    {
        using var f = ContestedBase();
        var now = f.Client.Time;
        foreach (var (what, bytes, actor) in Refused(now))
        {
            f.Session.recieveGameIstatistics(bytes, new RpcInfo(null, actor, now));
            Assert.True(f.Session.battleTime == 200f && f.StationA.captureTime == 5f, "taken: " + what);
        }

        // The master's clocks are bounded the same way, though they are taken whatever they say.
        var master = f.Client.CurrentRoom!.MasterClientId;
        f.Session.synchTimes(MatchBytes.write(new SessionManager.SyncTimesData { msgTime = now, cTimeA = 5f, cTimeB = 100f, bTime = 1e9f }), new RpcInfo(null, master, now));
        Assert.Equal(200f, f.Session.battleTime);
        f.Session.synchTimes(MatchBytes.write(new SessionManager.SyncTimesData { msgTime = now, cTimeA = 5f, cTimeB = 100f, bTime = 230f }), new RpcInfo(null, master, now));
        Assert.Equal(230f, f.Session.battleTime, Slack);

        // A capture time below 0 is a finished count, not an error.
        Assert.True(MatchBytes.tryReadStatistics(Answer(now, -3f, cTimeA: -1f), out var read));
        Assert.Equal((0f, 0f), (read.bTime, read.cTimeA));
    }

    // ---- Lost connection by state --------------------------------------------------------------

    private sealed class OfflineSession : IDisposable
    {
        private readonly HeadlessHost _host = new(0.1f);

        public OfflineSession(GameState state, bool hasTeam)
        {
            GameStatics.Reset();
            MatchStatics.Reset();
            MultiConnManager.clientFactory = () => new RoomClient();
            new GameObject("record").AddComponent<UsrDbManager>().usrTable.tutorialLevel = 30;
            Conn = MultiConnManager.ensureInstance();
            Conn.setOffline();
            Assert.True(Conn.client.CreateRoom(new RoomOptions()));
            var players = SessionPlayerManager.instance!;
            players.myPlayer = new SessionPlayerManager.SessionPlayer(players) { id = 1, isMyPlayer = true, teamId = hasTeam ? (byte)1 : null };
            Session = new GameObject("session").AddComponent<SessionManager>();
            _host.Step();
            if (state == GameState.SESSION_END) Session.endSession();
            else Session.currentGameState = state;
        }

        public MultiConnManager Conn { get; }
        public SessionManager Session { get; }

        public void Dispose()
        {
            _host.Dispose();
            MatchStatics.Reset();
        }
    }

    public enum Reaction
    {
        Home,
        Nothing,
        Retry,
    }

    [Theory]
    [InlineData(GameState.WAIT_FOR_PLAY, true, Reaction.Home)]
    [InlineData(GameState.PLAY, false, Reaction.Home)]
    [InlineData(GameState.PLAY, true, Reaction.Retry)]
    [InlineData(GameState.SESSION_END, true, Reaction.Nothing)]
    public void ALostConnectionGoesHomeIsRetriedOrIsLetBeByTheStateOfTheMatch(GameState state, bool hasTeam, Reaction reaction)
    {
        using var s = new OfflineSession(state, hasTeam);
        var resultPending = s.Session.IsInvoking(nameof(SessionManager.showMatchResultsPanel));
        s.Conn.client.Disconnect();

        Assert.Equal(reaction == Reaction.Home, s.Session.disconnectedPanelShown);
        Assert.Equal(reaction == Reaction.Home, s.Session.IsInvoking(nameof(SessionManager.loadHomeScene)));
        Assert.Equal(reaction == Reaction.Retry, s.Session.IsInvoking(nameof(SessionManager.trytoReConnect)));
        Assert.False(s.Session.reConnectPanelShown);
        // After the end the result still comes.
        Assert.Equal(state == GameState.SESSION_END, resultPending);
        Assert.Equal(resultPending, s.Session.IsInvoking(nameof(SessionManager.showMatchResultsPanel)));
    }
}
