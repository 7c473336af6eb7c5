using System.Globalization;
using System.Text.Json;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Platform;

namespace Zorbex.Engine.Data;

/// <summary>
/// The key-value preference store: ints, floats and strings in one JSON file of the data folder.
/// A key holds one kind of value; reading it as another kind gives the default. <see cref="Save"/>
/// hands a copy of the store to a background writer, which writes the whole file atomically (a
/// temporary file, flushed, then renamed over the old one) without holding up the game thread.
/// </summary>
public static class Prefs
{
    private const string FileName = "prefs.json";

    private static readonly object s_lock = new();
    private static Dictionary<string, PrefValue>? s_values;
    private static string? s_path;
    private static bool s_dirty;

    // One writer for the store, so a later save never lands before an earlier one.
    private static readonly BackgroundFileWriter s_writer = CreateWriter();

    /// <summary>How long the quit waits for the file to be written.</summary>
    private static readonly TimeSpan QuitTimeout = TimeSpan.FromSeconds(10);

    private readonly record struct PrefValue(char Kind, string Text);

    /// <summary>The file the store reads and writes (in <see cref="Application.PersistentDataPath"/>).</summary>
    public static string FilePath => s_path ?? Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>
    /// Points the store at another file and forgets what was loaded (hosts and tests), once what
    /// was handed to the writer is on disk.
    /// </summary>
    public static void UseFile(string? path)
    {
        _ = Flush(QuitTimeout);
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
    /// Hands a copy of the store to the writer, which writes it off the calling thread; returns at once.
    /// A write the disk refuses (full, read-only, a folder in the file's place) is logged and leaves
    /// the values unsaved, so the next save (or the quit) tries again.
    /// </summary>
    /// <returns>False when the last write that finished was refused (this save tries again).</returns>
    public static bool Save()
    {
        string path;
        byte[] bytes;
        lock (s_lock)
        {
            path = FilePath;
            bytes = Serialize(Values);
            s_dirty = false;
        }
        var lastFailed = s_writer.LastWriteFailed;
        s_writer.Submit(path, bytes, keepBackup: false);
        return !lastFailed;
    }

    /// <summary>
    /// Waits until what was handed to the writer is on disk, at most <paramref name="timeout"/>
    /// (the quit, and a test reading the file).
    /// </summary>
    /// <returns>False when a write was still under way when the time ran out.</returns>
    public static bool Flush(TimeSpan timeout)
    {
        if (s_writer.Flush(timeout)) return true;
        EngineLog.Error($"Preferences were still being written to '{FilePath}' after {timeout.TotalSeconds:0} s; going on without waiting for them.");
        return false;
    }

    /// <summary>Writes what changed since the last save and waits for it (the quit).</summary>
    internal static void SaveIfDirty()
    {
        bool dirty;
        lock (s_lock) dirty = s_dirty && s_values is not null;
        if (dirty) _ = Save();
        _ = Flush(QuitTimeout);
    }

    private static byte[] Serialize(Dictionary<string, PrefValue> values)
    {
        using var stream = new MemoryStream();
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
        return stream.ToArray();
    }

    // On the writer's thread: a temporary file, flushed to the disk, then renamed over the old one.
    private static void WriteFile(string path, ReadOnlyMemory<byte> bytes, bool keepBackup)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes.Span);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private static BackgroundFileWriter CreateWriter()
    {
        var writer = new BackgroundFileWriter(WriteFile);
        writer.Written += (path, failure) =>
        {
            if (failure is null) return;
            EngineLog.Error($"Preferences could not be saved to '{path}' ({failure.Message}); they stay in memory and the next save tries again.");
            lock (s_lock)
            {
                if (path == FilePath) s_dirty = true;
            }
        };
        return writer;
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
