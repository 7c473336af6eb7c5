using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using Microsoft.Extensions.DependencyInjection;
using Zorbex.Server.Metrics;

namespace Zorbex.Server.Tests.Metrics;

/// <summary>
/// Reads one back end's meter as dotnet-counters does, listening only to the meter of that server's own
/// container, so other servers of the test run do not add to the figures.
/// </summary>
internal sealed class MeterRecorder : IDisposable
{
    private readonly MeterListener _listener = new();
    private readonly ConcurrentDictionary<string, long> _sums = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> _observed = new(StringComparer.Ordinal);

    public MeterRecorder(BackendServer server)
    {
        var scope = server.Services.GetRequiredService<IMeterFactory>();
        _listener.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter.Name == ServerMetrics.MeterName && ReferenceEquals(instrument.Meter.Scope, scope))
            {
                listener.EnableMeasurementEvents(instrument);
            }
        };
        _listener.SetMeasurementEventCallback<long>((instrument, value, tags, _) =>
        {
            var key = Key(instrument.Name, tags);
            if (instrument.IsObservable)
            {
                _observed[key] = value;
            }
            else
            {
                _sums.AddOrUpdate(key, value, (_, sum) => sum + value);
            }
        });
        _listener.MeasurementsCompleted = (_, _) => { };
        _listener.Start();
    }

    private static string Key(string name, ReadOnlySpan<KeyValuePair<string, object?>> tags)
    {
        var key = name;
        foreach (var tag in tags)
        {
            key += $" {tag.Key}={tag.Value}";
        }
        return key;
    }

    /// <summary>A counter's total so far, or an observed instrument's value now; "name tag=value" for one series.</summary>
    public long this[string series]
    {
        get
        {
            _listener.RecordObservableInstruments();
            return _observed.TryGetValue(series, out var observed) ? observed : _sums.GetValueOrDefault(series);
        }
    }

    public void Dispose() => _listener.Dispose();
}
