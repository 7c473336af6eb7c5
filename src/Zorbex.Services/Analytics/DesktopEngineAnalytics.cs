using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorbex.Services.Analytics;

/// <summary>
/// The engine's analytics on a desktop: custom events are kept on this machine, one JSON line each, in
/// a file of the data folder that the timer appends to every few seconds. The file is capped: past
/// the cap it becomes the one older generation and a new file starts.
/// </summary>
public sealed class DesktopEngineAnalytics : IEngineAnalytics, IDisposable
{
    public const string FileName = "engine-analytics.jsonl";

    public const long MaxFileBytes = 1024 * 1024;

    private const int MaxQueued = 2000;

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    private readonly ServiceContext _context;
    private readonly Lock _gate = new();
    private readonly Lock _writing = new();
    private readonly List<string> _lines = [];
    private readonly Timer _timer;

    public DesktopEngineAnalytics(ServiceContext context, TimeSpan? flushEvery = null)
    {
        _context = context;
        FilePath = Path.Combine(context.DataFolder, FileName);
        var period = flushEvery ?? TimeSpan.FromSeconds(5);
        _timer = new Timer(_ => Flush(), null, period, period);
    }

    public string FilePath { get; }

    public void CustomEvent(string name, IDictionary<string, object> parameters) => Enqueue(name, parameters);

    public void CustomEvent(string name) => Enqueue(name, null);

    /// <summary>Appends what is queued to the file; what cannot be written stays queued.</summary>
    public void Flush()
    {
        lock (_writing)
        {
            List<string> batch;
            lock (_gate)
            {
                if (_lines.Count == 0)
                {
                    return;
                }
                batch = [.. _lines];
            }
            try
            {
                var old = new FileInfo(FilePath);
                if (old.Exists && old.Length >= MaxFileBytes)
                {
                    File.Move(FilePath, FilePath + ".old", overwrite: true);
                }
                File.AppendAllLines(FilePath, batch);
                lock (_gate)
                {
                    _lines.RemoveRange(0, Math.Min(batch.Count, _lines.Count));
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                _context.Log("[ZORBEX] EngineAnalytics: not written: " + exception.Message);
            }
        }
    }

    /// <summary>The events kept in a data folder's file, oldest first (name and parameters as JSON).</summary>
    public static IReadOnlyList<(string Name, JsonElement Parameters)> ReadStored(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return [];
        }
        var events = new List<(string, JsonElement)>();
        foreach (var line in File.ReadAllLines(path))
        {
            try
            {
                using var document = JsonDocument.Parse(line);
                var root = document.RootElement;
                events.Add((root.GetProperty("name").GetString() ?? "", root.GetProperty("parameters").Clone()));
            }
            catch (Exception exception) when (exception is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                // A line cut short by a crash is skipped.
            }
        }
        return events;
    }

    public void Dispose()
    {
        _timer.Dispose();
        Flush();
    }

    private void Enqueue(string name, IDictionary<string, object>? parameters)
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in parameters ?? new Dictionary<string, object>())
        {
            // The engine takes any value; what JSON has no form for is kept as its text.
            values[key] = value is null or bool or string or int or long or float or double or decimal ? value : value.ToString();
        }
        var line = JsonSerializer.Serialize(new { name, parameters = values, unixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, Json);
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > MaxQueued)
            {
                _lines.RemoveAt(0);
            }
        }
    }
}
