using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Zorbex.Server.Profiles;

/// <summary>
/// What a pilot name may be. A name is kept trimmed; two names are the same when their folded forms
/// are (<see cref="Fold"/>), so no player can take a look-alike of another's name by case, width or
/// spacing. The game refuses the same improper names while the player types (its own copy of the rule).
/// </summary>
public static partial class NameRules
{
    public const int MaxLength = 20;

    // Names that look generated, or like a bot's, or are the one refused word, are improper.
    private static readonly string[] RefusedStarts = ["pilot", "bot ", "fuck"];

    /// <summary>The name the game makes at its first start: "Pilot ", eight of a-z and 0-9, and 1 to 46.</summary>
    [GeneratedRegex("^Pilot [a-z0-9]{8}([1-9]|[1-3][0-9]|4[0-6])$", RegexOptions.CultureInvariant)]
    private static partial Regex GeneratedPattern();

    [GeneratedRegex(@"\s+", RegexOptions.CultureInvariant)]
    private static partial Regex Blanks();

    public static bool IsGenerated(string? name) => name is not null && GeneratedPattern().IsMatch(name);

    /// <summary>
    /// The form names are unique on: trimmed, compatibility-normalised (full-width letters become plain
    /// ones), lower-cased, each run of blanks one space.
    /// </summary>
    public static string Fold(string name) =>
        Blanks().Replace(name.Trim().Normalize(NormalizationForm.FormKC), " ").ToLowerInvariant();

    /// <summary>
    /// Improper: trimmed and lower-cased, it starts with "pilot", "bot " (with the blank) or "fuck". An
    /// empty name counts as proper, as in the game; emptiness is refused on its own.
    /// </summary>
    public static bool IsProper(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return true;
        }
        var lowered = name.Trim().ToLowerInvariant();
        var folded = Fold(name);
        foreach (var start in RefusedStarts)
        {
            if (lowered.StartsWith(start, StringComparison.Ordinal) || folded.StartsWith(start, StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Why a name cannot be saved, or null when it can. <paramref name="generatedAllowed"/> lets the
    /// generated pilot name through: a player registers with one before choosing a name of their own.
    /// </summary>
    public static string? Problem(string? name, bool generatedAllowed)
    {
        var trimmed = name?.Trim() ?? "";
        if (trimmed.Length == 0)
        {
            return "A name is required.";
        }
        if (trimmed.Length > MaxLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"A name is at most {MaxLength} characters.");
        }
        if (trimmed.Contains('|', StringComparison.Ordinal) || HasHiddenCharacters(trimmed))
        {
            return "A name may not hold \"|\", control or invisible characters.";
        }
        if (!IsProper(trimmed) && !(generatedAllowed && IsGenerated(trimmed)))
        {
            return "This name is not allowed: a name may not start with \"pilot\", \"bot \" or a rude word.";
        }
        return null;
    }

    // Control and format characters (direction overrides, zero-width marks) would let a name hide or
    // reorder its letters; a broken surrogate is no character at all.
    internal static bool HasHiddenCharacters(string text)
    {
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                return true;
            }
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.OtherNotAssigned:
                case UnicodeCategory.Surrogate:
                    return true;
            }
            rest = rest[used..];
        }
        return false;
    }
}
