namespace Zorbex.Engine.Data;

/// <summary>
/// Text and byte resources shipped beside the game under "assets/", by a path without extension
/// ("Meta/metaList" finds assets/Meta/metaList.txt). A path may not leave the assets folder.
/// </summary>
public static class Resources
{
    private static readonly string[] s_extensions = [".txt", ".json", ".bytes", ".csv", ""];

    /// <summary>The assets folder (next to the binaries by default).</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The text at <paramref name="path"/>, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        var file = Locate(path);
        return file is null ? null : File.ReadAllText(file);
    }

    public static byte[]? LoadBytes(string path)
    {
        var file = Locate(path);
        return file is null ? null : File.ReadAllBytes(file);
    }

    public static bool Exists(string path) => Locate(path) is not null;

    /// <summary>Every text file directly in a folder, by name without extension, in name order.</summary>
    public static IReadOnlyList<(string Name, string Text)> LoadAllText(string folder)
    {
        var dir = Resolve(folder);
        if (dir is null || !Directory.Exists(dir)) return Array.Empty<(string, string)>();
        return Directory.GetFiles(dir)
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)))
            .ToArray();
    }

    private static string? Locate(string path)
    {
        var full = Resolve(path);
        if (full is null) return null;
        foreach (var ext in s_extensions)
        {
            var candidate = full + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The full path for a resource path, or null when it is empty, rooted or climbs out.</summary>
    private static string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains('\0')) return null;
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, path));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}
