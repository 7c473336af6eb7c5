/*
 * Gathers analytics events, user properties and crash reports and posts them to the back end
 * through one BackendConnection. LogEvent and SetUserProperty only change memory under _gate;
 * FlushAsync, started by the timer, by a long queue or by a caller, copies a batch under that
 * lock, sends it outside the lock and removes what was accepted. Crash reports bypass the queue:
 * RecordException posts each one at once in its own background task.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Backend;

namespace Zorbex.Services.Analytics;

/// <summary>
/// Queues events and sends them every few seconds or when the queue is long. A batch the back end
/// does not take stays queued for the next try (up to a cap, oldest dropped first).
/// </summary>
public sealed class AnalyticsClient : IAnalytics, ICrashReports, IDisposable
{
    private const int FlushCount = 50;
    private const int MaxQueued = 2000;

    private readonly BackendConnection _connection;
    private readonly ServiceContext _context;
    private readonly Lock _gate = new();
    private readonly List<AnalyticsEventBody> _events = [];
    private readonly Dictionary<string, string> _properties = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _crashKeys = new(StringComparer.Ordinal);
    private readonly Timer _timer;
    /// <summary>
    /// Held for a whole send, so two flushes cannot post the same events from the front of the
    /// queue.
    /// </summary>
    private readonly SemaphoreSlim _sending = new(1, 1);
    private string _userId = "";

    public AnalyticsClient(BackendConnection connection, ServiceContext context, TimeSpan? flushEvery = null)
    {
        _connection = connection;
        _context = context;
        var period = flushEvery ?? TimeSpan.FromSeconds(5);
        _timer = new Timer(_ => _ = FlushAsync(), null, period, period);
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (key, value) in parameters ?? new Dictionary<string, object>())
        {
            // Converting here copies the value, so the caller may reuse its table. Types outside
            // the list go as text: true becomes "True".
            values[key] = JsonSerializer.SerializeToElement(value is int or long or float or double or string ? value : value.ToString(), BackendJson.Options);
        }
        bool flush;
        lock (_gate)
        {
            _events.Add(new AnalyticsEventBody(name, values, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            if (_events.Count > MaxQueued)
            {
                _events.RemoveAt(0);
            }
            // At or above the threshold, each further event asks for a flush again, so a backlog
            // is retried without waiting for the timer.
            flush = _events.Count >= FlushCount;
        }
        if (flush)
        {
            _ = FlushAsync();
        }
    }

    public void SetUserProperty(string name, string value)
    {
        lock (_gate)
        {
            _properties[name] = value;
        }
    }

    public async Task FlushAsync()
    {
        // A zero wait only tries the semaphore: a caller that finds a send under way returns at
        // once, before that send has finished.
        if (!await _sending.WaitAsync(0).ConfigureAwait(false))
        {
            return;
        }
        try
        {
            AnalyticsBatch batch;
            lock (_gate)
            {
                if (_events.Count == 0 && _properties.Count == 0)
                {
                    return;
                }
                // Copied because the lock cannot be held across the await. At most 500 events go
                // per flush, so 1200 queued events need three successful ones: 500, 500 and 200.
                batch = new AnalyticsBatch(_events.Take(500).ToList(), new Dictionary<string, string>(_properties));
            }
            using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.AnalyticsEvents)
            {
                Content = JsonContent.Create(batch, options: BackendJson.Options),
            };
            using var response = await _connection.SendAsync(request).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                lock (_gate)
                {
                    // Events leave the queue only after a success status; those logged during the
                    // send were added behind the batch. The minimum keeps the range inside the
                    // list.
                    _events.RemoveRange(0, Math.Min(batch.Events.Count, _events.Count));
                    foreach (var (key, value) in batch.UserProperties)
                    {
                        // A property changed during the send stays queued: if "3" was sent and the
                        // value is now "4", "4" goes with the next batch.
                        if (_properties.TryGetValue(key, out var now) && now == value)
                        {
                            _properties.Remove(key);
                        }
                    }
                }
            }
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or IOException)
        {
            // Kept for the next flush.
        }
        finally
        {
            _sending.Release();
        }
    }

    public void SetUserId(string userId) => _userId = userId;

    public void SetCustomKey(string key, string value)
    {
        lock (_gate)
        {
            _crashKeys[key] = value;
        }
    }

    public void RecordException(Exception exception)
    {
        CrashReportBody report;
        lock (_gate)
        {
            // The custom keys are copied now, so later changes do not alter this report. An
            // exception that was never thrown has no stack trace, hence the empty text.
            report = new CrashReportBody(_userId, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "",
                new Dictionary<string, string>(_crashKeys), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        }
        // Runs in the background, so the caller does not wait for the network. A report that fails
        // to send is logged and not retried here.
        _ = Task.Run(async () =>
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.CrashReports)
                {
                    Content = JsonContent.Create(report, options: BackendJson.Options),
                };
                using var response = await _connection.SendAsync(request).ConfigureAwait(false);
            }
            catch (Exception failure) when (failure is HttpRequestException or OperationCanceledException or IOException)
            {
                _context.Log("[ZORBEX] CrashReports: not sent: " + failure.Message);
            }
        });
    }

    public void Dispose()
    {
        _timer.Dispose();
        _sending.Dispose();
    }
}
