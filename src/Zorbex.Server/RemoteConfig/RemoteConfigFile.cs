using System.Text.Json;

namespace Zorbex.Server.RemoteConfig;

/// <summary>
/// The operator's remote configuration: a JSON map of key to value in the data folder, read again
/// whenever the file changes. A broken edit keeps the last good values in force and is logged; so
/// does a value the game could not read (<see cref="RemoteConfigKeys"/>): that key keeps its previous
/// value, the others take their new ones.
/// </summary>
public sealed class RemoteConfigFile
{
    public const string FileName = "remote-config.json";

    private readonly string _path;
    private readonly ILogger _log;
    private readonly Lock _gate = new();
    private DateTime _readStamp = DateTime.MinValue;
    private long _readLength = -1;
    private Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public RemoteConfigFile(string dataFolder, ILogger<RemoteConfigFile> log, string? path = null)
    {
        _path = string.IsNullOrWhiteSpace(path) ? Path.Combine(dataFolder, FileName) : Path.GetFullPath(path);
        _log = log;
        if (!File.Exists(_path))
        {
            // An empty map: every key takes the client's built-in default until the operator sets it.
            File.WriteAllText(_path, "{\n}\n");
        }
    }

    public string FilePath => _path;

    public Dictionary<string, string> Current()
    {
        lock (_gate)
        {
            var info = new FileInfo(_path);
            var stamp = info.Exists ? info.LastWriteTimeUtc : DateTime.MinValue;
            var length = info.Exists ? info.Length : -1;
            if (stamp != _readStamp || length != _readLength)
            {
                _readStamp = stamp;
                _readLength = length;
                if (!info.Exists)
                {
                    _values = new Dictionary<string, string>(StringComparer.Ordinal);
                }
                else if (TryRead(out var values))
                {
                    _values = Checked(values, _values);
                }
            }
            return new Dictionary<string, string>(_values, StringComparer.Ordinal);
        }
    }

    private Dictionary<string, string> Checked(Dictionary<string, string> values, Dictionary<string, string> previous)
    {
        var taken = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in values)
        {
            var key = RemoteConfigKeys.Find(name);
            if (key is null)
            {
                // Served all the same: a newer game may read it. Said, since a misspelt key does nothing.
                _log.LogWarning("{File}: \"{Key}\" is not a key this game reads (see docs/REMOTE-CONFIG.md); served as it is", _path, name);
                taken[name] = value;
            }
            else if (key.Format.Check(value) is { } problem)
            {
                var kept = previous.TryGetValue(name, out var old);
                _log.LogError("{File}: \"{Key}\" refused ({Problem}); {Kept}", _path, name, problem,
                    kept ? "keeping its previous value" : "the game keeps its default");
                if (kept)
                {
                    taken[name] = old!;
                }
            }
            else
            {
                taken[name] = value;
            }
        }
        return taken;
    }

    private bool TryRead(out Dictionary<string, string> values)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(_path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.LogError("{File} must hold one JSON map of key to value; keeping the previous values", _path);
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Values are texts on the wire; a number or flag the operator wrote unquoted is taken as its JSON text.
                values[property.Name] = property.Value.ValueKind == JsonValueKind.String
                    ? property.Value.GetString()!
                    : property.Value.GetRawText();
            }
            return true;
        }
        catch (Exception exception) when (exception is JsonException or IOException)
        {
            _log.LogError("{File} could not be read ({Message}); keeping the previous values", _path, exception.Message);
            return false;
        }
    }
}
