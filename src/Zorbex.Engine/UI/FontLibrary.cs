using System.Diagnostics;
using Zorbex.Engine.Diagnostics;

namespace Zorbex.Engine.UI;

/// <summary>
/// Finds, once per process, a system font with Latin (Turkish included), Cyrillic and Arabic letters
/// through fontconfig, and its bold and italic faces. Without one, text falls back to the host's
/// built-in font (Latin only) and says so in the log.
/// </summary>
public static class FontLibrary
{
    // Letters each script must have: Turkish ğ İ ş, Cyrillic Ж я, Arabic alef, beh, lam-alef form.
    private static readonly int[] s_probe = ['A', 'z', 0x011F, 0x0130, 0x015F, 0x0416, 0x044F, 0x0627, 0x0628, 0xFEFB];

    private static readonly string[] s_knownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private static readonly object s_lock = new();
    private static FontFace? s_regular;
    private static FontFace? s_bold;
    private static FontFace? s_italic;
    private static FontFace? s_boldItalic;
    private static bool s_located;

    /// <summary>The regular face (the built-in font when nothing was found).</summary>
    public static FontFace Regular { get { Locate(); return s_regular!; } }

    /// <summary>The bold face, or null (bold is then drawn twice, offset).</summary>
    public static FontFace? Bold { get { Locate(); return s_bold; } }

    /// <summary>The italic face, or null (italic is then slanted).</summary>
    public static FontFace? Italic { get { Locate(); return s_italic; } }

    public static FontFace? BoldItalic { get { Locate(); return s_boldItalic; } }

    public static bool UsesBuiltin => Regular.IsBuiltin;

    /// <summary>The face for a style and whether it must be faked.</summary>
    public static FontFace Face(bool bold, bool italic, out bool fakeBold, out bool slant)
    {
        Locate();
        FontFace? face = bold && italic ? s_boldItalic : bold ? s_bold : italic ? s_italic : s_regular;
        if (face is not null) { fakeBold = false; slant = false; return face; }
        if (bold && italic && s_bold is not null) { fakeBold = false; slant = true; return s_bold; }
        if (bold && italic && s_italic is not null) { fakeBold = true; slant = false; return s_italic; }
        fakeBold = bold;
        slant = italic;
        return s_regular!;
    }

    /// <summary>Uses these faces instead of searching (tests, or a font shipped with the game).</summary>
    public static void Use(FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null)
    {
        lock (s_lock)
        {
            s_regular = regular;
            s_bold = bold;
            s_italic = italic;
            s_boldItalic = boldItalic;
            s_located = true;
        }
    }

    private static void Locate()
    {
        if (s_located) return;
        lock (s_lock)
        {
            if (s_located) return;
            var regular = FindRegular();
            if (regular is null)
            {
                EngineLog.Warning("No font with Latin, Cyrillic and Arabic letters was found through fontconfig " +
                                  "(install the package fonts-dejavu-core); text uses the built-in font, which has Latin letters only.");
                s_regular = FontFace.Builtin;
            }
            else
            {
                s_regular = regular;
                var family = FamilyOf(regular.Path!);
                s_bold = Variant(family, "bold", regular.Path!);
                s_italic = Variant(family, "italic", regular.Path!);
                s_boldItalic = Variant(family, "bold:italic", regular.Path!);
            }
            s_located = true;
        }
    }

    private static FontFace? FindRegular()
    {
        var candidates = new List<string>();
        var listed = Run("fc-list", "--format", "%{file}\\n", ":lang=ar:style=Book");
        if (listed is not null) candidates.AddRange(Lines(listed));
        listed = Run("fc-list", "--format", "%{file}\\n", ":lang=ar");
        if (listed is not null) candidates.AddRange(Lines(listed));
        candidates.AddRange(s_knownPaths);
        // Plain sans faces first: no mono, condensed, bold or slanted cuts.
        var ordered = candidates.Distinct()
            .Where(File.Exists)
            .OrderBy(Penalty)
            .ThenBy(p => p, StringComparer.Ordinal);
        foreach (var path in ordered)
        {
            var face = FontFace.Load(path);
            if (face is not null && Covers(face)) return face;
        }
        return null;
    }

    private static int Penalty(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var p = 0;
        foreach (var word in new[] { "Mono", "Condensed", "Bold", "Oblique", "Italic", "Light", "Serif", "ExtraLight" })
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) p += 10;
        if (!name.Contains("Sans", StringComparison.OrdinalIgnoreCase)) p += 5;
        return p;
    }

    private static bool Covers(FontFace face)
    {
        foreach (var c in s_probe) if (!face.HasGlyph(c)) return false;
        return true;
    }

    private static string? FamilyOf(string path)
    {
        var family = Run("fc-query", "--format", "%{family[0]}", path);
        return string.IsNullOrWhiteSpace(family) ? null : family.Trim();
    }

    private static FontFace? Variant(string? family, string style, string regularPath)
    {
        if (family is null) return null;
        var file = Run("fc-match", "--format", "%{file}", family + ":" + style);
        if (string.IsNullOrWhiteSpace(file) || file == regularPath || !File.Exists(file)) return null;
        if (FamilyOf(file) != family) return null;
        var face = FontFace.Load(file);
        return face is not null && Covers(face) ? face : null;
    }

    private static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000)) { process.Kill(); return null; }
            return process.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
