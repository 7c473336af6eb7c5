using System.Globalization;

namespace Zorbex.Game.Store;

/// <summary>
/// The starter pack's crossed-out price: what the pack would cost without its 70 % off. The currency
/// comes from the product's ISO code, never from the price text's first character ("4,99 €" starts
/// with a digit), and the amount is written the way the store writes prices in that currency.
/// </summary>
public static class StarterPackPrice
{
    /// <summary>The price before the discount: 10 / 3 of the price paid.</summary>
    public static decimal oldPrice(decimal price) => price * 10m / 3m;

    /// <summary>
    /// The old price in the currency of <paramref name="isoCurrencyCode"/>, formatted like
    /// <paramref name="priceText"/> where a culture of that currency writes the price that way, else by
    /// the first culture of that currency; an unknown code is written after the amount.
    /// </summary>
    public static string format(decimal price, string isoCurrencyCode, string priceText)
    {
        var old = oldPrice(price);
        var iso = isoCurrencyCode.Trim().ToUpperInvariant();
        if (iso.Length != 3) return old.ToString("0.00", CultureInfo.InvariantCulture);
        var cultures = culturesOf(iso);
        var shown = normalise(priceText);
        var like = cultures.FirstOrDefault(c => normalise(price.ToString("C", c)) == shown) ?? cultures.FirstOrDefault();
        return like is null
            ? old.ToString("0.00", CultureInfo.InvariantCulture) + " " + iso
            : old.ToString("C", like);
    }

    // Specific cultures whose region pays in that currency, in a fixed order so the choice never moves.
    private static List<CultureInfo> culturesOf(string iso)
    {
        lock (s_byCurrency)
        {
            if (s_byCurrency.TryGetValue(iso, out var known)) return known;
            var found = new List<CultureInfo>();
            foreach (var c in CultureInfo.GetCultures(CultureTypes.SpecificCultures).OrderBy(c => c.Name, StringComparer.Ordinal))
            {
                try
                {
                    if (new RegionInfo(c.Name).ISOCurrencySymbol == iso) found.Add(c);
                }
                catch (ArgumentException)
                {
                    // A culture without a region of its own names no currency.
                }
            }
            // The culture the currency is best known by first, where there is one ($ in en-US, € in de-DE …).
            if (s_home.TryGetValue(iso, out var home) && found.FindIndex(c => c.Name == home) is var i and > 0)
                (found[0], found[i]) = (found[i], found[0]);
            s_byCurrency[iso] = found;
            return found;
        }
    }

    private static readonly Dictionary<string, List<CultureInfo>> s_byCurrency = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, string> s_home = new(StringComparer.Ordinal)
    {
        ["USD"] = "en-US", ["EUR"] = "de-DE", ["GBP"] = "en-GB", ["TRY"] = "tr-TR", ["JPY"] = "ja-JP",
    };

    // Stores put ordinary, no-break or narrow spaces between amount and sign; they read the same.
    private static string normalise(string text) =>
        new(text.Trim().Select(ch => char.IsWhiteSpace(ch) || ch is '\u00A0' or '\u202F' ? ' ' : ch).ToArray());
}
