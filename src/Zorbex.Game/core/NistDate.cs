using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;
using Zorbex.Services.Backend;
using Zorbex.Services.Time;

namespace Zorbex.Game.Core;

/// <summary>
/// The game's clock for every timed feature. It reports a fixed date far in the past until a network
/// time query has been answered since the application last came to the foreground, and again while
/// the application is in the background. A query that fails for any reason but a missing network
/// still counts as answered: the clock then runs on the device's time.
/// </summary>
public sealed class NistDate : Behaviour
{
    public delegate void NistActions();

    /// <summary>The fixed date reported while unsynchronised.</summary>
    public static readonly DateTime FixedDate = new(1999, 1, 1, 1, 1, 1, 1);

    public static NistDate? inst;

    /// <summary>Raised after each failed synchronisation (no network).</summary>
    public static NistActions? onTimeSyncFail;

    /// <summary>Raised after each successful synchronisation, just before the clock reports device time.</summary>
    public static NistActions? onTimeSyncSuccess;

    /// <summary>The time query (its host and port default to our back end's responder); when none is assigned, the run's.</summary>
    public INetworkTime? networkTime;

    public bool isSynced;
    public bool isAppPaused;
    public bool isFirstSync = true;

    // Each start of a query bumps this; an answer that arrives for an older query is dropped.
    private int _query;

    public DateTime UtcNow => isSynced ? DeviceUtcNow : FixedDate;

    public DateTime Now => isSynced ? DeviceNow : FixedDate;

    // The one place the game reads the machine's clock. Timed features go through UtcNow and Now above;
    // what must stay on the device's own time (pauses, notifications, file stamps) reads these.
#pragma warning disable RS0030 // The clock's own seam.
    /// <summary>
    /// Where the device's time comes from, in UTC: the machine's clock unless a scripted run or a test
    /// plays on a date of its own.
    /// </summary>
    public static Func<DateTime> deviceUtcClock = () => DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>The device's time in UTC, synchronised or not.</summary>
    public static DateTime DeviceUtcNow => DateTime.SpecifyKind(deviceUtcClock(), DateTimeKind.Utc);

    /// <summary>
    /// The device zone's offset from UTC at a UTC instant: the machine's zone unless a test plays in a zone
    /// of its own.
    /// </summary>
    public static Func<DateTime, TimeSpan> zoneOffsetAt = utc => TimeZoneInfo.Local.GetUtcOffset(utc);

    /// <summary>The device's local time, synchronised or not.</summary>
    public static DateTime DeviceNow => toLocal(DeviceUtcNow);

    /// <summary>A UTC instant as the device's local wall-clock time.</summary>
    public static DateTime toLocal(DateTime utc) =>
        DateTime.SpecifyKind(DateTime.SpecifyKind(utc, DateTimeKind.Utc) + zoneOffsetAt(DateTime.SpecifyKind(utc, DateTimeKind.Utc)), DateTimeKind.Local);

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    /// <summary>One synchronisation; the answer comes back on the game thread.</summary>
    public void syncTime()
    {
        isSynced = false;
        CsDebug.Log("[ZORBEX] NistDate: syncTime started");
        var query = ++_query;
        GetNetworkTime(ok =>
        {
            if (query != _query || IsDestroyed) return;
            if (!ok)
            {
                onTimeSyncFail?.Invoke();
                CsDebug.Log("[ZORBEX] NistDate: syncTime will retry in 1 sec");
                // One retry chain at a time: a resume that starts its own query replaces a waiting retry.
                CancelInvoke(nameof(syncTime));
                Invoke(nameof(syncTime), 1f);
                return;
            }
            CsDebug.Log("[ZORBEX] NistDate: syncTime result:ok");
            onTimeSyncSuccess?.Invoke();
            isSynced = true;
        });
    }

    public void delayedSyncTime() => syncTime();

    /// <summary>
    /// One query. Reports false only when the device has no network; a query that fails otherwise
    /// (name, socket, timeout) reports true.
    /// </summary>
    public void GetNetworkTime(Action<bool> done)
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            CsDebug.Log("[ZORBEX] NistDate: GetNetworkTime fail with connection problem");
            done(false);
            return;
        }
        var time = networkTime ?? BackendServices.Current?.NetworkTime;
        if (time is null)
        {
            CsDebug.Log("[ZORBEX] NistDate: GetNetworkTime fail with exception :no time service");
            done(true);
            return;
        }
        Task<NetworkTimeResult> task;
        try
        {
            task = time.QueryAsync();
        }
        catch (Exception e)
        {
            CsDebug.Log("[ZORBEX] NistDate: GetNetworkTime fail with exception :" + e.Message);
            done(true);
            return;
        }
        // The query runs off the game thread; its answer is handled on it.
        task.ContinueWith(t => GameThread.Post(() =>
        {
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
            var error = t.IsFaulted ? t.Exception!.GetBaseException().Message : t.IsCanceled ? "canceled" : t.Result.IsSuccess ? null : t.Result.Error;
#pragma warning restore RS0030
            if (error is not null) CsDebug.Log("[ZORBEX] NistDate: GetNetworkTime fail with exception :" + error);
            done(true);
        }), TaskScheduler.Default);
    }

    protected override void OnApplicationPause(bool paused)
    {
        isAppPaused = paused;
        CsDebug.Log("[ZORBEX] NistDate: isAppPaused:" + paused);
        if (paused)
        {
            isSynced = false;
            // An answer still on its way, or a retry still waiting, belongs to the time before the
            // pause; the clock stays unsynchronised in the background and the resume syncs afresh.
            _query++;
            CancelInvoke(nameof(syncTime));
            CancelInvoke(nameof(delayedSyncTime));
            return;
        }
        if (isFirstSync)
        {
            isFirstSync = false;
            Invoke(nameof(delayedSyncTime), 0.25f);
            return;
        }
        syncTime();
    }
}
