/*
 * Checks that a grant's goods reach the record once, whichever way the grant arrives: by push, by
 * the list of pending grants, or again after a failed acknowledgement. The dictionary of grants
 * plays the server's state, and the fake functions read and change it. GrantRedeemer fetches a
 * grant, applies its pairs together with its id, and then acknowledges it. The tests compare the
 * gold, the Acked flags and the number of calls after stepping the host.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;
using Zorbex.Services;
using Zorbex.Services.Functions;
using Zorbex.Services.Push;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// Grants over a small back end that keeps the wire's rules: a grant stays pending until acknowledged,
/// redeeming changes nothing, an acknowledged grant redeems with no pairs.
/// </summary>
public sealed class GrantRedeemTests : IDisposable
{
    private readonly RecordManagerFixture _record;
    private readonly FakeCloudFunctions _functions;
    /// <summary>
    /// The server's side of the story: the pairs of a grant and whether the game has acknowledged
    /// it.
    /// </summary>
    private readonly Dictionary<string, (List<(string, string)> Pairs, bool Acked)> _grants = new();
    /// <summary>
    /// While true, acknowledgements are refused and the grants stay pending with their pairs.
    /// </summary>
    private bool _ackFails;

    public GrantRedeemTests()
    {
        GameStatics.Reset();
        _record = new RecordManagerFixture();
        _functions = new FakeCloudFunctions(GameStatics.Services(_record.Host))
            .On(GrantRedeemer.PendingFunction, _ => ok(_grants.Where(g => !g.Value.Acked).Select(g => (object?)grant(g.Key)).ToList()))
            .On(GrantRedeemer.RedeemFunction, p => _grants.ContainsKey(p["grantId"] as string ?? "") ? ok(grant((string)p["grantId"]!)) : FunctionResult.Fail("not-found", "No such grant."))
            .On(GrantRedeemer.AcknowledgeFunction, p =>
            {
                if (_ackFails) return FunctionResult.Fail("unavailable", "down");
                // A tuple read from the dictionary is a copy, so the changed one has to be stored
                // back. An unknown id would throw here.
                foreach (var id in ((IEnumerable<object?>)p["grantIds"]!).Cast<string>()) _grants[id] = _grants[id] with { Acked = true };
                return ok(new Dictionary<string, object?> { ["acknowledged"] = 1L });
            });
        GLUtils.cloudFunctions = _functions;
        // The usual grant, worth 500 + 300 = 800 gold, already pending when a test starts.
        _grants["g1"] = ([("gold1", "500"), ("gold2", "300")], false);
    }

    /// <summary>
    /// Builds the reply for one grant. Once acknowledged it carries an empty pair list, so
    /// redeeming it again can add nothing.
    /// </summary>
    private Dictionary<string, object?> grant(string id) => new()
    {
        ["grantId"] = id,
        ["source"] = "operator",
        ["state"] = _grants[id].Acked ? "ACKNOWLEDGED" : "PENDING",
        ["pairs"] = _grants[id].Acked ? new List<object?>() : _grants[id].Pairs.Select(p => (object?)new Dictionary<string, object?> { ["key"] = p.Item1, ["value"] = p.Item2 }).ToList(),
    };

    private static FunctionResult ok(object? data) => new(ServiceStatus.Succeeded, data, null, null);

    private int Gold => _record.Manager.getAvailableGold();

    private void Frames(int n = 6)
    {
        for (var i = 0; i < n; i++) _record.Host.Step();
    }

    /// <summary>
    /// Delivers a push through a new receiver and lets the replies arrive. The fresh Guid gives two
    /// pushes of one grant different message ids, so the grant's own id has to catch the repeat.
    /// </summary>
    private void Push(string id)
    {
        var push = new GameObject("push").AddComponent<FirebaseCloudMsgControl>();
        push.onMessageReceived(new PushMessage("m-" + id + "-" + Guid.NewGuid().ToString("N"), "backend", [new(GrantRedeemer.PushKey, id)]));
        Frames();
    }

    [Fact]
    public void A_grant_pushed_twice_and_listed_at_start_applies_once_and_is_acknowledged()
    {
        var before = Gold;
        Push("g1");
        Push("g1");
        GrantRedeemer.redeemPending();
        Frames();
        Assert.Equal(before + 800, Gold);
        Assert.True(_grants["g1"].Acked);
        // One redeem call per push; the listing that follows adds none.
        Assert.Equal(2, _functions.Calls.Count(c => c.Name == GrantRedeemer.RedeemFunction));
    }

    [Fact]
    public void A_bad_pair_is_skipped_and_every_pending_grant_still_applies_and_is_acknowledged()
    {
        // "12x" is no amount, but the silver beside it still counts, and g1 after it adds its 800
        // gold.
        _grants["g0"] = ([("gold", "12x"), ("silver", "40")], false);
        var (gold, silver) = (Gold, _record.Manager.getAvailableCredit());
        GrantRedeemer.redeemPending();
        Frames();
        Assert.Equal((gold + 800, silver + 40), (Gold, _record.Manager.getAvailableCredit()));
        // A skipped pair does not hold back the acknowledgement, or g0 would come back at every
        // start.
        Assert.True(_grants["g0"].Acked && _grants["g1"].Acked);
    }

    [Fact]
    public void A_game_stopped_before_acknowledging_applies_nothing_twice_at_the_next_start()
    {
        _ackFails = true;
        var before = Gold;
        GrantRedeemer.redeemPending();
        Frames();
        Assert.Equal(before + 800, Gold);
        Assert.False(_grants["g1"].Acked);
        // The next start reads the record from its file: the applied id came with the goods.
        _record.Settle();
        var restarted = _record.ReadFile();
        // The id must be saved with the goods: gold in the file without the id would be given
        // again.
        Assert.True(GrantRedeemer.isApplied(restarted, "g1"));
        _ackFails = false;
        // The list still holds g1 with its pairs, so only the stored id stops a second 800. The
        // acknowledgement is sent all the same.
        GrantRedeemer.redeemPending();
        Frames();
        Assert.Equal(before + 800, Gold);
        Assert.True(_grants["g1"].Acked);
    }

    [Fact]
    public void A_grant_whose_redeem_never_reached_the_game_applies_at_the_next_start()
    {
        // The push finds the redeem call failing, so nothing is applied, nothing is acknowledged
        // and the grant stays in the pending list.
        _functions.Fail(GrantRedeemer.RedeemFunction);
        var before = Gold;
        Push("g1");
        Assert.Equal(before, Gold);
        GrantRedeemer.redeemPending();
        Frames();
        Assert.Equal(before + 800, Gold);
        Assert.True(_grants["g1"].Acked);
    }

    [Fact]
    public void The_inbox_is_read_again_once_after_grants_are_applied_and_not_for_a_grant_applied_before()
    {
        // The back end writes a letter with each gift; the inbox load brings it to the chat button.
        _functions.On(ClanDataManager.InboxFunction, _ => ok(new List<object?>()));
        _record.Manager.usrTable.userNameKey = "me";
        new GameObject("clans").AddComponent<ClanDataManager>();
        // Counts the calls made so far, so the expected numbers below are running totals.
        int inboxLoads() => _functions.Calls.Count(c => c.Name == ClanDataManager.InboxFunction);
        Push("g1");
        Assert.Equal(1, inboxLoads());
        // Neither a repeated push nor an empty pending list applies anything, so the total stays
        // at 1.
        Push("g1");
        GrantRedeemer.redeemPending();
        Frames();
        Assert.Equal(1, inboxLoads());
        // Two grants waiting at the start: one load for both.
        _grants["g2"] = ([("gold", "5")], false);
        _grants["g3"] = ([("gold", "7")], false);
        GrantRedeemer.redeemPending();
        Frames();
        // The load follows the batch and not the single grant: one from before plus one for g2 and
        // g3.
        Assert.Equal(2, inboxLoads());
    }

    public void Dispose()
    {
        _record.Dispose();
        GameStatics.Reset();
    }
}
