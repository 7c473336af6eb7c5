using System.Globalization;
using System.Text.Json;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Platform;

namespace Zorbex.Engine.Data;

/// <summary>
/// The key-value preference store: ints, floats and strings in one JSON file of the data folder.
/// A key holds one kind of value; reading it as another kind gives the default. <see cref="Save"/>
/// writes the whole file atomically (a temporary file, flushed, then renamed over the old one).
/// </summary>
public static class Prefs
{
    private const string FileName = "prefs.json";

    private static readonly object s_lock = new();
    private static Dictionary<string, PrefValue>? s_values;
    private static string? s_path;
    private static bool s_dirty;

    private readonly record struct PrefValue(char Kind, string Text);

    /// <summary>The file the store reads and writes (in <see cref="Application.PersistentDataPath"/>).</summary>
    public static string FilePath => s_path ?? Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Points the store at another file and forgets what was loaded (hosts and tests).</summary>
    public static void UseFile(string? path)
    {
        lock (s_lock)
        {
            s_path = path;
            s_values = null;
            s_dirty = false;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, 'i', out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, 'f', out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, 's', out var text) ? text : defaultValue;

    public static void SetInt(string key, int value) => Set(key, 'i', value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) => Set(key, 'f', value.ToString("R", CultureInfo.InvariantCulture));

    public static void SetString(string key, string value) => Set(key, 's', value ?? "");

    public static bool HasKey(string key)
    {
        lock (s_lock) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (s_lock)
        {
            if (Values.Remove(key)) s_dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            Values.Clear();
            s_dirty = true;
        }
    }

    /// <summary>
    /// Writes the store to disk now. A write the disk refuses (full, read-only, a folder in the file's
    /// place) is logged and leaves the values in memory and unsaved, so the next save tries again.
    /// </summary>
    /// <returns>False when the file could not be written.</returns>
    public static bool Save()
    {
        lock (s_lock)
        {
            var path = FilePath;
            var values = Values;
            var temp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    {
                        writer.WriteStartObject();
                        foreach (var (key, value) in values)
                        {
                            writer.WriteStartObject(key);
                            writer.WriteString("type", KindName(value.Kind));
                            writer.WriteString("value", value.Text);
                            writer.WriteEndObject();
                        }
                        writer.WriteEndObject();
                    }
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
                s_dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Preferences could not be saved to '{path}' ({e.Message}); they stay in memory and the next save tries again.");
                try { File.Delete(temp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
                return false;
            }
        }
    }

    internal static void SaveIfDirty()
    {
        bool dirty;
        lock (s_lock) dirty = s_dirty && s_values is not null;
        if (dirty) _ = Save();
    }

    private static bool TryGet(string key, char kind, out string text)
    {
        lock (s_lock)
        {
            if (Values.TryGetValue(key, out var v) && v.Kind == kind)
            {
                text = v.Text;
                return true;
            }
        }
        text = "";
        return false;
    }

    private static void Set(string key, char kind, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            Values[key] = new PrefValue(kind, text);
            s_dirty = true;
        }
    }

    private static Dictionary<string, PrefValue> Values => s_values ??= Load(FilePath);

    private static Dictionary<string, PrefValue> Load(string path)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var kind = entry.Value.GetProperty("type").GetString() switch
                {
                    "int" => 'i',
                    "float" => 'f',
                    "string" => 's',
                    var other => throw new JsonException($"unknown type '{other}'"),
                };
                values[entry.Name] = new PrefValue(kind, entry.Value.GetProperty("value").GetString() ?? "");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IOException)
        {
            // Keep the unreadable file for inspection rather than overwriting it on the next save.
            var keep = path + ".bad";
            EngineLog.Error($"Preferences in '{path}' could not be read ({e.Message}); kept as '{keep}', starting empty.");
            try { File.Copy(path, keep, overwrite: true); } catch (IOException) { }
            values.Clear();
        }
        return values;
    }

    private static string KindName(char kind) => kind switch
    {
        'i' => "int",
        'f' => "float",
        _ => "string",
    };
}
