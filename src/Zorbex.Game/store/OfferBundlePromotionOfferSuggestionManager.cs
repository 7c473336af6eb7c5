using System.Globalization;
using Zorbex.Engine.Data;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Store;

/// <summary>
/// The rules that choose a personalised bundle offer, or none, from a snapshot of the player's history.
/// The built-in offers, the rule tables (never paid or paid, by the number of offers shown before)
/// and the price step are design data (assets/Design/BundleOffers*.json). The offers are shared for
/// the whole run, so a decision hands out a copy and never changes them.
/// </summary>
public static class OfferBundlePromotionOfferSuggestionManager
{
    public const string OffersResource = "Design/BundleOffers";
    public const string RulesResource = "Design/BundleOfferRules";
    public const string PriceStepsResource = "Design/BundleOfferPriceSteps";

    /// <summary>One built-in offer as the design file names it.</summary>
    [Serializable]
    public sealed class OfferRow
    {
        public string name = "";
        public int id;
        public int goldCount;
        public int platinChestCount;
        public int offerDurationAsHour;
        public int price;
        public int posTime;
    }

    /// <summary>One row of a rule table: all its conditions hold → its offer (none when empty) with its code.</summary>
    [Serializable]
    public sealed class RuleRow
    {
        /// <summary>"A" to "F".</summary>
        public string table = "";
        public string row = "";
        /// <summary>The activity class (<see cref="OfferBundlePOSActivity"/>), -1 for a player with none.</summary>
        public int activity;
        /// <summary>Conditions like "h&gt;288", "G&lt;71", "M=0", "R", "wins&lt;=MIN_WIN_COUNT".</summary>
        public string[] when = [];
        public string offer = "";
        public string code = "";
        /// <summary>The offer keeps the tracking code it carries.</summary>
        public bool keepCode;
        /// <summary>The offer and code go through the price step.</summary>
        public bool priced;
    }

    /// <summary>The price step of one base offer: the dearer tiers for players who spent more than the thresholds (in units of U).</summary>
    [Serializable]
    public sealed class PriceStepRow
    {
        public string @base = "";
        public int firstAbove;
        public string first = "";
        public string firstSuffix = "";
        public int secondAbove;
        public string second = "";
        public string secondSuffix = "";
        public string otherSuffix = "";
        /// <summary>The tracking text is the rule's code followed by the suffix, not the suffix alone.</summary>
        public bool withTracker;
    }

    private sealed record Condition(string Var, string Op, string Value);

    private sealed record Rule(RuleRow Row, Condition[] Conditions);

    private sealed class Tables
    {
        public readonly Dictionary<string, OfferBundlePromotionOfferSuggestionInfo> offers = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Rule[]> rules = new(StringComparer.Ordinal);
        public readonly Dictionary<string, PriceStepRow> steps = new(StringComparer.Ordinal);
    }

    // The shipped design data, read once; nothing writes it after.
    private static readonly Lazy<Tables> s_tables = new(load);

    /// <summary>The built-in offer of that name, shared: copy it before changing it.</summary>
    public static OfferBundlePromotionOfferSuggestionInfo builtIn(string name) =>
        s_tables.Value.offers.TryGetValue(name, out var o) ? o : throw new KeyNotFoundException("No built-in bundle offer " + name);

    public static IReadOnlyCollection<string> builtInNames => s_tables.Value.offers.Keys;

    /// <summary>The rows of a rule table in order.</summary>
    public static IReadOnlyList<RuleRow> tableRows(string table) => s_tables.Value.rules.TryGetValue(table, out var r) ? r.Select(x => x.Row).ToArray() : [];

    private static Tables load()
    {
        var t = new Tables();
        foreach (var row in DesignAssets.rowTexts(OffersResource).Select(JsonRecord.FromJson<OfferRow>))
        {
            t.offers.Add(row.name, new OfferBundlePromotionOfferSuggestionInfo(row.id, true, row.goldCount, row.platinChestCount, row.offerDurationAsHour,
                (OfferBundleIAPBundle)row.price, (OfferBundlePOSTime)row.posTime));
        }
        foreach (var step in DesignAssets.rowTexts(PriceStepsResource).Select(JsonRecord.FromJson<PriceStepRow>))
        {
            foreach (var name in new[] { step.@base, step.first, step.second })
                if (!t.offers.ContainsKey(name)) throw new InvalidOperationException("[ZORBEX] Bundle price step names an unknown offer " + name);
            t.steps.Add(step.@base, step);
        }
        var rules = new List<(string Table, Rule Rule)>();
        foreach (var row in DesignAssets.rowTexts(RulesResource).Select(JsonRecord.FromJson<RuleRow>))
        {
            if (row.offer.Length > 0 && !t.offers.ContainsKey(row.offer)) throw new InvalidOperationException("[ZORBEX] Bundle rule " + row.row + " names an unknown offer " + row.offer);
            if (row.priced && row.offer.Length > 0 && !t.steps.ContainsKey(row.offer)) throw new InvalidOperationException("[ZORBEX] Bundle rule " + row.row + " has no price step for " + row.offer);
            rules.Add((row.table, new Rule(row, row.when.Select(parse).ToArray())));
        }
        foreach (var g in rules.GroupBy(r => r.Table)) t.rules.Add(g.Key, g.Select(r => r.Rule).ToArray());
        return t;
    }

    private static readonly string[] s_ops = ["<=", ">=", "<", ">", "="];

    private static Condition parse(string text)
    {
        if (text == "R") return new Condition("R", "", "");
        foreach (var op in s_ops)
        {
            var at = text.IndexOf(op, StringComparison.Ordinal);
            if (at > 0) return new Condition(text[..at], op, text[(at + op.Length)..]);
        }
        throw new InvalidOperationException("[ZORBEX] Bundle rule condition cannot be read: " + text);
    }

    // ---- The decision ----------------------------------------------------------------------------

    /// <summary>The offer for this snapshot (a copy carrying its rule's code), or none.</summary>
    public static OfferBundlePromotionOfferSuggestionInfo? isThereAPromoOfferSuggestion(OfferBundleUserPOSData pos)
    {
        if (!OfferBundlePOSConsts.IS_OFFER_SUGGESTION_ENABLED || pos.totalPlayCount <= 0) return null;
        if (pos.prevOfferCount >= 1 && pos.prevOfferHourDiff < OfferBundlePOSConsts.MIN_OFFER_HOUR_CAP) return null;
        var period = getPeriod(pos);
        var activity = activityOf(pos, period);
        // A count below 0 is never written by the panel; it reads as two or more.
        var shown = pos.prevOfferCount is 0 ? 0 : pos.prevOfferCount is 1 ? 1 : 2;
        var table = (pos.totalIAPSpend == 0f ? "ABC" : "DEF")[shown].ToString();
        var wanted = activity is { } a ? (int)a : -1;
        foreach (var rule in s_tables.Value.rules[table])
        {
            if (rule.Row.activity != wanted) continue;
            if (!rule.Conditions.All(c => holds(pos, c))) continue;
            if (rule.Row.offer.Length == 0) return null;
            var offer = builtIn(rule.Row.offer);
            if (rule.Row.priced) return pricedVariant(pos, offer, rule.Row.code);
            var copy = offer.clone();
            return rule.Row.keepCode ? copy : copy.track(rule.Row.code);
        }
        return null;
    }

    /// <summary>The class of the first activity test that holds for the snapshot's period, or none.</summary>
    public static OfferBundlePOSActivity? activityOf(OfferBundleUserPOSData pos, OfferBundlePOSPeriod period)
    {
        foreach (var a in new[] { OfferBundlePOSActivity.VERY_ACTIVE, OfferBundlePOSActivity.NORMAL, OfferBundlePOSActivity.LAZY })
            if (is_period_activity(pos, period, a)) return a;
        return null;
    }

    private static bool holds(OfferBundleUserPOSData pos, Condition c)
    {
        if (c.Var == "R") return didSpend(pos, OfferBundleLatestSpendPeriod.LAST_3_DAYS);
        var left = c.Var switch
        {
            "h" => pos.installHourDiff,
            "s" => pos.prevOfferHourDiff,
            "G" => getVCSpendPercentage(pos),
            "W" => getWinPercentage(pos),
            "M" => getLast48HourMatchCount(pos),
            "wins" => pos.totalWinCount,
            "losses" => pos.totalLooseCount,
            _ => throw new InvalidOperationException("[ZORBEX] Bundle rule names an unknown measure " + c.Var),
        };
        var right = c.Value switch
        {
            "MIN_WIN_COUNT" => OfferBundlePOSConsts.MIN_WIN_COUNT,
            "MIN_LOOSE_COUNT" => OfferBundlePOSConsts.MIN_LOOSE_COUNT,
            _ => int.Parse(c.Value, NumberStyles.Integer, CultureInfo.InvariantCulture),
        };
        return c.Op switch
        {
            "<" => left < right,
            "<=" => left <= right,
            ">" => left > right,
            ">=" => left >= right,
            _ => left == right,
        };
    }

    /// <summary>Raises a base offer to a dearer tier for players who already spent more; a copy with its tracking text.</summary>
    public static OfferBundlePromotionOfferSuggestionInfo pricedVariant(OfferBundleUserPOSData pos, OfferBundlePromotionOfferSuggestionInfo basePOS, string tracker)
    {
        var name = s_tables.Value.offers.FirstOrDefault(o => o.Value.id == basePOS.id).Key;
        if (name is null || !s_tables.Value.steps.TryGetValue(name, out var step)) return basePOS.clone().track(tracker);
        var u = OfferBundlePOSConsts.BASE_MULTIPLIER_FOR_PRICE_USD;
        var s = pos.totalIAPSpend;
        var (offer, suffix) = s > step.firstAbove * u ? (step.first, step.firstSuffix)
            : s > step.secondAbove * u ? (step.second, step.secondSuffix)
            : (step.@base, step.otherSuffix);
        return builtIn(offer).clone().track(step.withTracker ? tracker + suffix : suffix);
    }

    // ---- Measures ------------------------------------------------------------------------------

    public static OfferBundlePOSPeriod getPeriod(OfferBundleUserPOSData pos) => pos.installHourDiff switch
    {
        <= 24 => OfferBundlePOSPeriod.FIRST_DAY,
        <= 168 => OfferBundlePOSPeriod.FIRST_WEEK,
        <= 720 => OfferBundlePOSPeriod.FIRST_MONTH,
        _ => OfferBundlePOSPeriod.OLDER,
    };

    public static bool is_period_activity(OfferBundleUserPOSData pos, OfferBundlePOSPeriod period, OfferBundlePOSActivity activity) => (period, activity) switch
    {
        (OfferBundlePOSPeriod.FIRST_DAY, OfferBundlePOSActivity.VERY_ACTIVE) => is_firstDay_Active(pos),
        (OfferBundlePOSPeriod.FIRST_DAY, OfferBundlePOSActivity.NORMAL) => is_firstDay_Normal(pos),
        (OfferBundlePOSPeriod.FIRST_DAY, OfferBundlePOSActivity.LAZY) => is_firstDay_Lazy(pos),
        (OfferBundlePOSPeriod.FIRST_WEEK, OfferBundlePOSActivity.VERY_ACTIVE) => is_firstWeek_Active(pos),
        (OfferBundlePOSPeriod.FIRST_WEEK, OfferBundlePOSActivity.NORMAL) => is_firstWeek_Normal(pos),
        (OfferBundlePOSPeriod.FIRST_WEEK, OfferBundlePOSActivity.LAZY) => is_firstWeek_Lazy(pos),
        (OfferBundlePOSPeriod.FIRST_MONTH, OfferBundlePOSActivity.VERY_ACTIVE) => is_firstMonth_Active(pos),
        (OfferBundlePOSPeriod.FIRST_MONTH, OfferBundlePOSActivity.NORMAL) => is_firstMonth_Normal(pos),
        (OfferBundlePOSPeriod.FIRST_MONTH, OfferBundlePOSActivity.LAZY) => is_firstMonth_Lazy(pos),
        (OfferBundlePOSPeriod.OLDER, OfferBundlePOSActivity.VERY_ACTIVE) => is_Older_Active(pos),
        (OfferBundlePOSPeriod.OLDER, OfferBundlePOSActivity.NORMAL) => is_Older_Normal(pos),
        (OfferBundlePOSPeriod.OLDER, OfferBundlePOSActivity.LAZY) => is_Older_Lazy(pos),
        (OfferBundlePOSPeriod.RECENTLY, OfferBundlePOSActivity.VERY_ACTIVE) => is_Recently_Active(pos),
        (OfferBundlePOSPeriod.RECENTLY, OfferBundlePOSActivity.NORMAL) => is_Recently_Normal(pos),
        (OfferBundlePOSPeriod.RECENTLY, OfferBundlePOSActivity.LAZY) => is_Recently_Lazy(pos),
        _ => false,
    };

    private static int B => OfferBundlePOSConsts.BASE_MULTIPLIER_FOR_PLAY_COUNT;

    public static bool is_firstDay_Active(OfferBundleUserPOSData p) => any(p, (2, 1), (6, 2), (12, 4), (24, 10));
    public static bool is_firstDay_Normal(OfferBundleUserPOSData p) => (p.installHourDiff <= 2 && p.totalPlayCount > B / 2) || any(p, (12, 1), (24, 2));
    public static bool is_firstDay_Lazy(OfferBundleUserPOSData p) => (p.installHourDiff <= 2 && p.totalPlayCount <= B / 2) || atMost(p, (12, 1), (24, 2));
    public static bool is_firstWeek_Active(OfferBundleUserPOSData p) => any(p, (48, 10), (120, 12), (168, 15));
    public static bool is_firstWeek_Normal(OfferBundleUserPOSData p) => any(p, (48, 2), (120, 3), (168, 5));
    public static bool is_firstWeek_Lazy(OfferBundleUserPOSData p) => atMost(p, (48, 1), (96, 2), (168, 3));
    public static bool is_firstMonth_Active(OfferBundleUserPOSData p) => any(p, (168, 15), (360, 20), (720, 25));
    public static bool is_firstMonth_Normal(OfferBundleUserPOSData p) => any(p, (168, 5), (360, 10), (720, 15));
    public static bool is_firstMonth_Lazy(OfferBundleUserPOSData p) => atMost(p, (168, 3), (360, 5), (720, 8));
    public static bool is_Older_Active(OfferBundleUserPOSData p) => p.totalPlayCount > 30 * B;
    public static bool is_Older_Normal(OfferBundleUserPOSData p) => p.totalPlayCount > 10 * B;
    public static bool is_Older_Lazy(OfferBundleUserPOSData p) => p.totalPlayCount <= 10 * B;
    public static bool is_Recently_Active(OfferBundleUserPOSData p) => getLast48HourMatchCount(p) > 3;
    public static bool is_Recently_Normal(OfferBundleUserPOSData p) => getLast48HourMatchCount(p) > 1;
    public static bool is_Recently_Lazy(OfferBundleUserPOSData p) => getLast48HourMatchCount(p) < 2;

    // (h ≤ hours and n > times × B) for any of the pairs.
    private static bool any(OfferBundleUserPOSData p, params (int Hours, int Times)[] clauses) =>
        clauses.Any(c => p.installHourDiff <= c.Hours && p.totalPlayCount > c.Times * B);

    // (h ≤ hours and n ≤ times × B) for any of the pairs.
    private static bool atMost(OfferBundleUserPOSData p, params (int Hours, int Times)[] clauses) =>
        clauses.Any(c => p.installHourDiff <= c.Hours && p.totalPlayCount <= c.Times * B);

    /// <summary>G: the share of all gold got that was spent, in whole per cent.</summary>
    public static int getVCSpendPercentage(OfferBundleUserPOSData pos) => percent(pos.usedGold, pos.buyedGold + pos.earnedGold);

    /// <summary>W: the share of matches won, in whole per cent.</summary>
    public static int getWinPercentage(OfferBundleUserPOSData pos) => percent(pos.totalWinCount, pos.totalPlayCount);

    /// <summary>
    /// part ÷ whole × 100 in single precision, truncated toward zero: 53 ÷ 100 gives 52, as the float
    /// lands just below 53. An infinite quotient gives the smallest integer, so it fails every
    /// "more than" test and passes every "less than" test; 0 ÷ 0 gives 0.
    /// </summary>
    internal static int percent(int part, int whole)
    {
        var quotient = (float)part / whole;
        var scaled = (float)(quotient * 100f);
        if (float.IsNaN(scaled)) return 0;
        if (float.IsInfinity(scaled)) return int.MinValue;
        return (int)scaled;
    }

    /// <summary>M: matches that ended less than 48 hours ago (zero stamps are empty slots).</summary>
    public static int getLast48HourMatchCount(OfferBundleUserPOSData pos)
    {
        var count = 0;
        foreach (var e in pos.last5MatchHour ?? [])
            if (e != 0 && pos.installHourDiff - e < 48) count++;
        return count;
    }

    public static bool didSpend(OfferBundleUserPOSData pos, OfferBundleFirstSpendPeriod period)
    {
        if (pos.prevIAPS is not { Length: > 0 } iaps) return false;
        var below = period switch
        {
            OfferBundleFirstSpendPeriod.FIRST_HOUR => 2,
            OfferBundleFirstSpendPeriod.FIRST_DAY => 25,
            OfferBundleFirstSpendPeriod.FIRST_WEEK => 169,
            OfferBundleFirstSpendPeriod.FIRST_MONTH => 721,
            _ => int.MaxValue,
        };
        return below == int.MaxValue || iaps.Any(i => i.iapTimeDiff < below);
    }

    public static bool didSpend(OfferBundleUserPOSData pos, OfferBundleLatestSpendPeriod period)
    {
        if (pos.prevIAPS is not { Length: > 0 } iaps) return false;
        var below = period switch
        {
            OfferBundleLatestSpendPeriod.LAST_DAY => 25,
            OfferBundleLatestSpendPeriod.LAST_3_DAYS => 73,
            OfferBundleLatestSpendPeriod.LAST_7_DAYS => 169,
            OfferBundleLatestSpendPeriod.LAST_10_DAYS => 241,
            OfferBundleLatestSpendPeriod.LAST_14_DAYS => 337,
            OfferBundleLatestSpendPeriod.LAST_21_DAYS => 505,
            _ => 721,
        };
        return iaps.Any(i => pos.installHourDiff - i.iapTimeDiff < below);
    }
}
