/*
 * Checks how StoreManager turns the static offer document and its packs into button trees. The
 * offer tests first put a document into StoreManager.offerCardsContainer, then call createOfferTab
 * on the ensured instance, so the assignment has to come before the build. The built tree is read
 * back through its button and container components, where an itemId is the card's position in the
 * document. The fixture field spans one test and also collects the log lines that the
 * malformed-card test counts.
 */
using System.Text.RegularExpressions;
using Zorbex.Engine.Core;
using Zorbex.Game.Store;

namespace Zorbex.Game.Tests.Store;

/// <summary>The five tabs' contents: the offer document's shapes, the packs' rows, pictures and descriptions.</summary>
public sealed partial class StoreTabsTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no two tests share a fixture, and Dispose
    /// ends it after the test.
    /// </summary>
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static StoreManager.StoreOfferCard card(string shape, string type = "bonus_gold_pack", int count = 100) =>
        new() { shape = shape, type = type, original_count = count, price_gold = 50 };

    /// <summary>
    /// Child order is kept, so an expected array checks both which cards landed in the row and
    /// their sequence. A child without a store button fails the test with a null reference.
    /// </summary>
    private static int[] items(Transform row) =>
        row.Children.Select(c => c.GameObject.GetComponent<BaseStoreButtonControl>()!.itemId).ToArray();

    [Fact]
    public void Square_cards_fill_a_column_upper_row_first_and_a_rectangle_ends_the_run()
    {
        StoreManager.offerCardsContainer = StoreFixture.Offers(card("s"), card("s"), card("s"), card("r"), card("s"));

        var tab = StoreManager.ensureInstance().createOfferTab()!;

        var children = tab.Transform.Children.ToArray();
        // Five cards make three children: a column for cards 0 to 2, the rectangle 3 by itself,
        // and a fresh column for card 4. Squares alternate upper, lower, upper, which gives [0, 2]
        // above [1].
        Assert.Equal(3, children.Length);
        var first = children[0].GameObject.GetComponent<SquareButtonContainerControl>()!;
        Assert.Equal([0, 2], items(first.upRow!.Transform));
        Assert.Equal([1], items(first.bottomRow!.Transform));
        Assert.Equal(3, children[1].GameObject.GetComponent<StoreStandartButtonControl>()!.itemId);
        var second = children[2].GameObject.GetComponent<SquareButtonContainerControl>()!;
        Assert.Equal([4], items(second.upRow!.Transform));
        Assert.Empty(items(second.bottomRow!.Transform));
        Assert.All(tab.GetComponentsInChildren<BaseStoreButtonControl>(), b => Assert.Equal(StoreTabType.OFFER, b.card.tabType));
    }

    [Fact]
    public void Malformed_offer_cards_are_left_out_with_a_log_line_and_the_rest_is_built()
    {
        // Positions 1 to 4 hold the bad cards, among them empty robot lists, a gun id of 99999 and
        // a null entry. Good squares stand at both ends, so the build must get past every bad one.
        StoreManager.offerCardsContainer = StoreFixture.Offers(
            card("s"),
            new StoreManager.StoreOfferCard { shape = "r", type = "bp_robot", robot_ids = [], robot_bps = [] },
            new StoreManager.StoreOfferCard { shape = "p", type = "bp_pack", robot_ids = [1, 2, 3, 4, 5], robot_bps = [1, 1, 1, 1, 1] },
            new StoreManager.StoreOfferCard { shape = "r", type = "bp_gun", gun_ids = [99999], gun_bps = [10] },
            null!,
            card("s"));

        var tab = StoreManager.ensureInstance().createOfferTab()!;

        // The two squares still share one column: the cards between them made nothing.
        var container = Assert.Single(tab.Transform.Children).GameObject.GetComponent<SquareButtonContainerControl>()!;
        // The last square keeps its document position 5 although it is only the second one built,
        // so ids are not renumbered when cards are left out.
        Assert.Equal([0], items(container.upRow!.Transform));
        Assert.Equal([5], items(container.bottomRow!.Transform));
        Assert.Equal(4, _f.Logged.Count(l => l.Contains("StoreManager: the offer card at", StringComparison.Ordinal)));
    }

    [Fact]
    public void Square_silver_offers_are_pictured_by_their_rank_and_a_rectangle_by_the_first_picture()
    {
        StoreManager.offerCardsContainer = StoreFixture.Offers(
            card("s", "bonus_silver_pack", 500000), card("s", "bonus_silver_pack", 100000), card("r", "bonus_silver_pack", 900000));

        // Sorting by itemId restores document order, so the expected pictures line up with the
        // cards as listed above.
        var buttons = StoreManager.ensureInstance().createOfferTab()!.GetComponentsInChildren<StoreStandartButtonControl>().OrderBy(b => b.itemId).ToArray();

        // Among the squares 100000 ranks lowest and gets picture 0, while 500000 gets 1. The
        // rectangle gets 0 although its 900000 is the largest count, so it takes no part in the
        // ranking.
        Assert.Equal([1, 0, 0], buttons.Select(b => b.customResIndexForChestAndSilver));
    }

    [Fact]
    public void Without_offer_cards_there_is_no_offer_tab_and_the_other_tabs_are_always_built()
    {
        StoreManager.offerCardsContainer = new StoreManager.StoreData();
        var m = StoreManager.ensureInstance();

        Assert.Null(m.createOfferTab());
        var gold = m.createGoldTab().GetComponentInChildren<SquareButtonContainerControl>()!;
        Assert.Equal(3, gold.upRow!.Transform.Children.Count());
        Assert.Equal(3, gold.bottomRow!.Transform.Children.Count());
        var best = gold.GetComponentsInChildren<StoreStandartButtonControl>().Where(b => b.card.isBestPrice).Select(b => b.card.price_sku);
        // Comparing the whole list proves that exactly one gold pack carries the best-price mark.
        Assert.Equal(["gold_006"], best);
        Assert.Equal(3, m.createPremiumTab().GetComponentsInChildren<StoreStandartButtonControl>().Length);
    }

    [Fact]
    public void Each_chest_pack_describes_its_chests_times_one_sampled_chest()
    {
        var packs = StoreManager.ensureInstance().createChestTab().GetComponentsInChildren<StoreStandartButtonControl>();

        Assert.Equal(["chest_003", "chest_002", "chest_001"], packs.Select(p => p.card.price_sku));
        // Each description becomes its list of numbers in reading order, so the comparisons below
        // match them position by position.
        var numbers = packs.Select(p => Numbers().Matches(p.descText!.Value).Select(m => int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToArray();
        // One pack of 1, one of 5 and one of 15 of the same sample: gold and blueprints scale alike.
        Assert.Equal(numbers[0].Select(n => n * 5), numbers[1]);
        Assert.Equal(numbers[0].Select(n => n * 15), numbers[2]);
        Assert.Contains("BLUEPRINTS", packs[0].descText!.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// The lookbehind skips digits that follow a # or a hex digit, which keeps colour codes out:
    /// "#12ab34" gives no match, while "15 GOLD" gives 15. It also stops a match from starting in
    /// the middle of a number.
    /// </summary>
    [GeneratedRegex("(?<![#0-9a-fA-F])\\d+")]
    private static partial Regex Numbers();
}
