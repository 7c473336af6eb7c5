/*
 * Tests the game clock, which reads a fixed date until a time query has been answered and the
 * device's time from then on. A real SntpClient queries a local SntpResponder, so two kinds of
 * time are involved: the host's frames drive the planned syncs and retries, while the answers and
 * timeouts take real time. The tests therefore step the host to get a query going and then wait
 * with RunUntilReal. Static event handlers count failures and successes, and GameStatics.Reset
 * runs before and after each case.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Platform;
using Zorbex.Game.Core;
using Zorbex.Services.Time;

namespace Zorbex.Game.Tests.Core;

public class NistDateTests : IDisposable
{
    /// <summary>
    /// What both UtcNow and Now return while the clock is not synced; Now does not convert it to
    /// local time.
    /// </summary>
    private static readonly DateTime Fixed = new(1999, 1, 1, 1, 1, 1, 1);
    private readonly HeadlessHost _host = new(0.05f);
    private readonly SntpResponder _server = new();
    private readonly NistDate _clock;
    private int _fails;
    private int _successes;
    /// <summary>
    /// The clock as read inside the success handler. It is still the fixed date, so a listener is
    /// told before the clock switches over.
    /// </summary>
    private DateTime _seenDuringSuccess;

    public NistDateTests()
    {
        GameStatics.Reset();
        _clock = new GameObject("NistDate").AddComponent<NistDate>();
        // The short receive timeout keeps the tests with a silent server quick: the client gives
        // up after 300 ms of real time.
        _clock.networkTime = new SntpClient(GameStatics.Services(_host), "127.0.0.1", _server.Port) { ReceiveTimeout = TimeSpan.FromMilliseconds(300) };
        NistDate.onTimeSyncFail += () => _fails++;
        NistDate.onTimeSyncSuccess += () =>
        {
            _successes++;
            _seenDuringSuccess = NistDate.inst!.UtcNow;
        };
    }

    public void Dispose()
    {
        GameStatics.Reset();
        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Steps the host until the clock is synced, and gives up after 60 seconds of real time, in
    /// which case the caller's assertion fails.
    /// </summary>
    private bool WaitSynced() => _host.RunUntilReal(() => _clock.isSynced, TimeSpan.FromSeconds(60));

    [Fact]
    public void TheFixedDateHoldsUntilTheFirstAnswerAfterStartUpThenTheDeviceTime()
    {
        Assert.Equal(Fixed, _clock.UtcNow);
        Assert.Equal(Fixed, _clock.Now);
        _host.Step(); // the start-up resume plans the first sync 0.25 s later
        Assert.False(_clock.isSynced);
        Assert.True(WaitSynced());
        Assert.Equal(1, _server.Requests);
        Assert.Equal(1, _successes);
        Assert.Equal(Fixed, _seenDuringSuccess);
        Assert.InRange(Math.Abs((DateTime.UtcNow - _clock.UtcNow).TotalSeconds), 0, 2);
    }

    [Fact]
    public void OnceSyncedTheClockReadsTheDeviceClockItIsGivenInUtcAndInLocalTime()
    {
        var scripted = new DateTime(2027, 3, 1, 23, 59, 30, DateTimeKind.Utc);
        // The lambda reads the variable at each call, so assigning scripted again further down
        // moves the device clock.
        NistDate.deviceUtcClock = () => scripted;
        _host.Step();
        Assert.Equal(Fixed, _clock.Now);
        Assert.True(WaitSynced());
        Assert.Equal(scripted, _clock.UtcNow);
        Assert.Equal(scripted.ToLocalTime(), _clock.Now);
        // 23:59:30 plus a minute is 00:00:30 on 2 March in UTC, so the reading also crosses a UTC
        // midnight after the sync.
        scripted = scripted.AddMinutes(1);
        Assert.Equal(scripted.ToLocalTime().Date, _clock.Now.Date);
        Assert.Equal(scripted, NistDate.DeviceUtcNow);
    }

    [Fact]
    public void GoingToTheBackgroundBringsBackTheFixedDateUntilTheNextAnswer()
    {
        _host.Step();
        Assert.True(WaitSynced());
        _host.Runtime.SetPaused(true);
        Assert.Equal(Fixed, _clock.UtcNow);
        Assert.True(_clock.isAppPaused);
        _host.Runtime.SetPaused(false);
        Assert.False(_clock.isSynced);
        Assert.True(WaitSynced());
        Assert.Equal(2, _server.Requests);
    }

    [Fact]
    public void WithoutNetworkEachTryFailsEverySecondUntilTheNetworkReturns()
    {
        Application.InternetReachability = NetworkReachability.NotReachable;
        _host.Step();
        // The first try comes after about 0.25 s and the next ones a second apart, at 1.25 and
        // 2.25, which makes three in 3.2 s; the range leaves room for one more.
        _host.RunSeconds(3.2f);
        Assert.InRange(_fails, 3, 4);
        Assert.Equal(0, _server.Requests);
        Assert.Equal(Fixed, _clock.UtcNow);

        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(WaitSynced());
        Assert.Equal(1, _successes);
        var failsAfter = _fails;
        // A retry still running would add about two failures in these two seconds.
        _host.RunSeconds(2f);
        Assert.Equal(failsAfter, _fails);
    }

    [Fact]
    public void ResumesWhileOfflineKeepOneRetryEverySecondAndNoneInTheBackground()
    {
        Application.InternetReachability = NetworkReachability.NotReachable;
        _host.Step();
        _host.RunSeconds(1.5f);
        // If each resume started a retry of its own beside the first, four would run side by side
        // and the next 3 seconds would bring about twelve failures instead of about three.
        for (var i = 0; i < 3; i++)
        {
            _host.Runtime.SetPaused(true);
            _host.Runtime.SetPaused(false);
        }
        var before = _fails;
        _host.RunSeconds(3f);
        Assert.InRange(_fails - before, 2, 4);

        _host.Runtime.SetPaused(true);
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The condition is never true, so this just lets 300 ms of real time pass, enough for an
        // answer to come in if a query had gone out.
        _host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(300));
        _host.RunSeconds(2f);
        Assert.False(_clock.isSynced);
        Assert.Equal(0, _server.Requests);
    }

    [Fact]
    public void AServerThatNeverAnswersStillSynchronisesOnTheDeviceTimeAfterTheTimeout()
    {
        // A timeout is not counted as a failure here: the clock syncs on the device time and the
        // failure event stays silent, unlike the case without a network.
        _server.Silent = true;
        _host.Step();
        Assert.True(WaitSynced());
        Assert.Equal(0, _fails);
        Assert.InRange(Math.Abs((DateTime.UtcNow - _clock.UtcNow).TotalSeconds), 0, 2);
    }

    [Fact]
    public void AnAnswerThatArrivesAfterThePauseDoesNotSynchroniseTheClock()
    {
        _server.Silent = true;
        _host.Step();
        _host.RunSeconds(0.3f); // the query is out, the answer (a timeout) still to come
        _host.Runtime.SetPaused(true);
        // Twice the receive timeout, so the query has surely ended while the game is still paused.
        _host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(600));
        Assert.False(_clock.isSynced);
        Assert.Equal(Fixed, _clock.UtcNow);
    }
}
