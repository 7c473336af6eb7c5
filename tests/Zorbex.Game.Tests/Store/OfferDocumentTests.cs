/*
 * Runs the offer code of StoreManager against a back end that signs its documents with a key made
 * for each test. The constructor builds the managers, one known robot and a player who qualifies,
 * and load then serves a body, asks for offers and runs a frame so that the reply is taken in.
 * Tests look at the requests made, the kept text in Prefs, the cards read and the announcements.
 * StoreManager holds its state in statics, so GameStatics.Reset runs before and after each test.
 */
using System.Security.Cryptography;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Backend;

namespace Zorbex.Game.Tests.Store;

/// <summary>The daily offer document: who is offered one, what is kept, and what is refused when read.</summary>
public sealed class OfferDocumentTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly UsrDbManager _db;
    private readonly FakeOffers _offers = new();
    /// <summary>
    /// One entry for each announcement: true for a "p" card, false for another shape.
    /// </summary>
    private readonly List<bool> _announced = [];

    public OfferDocumentTests()
    {
        GameStatics.Reset();
        var go = new GameObject("managers");
        go.AddComponent<GLUtils>();
        // Robot 5 is the only one in the design data, so cards naming it can be accepted and a
        // card naming robot 42 is unknown.
        go.AddComponent<MetaDataManager>().setDesignAssets([new RobotTable { id = 5, robotCardType = RobotCardType.ROBOT_5 }], [], [], []);
        _db = go.AddComponent<UsrDbManager>();
        _db.LoadLocal();
        _db.usrTable.userNameKey = "p1";
        StoreManager.offerSource = _offers;
        StoreManager.onOffer += _announced.Add;
        // Both gates are passed by default, so a test that is not about them gets its document
        // fetched.
        qualify(10, 100);
    }

    public void Dispose()
    {
        _offers.Key.Dispose();
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>The back end stand-in: signs what it serves with its own key, and counts the requests.</summary>
    private sealed class FakeOffers : StoreManager.IOfferSource
    {
        public readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        public readonly List<string> Requests = [];
        public string Body = "";

        public Task<StoreManager.OfferReply> fetchAsync(string uid)
        {
            Requests.Add(uid);
            // Signs the body as it stands at the time of the request, so Body has to be set before
            // getOffers is called.
            return Task.FromResult(new StoreManager.OfferReply(true, "", Body, OfferSignature.Sign(Key, Body)));
        }

        public Task<string?> publicKeyAsync() => Task.FromResult<string?>(OfferSignature.PublicKeyOf(Key));
    }

    private void qualify(int plays, double hours)
    {
        // The stored date is the true start plus six days: for 48 hours of play it lies four days
        // in the future. Leaving out the shift would make the player look six days older.
        _db.usrTable.totalPlayCount = plays;
        // The record keeps the first start six days ahead.
        _db.usrTable.firstRunDate = NistDate.DeviceNow.AddHours(-hours).AddDays(6).Ticks;
    }

    private static string card(string shape, string type = "bonus_silver_pack", int price = 300, int count = 300000) =>
        $"{{\"shape\":\"{shape}\",\"type\":\"{type}\",\"price_gold\":{price},\"original_count\":{count}}}";

    private static string document(params string[] cards) => "{\"ocid\":\"c1\",\"offerCards\":[" + string.Join(",", cards) + "]}";

    private void load(string body)
    {
        _offers.Body = body;
        StoreManager.getOffers();
        // The fake's tasks are already complete, but the reply is only looked at after a frame has
        // run.
        _host.RunFrames(1);
    }

    // The next day: the kept document is fetched again at the next start.
    private void nextDay()
    {
        // An old day makes the kept document stale, and the empty container stands for a restart,
        // in which nothing has been read yet.
        Prefs.SetString(StoreManager.StoredOfferDayKey, "2000-01-01");
        StoreManager.offerCardsContainer = new();
    }

    [Theory]
    [InlineData(9, 100, false)]
    [InlineData(10, 47, false)]
    [InlineData(10, 48, true)]
    public void Only_a_player_with_10_matches_and_48_hours_is_offered_a_document(int plays, double hours, bool asked)
    {
        qualify(plays, hours);

        load(document(card("r")));

        Assert.Equal(asked ? ["p1"] : [], _offers.Requests);
        Assert.Equal(asked ? 1 : 0, StoreManager.offerCardsContainer.offerCards.Length);
    }

    [Theory]
    [InlineData(50, false)]
    [InlineData(51, true)]
    public void A_body_of_50_characters_or_fewer_carries_no_offers(int length, bool taken)
    {
        // This is 27 characters long and position 9 lies inside the empty ocid value, so 23 or 24
        // added letters give 50 or 51 while the JSON stays valid.
        var empty = "{\"ocid\":\"\",\"offerCards\":[]}";
        var body = empty.Insert(9, new string('x', length - empty.Length));
        Assert.Equal(length, body.Length);

        load(body);

        Assert.Equal(taken ? body : "", Prefs.GetString(StoreManager.StoredOfferKey));
        Assert.Equal(taken ? GLUtils.getHash(body) : "", _db.usrTable.offersHash);
    }

    [Theory]
    [InlineData(false, new[] { 1 })]
    [InlineData(true, new int[0])]
    public void The_bought_marks_last_as_long_as_the_document_is_the_same(bool changed, int[] marksAfter)
    {
        var first = document(card("r"), card("p"));
        load(first);
        _db.usrTable.buyedOfferCard.Add(1);
        nextDay();

        // Replace alters the count in both cards, which changes the hash of the document but not
        // its number of cards.
        load(changed ? first.Replace("300000", "300001") : first);

        // Two requests show that the unchanged document was fetched again too, so its marks
        // outlived a real fetch.
        Assert.Equal(2, _offers.Requests.Count);
        Assert.Equal(marksAfter, _db.usrTable.buyedOfferCard);
    }

    /// <summary>
    /// The bought numbers are positions in offerCards. With r, p, p and 1 bought, the r at 0 and
    /// the p at 2 are left, and the p wins, giving a single true. With r, p and 1 bought only the r
    /// is left, giving false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "r", "p", "p" }, new[] { 1 }, new[] { true })]
    [InlineData(new[] { "r", "p" }, new[] { 1 }, new[] { false })]
    [InlineData(new[] { "r", "p" }, new[] { 0, 1 }, new bool[0])]
    public void Unbought_offers_are_announced_packs_first(string[] shapes, int[] bought, bool[] announced)
    {
        _db.usrTable.buyedOfferCard.AddRange(bought);
        load(document(shapes.Select(s => card(s)).ToArray()));
        // Loading a new document drops the marks and may announce by itself, so the marks are put
        // back and the list emptied before the call under test.
        _db.usrTable.buyedOfferCard.Clear();
        _db.usrTable.buyedOfferCard.AddRange(bought);
        _announced.Clear();

        StoreManager.checkForOffer();

        Assert.Equal(announced, _announced);
    }

    [Fact]
    public void A_kept_document_is_read_without_a_request_whatever_the_play_count()
    {
        load(document(card("p")));
        StoreManager.offerCardsContainer = new();
        // These numbers would fail both gates of a fetch, so the card below can only have come
        // from the kept text.
        qualify(0, 0);
        _announced.Clear();

        StoreManager.getOffers();
        _host.RunFrames(1);

        Assert.Single(_offers.Requests);
        Assert.Single(StoreManager.offerCardsContainer.offerCards);
        Assert.Equal([true], _announced);
    }

    [Theory]
    [InlineData("\"price_gold\":300,", "\"price_gold\":0,")] // a free pack
    [InlineData("300000", "900000000")] // more silver than any pack
    [InlineData("\"c1\"", "\"c2\"")] // any character
    public void A_kept_document_edited_on_the_device_is_refused_and_fetched_again(string from, string to)
    {
        var body = document(card("r"), card("s"));
        load(body);
        Prefs.SetString(StoreManager.StoredOfferKey, body.Replace(from, to));
        StoreManager.offerCardsContainer = new();

        // One card instead of two, so the count at the end tells the fetched document from the
        // kept one.
        _offers.Body = document(card("s"));
        StoreManager.getOffers();
        _host.RunFrames(1);

        // The edit is never read: the back end's own document takes its place.
        Assert.Equal(2, _offers.Requests.Count);
        Assert.Equal(_offers.Body, Prefs.GetString(StoreManager.StoredOfferKey));
        Assert.Single(StoreManager.offerCardsContainer.offerCards);
    }

    [Fact]
    public void A_document_with_another_keys_signature_is_refused()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var body = document(card("r"));

        // The matching pair comes first, to show that the body itself is readable; the three
        // refusals then differ from it only in the signature or the key.
        Assert.NotNull(StoreManager.readDocument(body, OfferSignature.Sign(_offers.Key, body), OfferSignature.PublicKeyOf(_offers.Key)));
        Assert.Null(StoreManager.readDocument(body, OfferSignature.Sign(other, body), OfferSignature.PublicKeyOf(_offers.Key)));
        Assert.Null(StoreManager.readDocument(body, "", OfferSignature.PublicKeyOf(_offers.Key)));
        Assert.Null(StoreManager.readDocument(body, OfferSignature.Sign(_offers.Key, body), null));
    }

    /// <summary>
    /// Each row is a label and one card. The numbers show values that are refused, not where the
    /// limit lies. The robot rows rest on the set-up: 42 is not in the design data, and the player
    /// is given no robots, so 77 is not owned.
    /// </summary>
    public static TheoryData<string, string> BadCards => new()
    {
        { "zero gold price", card("s", price: 0) },
        { "silver beyond the packs", card("s", count: 100000001) },
        { "no silver", card("s", count: 0) },
        { "unknown type", card("s", type: "free_gold") },
        { "starter pack from a document", card("s", type: "starter_pack") },
        { "unknown shape", card("x") },
        { "gold pack beyond the packs", "{\"shape\":\"r\",\"type\":\"bonus_gold_pack\",\"price_sku\":\"gold_006\",\"original_count\":15001}" },
        { "unknown product", "{\"shape\":\"r\",\"type\":\"bonus_gold_pack\",\"price_sku\":\"gold_999\",\"original_count\":300}" },
        { "chest bonus beyond the packs", "{\"shape\":\"r\",\"type\":\"bonus_chest_pack\",\"price_gold\":100,\"original_count\":1,\"bonus_count\":16}" },
        { "premium beyond a year", "{\"shape\":\"r\",\"type\":\"premium\",\"price_sku\":\"premium_003\",\"original_count\":361}" },
        { "unknown robot", "{\"shape\":\"s\",\"type\":\"daily_deal_robot\",\"price_gold\":100,\"robot_ids\":[42],\"robot_bps\":[10]}" },
        { "too many blueprints", "{\"shape\":\"s\",\"type\":\"bp_robot\",\"price_gold\":100,\"robot_ids\":[5],\"robot_bps\":[1001]}" },
        { "a pack of unmatched counts", "{\"shape\":\"p\",\"type\":\"bp_pack\",\"price_sku\":\"bundle_003\",\"robot_ids\":[5,5],\"robot_bps\":[10]}" },
        { "a paint job of a robot not owned", "{\"shape\":\"r\",\"type\":\"skin_single\",\"price_sku\":\"skin_001\",\"robot_ids\":[77],\"skin_ids\":[1]}" },
    };

    [Theory]
    [MemberData(nameof(BadCards))]
    public void A_signed_card_outside_the_bounds_is_left_out_and_the_rest_kept(string why, string bad)
    {
        // The label only names the case in the test output; using it here keeps it from counting
        // as an unused parameter.
        _ = why;
        var good = "{\"shape\":\"p\",\"type\":\"bp_pack\",\"price_sku\":\"bundle_003\",\"robot_ids\":[5],\"robot_bps\":[100],\"bonus_count\":7}";

        // The fake signs both cards together, so the signature holds and a card can only be
        // dropped for its own content.
        load(document(good, bad));

        var kept = Assert.Single(StoreManager.offerCardsContainer.offerCards);
        Assert.Equal("bp_pack", kept.type);
    }
}
