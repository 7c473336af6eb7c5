/*
 * Gives each player an invitation code and pays both sides when another player redeems it.
 * Functions offers three calls: GiftsAsync states the terms, CreateAsync returns the player's code
 * and makes it on first use, and RedeemAsync checks a code and pays. The rules rest on the
 * invite_codes and code_redemptions tables, read and written inside one write transaction per
 * call. Grants are stored in that transaction and announced after it has committed.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Zorbex.Server.Clans;
using Zorbex.Server.Functions;
using Zorbex.Server.Leagues;

namespace Zorbex.Server.Social;

/// <summary>
/// Invitation codes: one per player, made here; redeeming one is decided here (own code, one code per
/// player, the code's limit) and pays both players as grants, with a system message in each inbox.
/// Device ids sent along are not kept.
/// </summary>
public sealed class GiftCodeService
{
    /// <summary>
    /// MaxAllowed is the number of redemptions one code can have, counted by UsedAsync.
    /// </summary>
    public const int MaxAllowed = 10, CodeLength = 8;
    /// <summary>
    /// Each gift is a kind and an amount parted by "|". GiftsAsync sends the texts as they are,
    /// while Pair and Describe split them, so a new gift must keep to this form.
    /// </summary>
    public const string OwnerGift = "gold|1000", InvitedGift = "gold|500";
    /// <summary>
    /// The outcomes of RedeemAsync. They are returned as the text of an ordinary result, not
    /// through FunctionResult.Fail.
    /// </summary>
    public const string Success = "SUCCESS", SelfRedeem = "SELF_REDEEM_FORBIDDEN", NoSuchCode = "NO_SUCH_CODE",
        LimitReached = "CODE_LIMIT_REACHED", AlreadyRedeemed = "USER_ALREADY_REDEEMED";
    // No 0/O or 1/I: codes are read aloud and typed by hand.
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    private readonly ClanStore _clans;
    private readonly GrantStore _grants;

    public GiftCodeService(ClanStore clans, GrantStore grants)
    {
        _clans = clans;
        _grants = grants;
    }

    public IEnumerable<ClanFunction> Functions() =>
    [
        new("getInvitationCodeGifts", 512, GiftsAsync),
        new("createInviteCode", 2048, CreateAsync),
        new("redeemCode", 2048, RedeemAsync),
    ];

    private Task<FunctionResult> GiftsAsync(FunctionCall call, CancellationToken ct) =>
        Task.FromResult(FunctionResult.Map(new JsonObject { ["maxAllowed"] = MaxAllowed, ["ownerGift"] = OwnerGift, ["invitedGift"] = InvitedGift }));

    /// <summary>
    /// Can be called again at will: a player who has a code gets the same one back, with its
    /// current use count.
    /// </summary>
    private async Task<FunctionResult> CreateAsync(FunctionCall call, CancellationToken ct)
    {
        if (LeaguePayload.OtherPlayer(call, "An invitation code is made") is { } refused)
        {
            return refused;
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = await ClanStore.BeginWriteAsync(c).ConfigureAwait(false);
        if (await SocialSql.ScalarAsync(c, t, "SELECT code FROM invite_codes WHERE player_id = @me;", ct, ("@me", call.PlayerId)).ConfigureAwait(false) is not string code)
        {
            // A conflict, such as a code that is already taken, inserts no row and gives 0, so a
            // new code is drawn. One inserted row ends the loop.
            while (true)
            {
                // The alphabet has 24 letters and 8 digits, so each draw is an index from 0 to 31,
                // and eight of them give 32^8, about 1.1 trillion codes. The cryptographic
                // generator keeps codes from being predicted from earlier ones.
                code = string.Concat(Enumerable.Range(0, CodeLength).Select(_ => Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)]));
                if (await SocialSql.ExecuteAsync(c, t, "INSERT INTO invite_codes (player_id, code, created_at) VALUES (@me, @code, @now) ON CONFLICT DO NOTHING;", ct,
                    ("@me", call.PlayerId), ("@code", code), ("@now", _clans.NowMs)).ConfigureAwait(false) == 1)
                {
                    break;
                }
            }
        }
        var used = await UsedAsync(c, t, code, ct).ConfigureAwait(false);
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Map(new JsonObject { ["code"] = code, ["maxAllowed"] = MaxAllowed, ["usedCount"] = used });
    }

    /// <summary>
    /// Runs in the caller's transaction, so the limit check in RedeemAsync and the insert after it
    /// see the same count.
    /// </summary>
    private static async Task<long> UsedAsync(DbConnection c, DbTransaction t, string code, CancellationToken ct) =>
        (long)(await SocialSql.ScalarAsync(c, t, "SELECT COUNT(*) FROM code_redemptions WHERE code = @code;", ct, ("@code", code)).ConfigureAwait(false))!;

    /// <summary>
    /// The checks run in a fixed order, and the first that fails decides the answer: a player who
    /// has redeemed before hears that even when the code is also used up. Each early return leaves
    /// the transaction uncommitted, so nothing is stored.
    /// </summary>
    private async Task<FunctionResult> RedeemAsync(FunctionCall call, CancellationToken ct)
    {
        if (LeaguePayload.OtherPlayer(call, "A code is redeemed") is { } refused)
        {
            return refused;
        }
        // Codes are stored in capitals, so " abcd2345 " finds ABCD2345. A null becomes an empty
        // text, which is answered as an unknown code without a query.
        var code = (LeaguePayload.Text(call, "code", 64) ?? "").Trim().ToUpperInvariant();
        long ownerGrant, invitedGrant;
        string owner;
        await using (var c = await _clans.OpenAsync(ct).ConfigureAwait(false))
        {
            // One write transaction: two players racing for a code's last use cannot both have it.
            await using var t = await ClanStore.BeginWriteAsync(c).ConfigureAwait(false);
            if (code.Length == 0 || await SocialSql.ScalarAsync(c, t, "SELECT player_id FROM invite_codes WHERE code = @code;", ct, ("@code", code)).ConfigureAwait(false) is not string found)
            {
                return FunctionResult.Text(NoSuchCode);
            }
            owner = found;
            if (owner == call.PlayerId)
            {
                return FunctionResult.Text(SelfRedeem);
            }
            // The query does not look at the code: one redemption of any code bars the player from
            // all others.
            if (await SocialSql.ScalarAsync(c, t, "SELECT 1 FROM code_redemptions WHERE player_id = @me;", ct, ("@me", call.PlayerId)).ConfigureAwait(false) is not null)
            {
                return FunctionResult.Text(AlreadyRedeemed);
            }
            // With 9 uses stored this redemption becomes the tenth and passes; with 10 it is
            // refused.
            if (await UsedAsync(c, t, code, ct).ConfigureAwait(false) >= MaxAllowed)
            {
                return FunctionResult.Text(LimitReached);
            }
            var now = _clans.NowMs;
            await SocialSql.ExecuteAsync(c, t, "INSERT INTO code_redemptions (player_id, code, created_at) VALUES (@me, @code, @now);", ct,
                ("@me", call.PlayerId), ("@code", code), ("@now", now)).ConfigureAwait(false);
            // A player without facts or nickname gives an empty text here, which Name turns into
            // "A player" in the messages.
            var me = ClanText.Plain((await _clans.FactsAsync(c, t, call.PlayerId, ct).ConfigureAwait(false))?.Nickname ?? "");
            var ownerName = ClanText.Plain((await _clans.FactsAsync(c, t, owner, ct).ConfigureAwait(false))?.Nickname ?? "");
            // The redemption row, both grants and both messages are committed together, so a code
            // is not used up without payment.
            invitedGrant = await _grants.InsertAsync(c, t, call.PlayerId, "giftcode", [Pair(InvitedGift)], ct).ConfigureAwait(false);
            ownerGrant = await _grants.InsertAsync(c, t, owner, "giftcode", [Pair(OwnerGift)], ct).ConfigureAwait(false);
            await SocialSql.PutMessageAsync(c, t, call.PlayerId, "", InboxService.SystemMessage,
                $"You redeemed {Name(ownerName)}'s gift code: {Describe(InvitedGift)} is yours.", now, ct).ConfigureAwait(false);
            await SocialSql.PutMessageAsync(c, t, owner, "", InboxService.SystemMessage,
                $"{Name(me)} redeemed your gift code: {Describe(OwnerGift)} is yours.", now, ct).ConfigureAwait(false);
            await t.CommitAsync(ct).ConfigureAwait(false);
        }
        // Both announcements wait for the commit, which is why the grant ids and the owner are
        // declared outside the block.
        await _grants.AnnounceAsync(call.PlayerId, invitedGrant, ct).ConfigureAwait(false);
        await _grants.AnnounceAsync(owner, ownerGrant, ct).ConfigureAwait(false);
        return FunctionResult.Text(Success);
    }

    private static string Name(string name) => name.Length > 0 ? name : "A player";

    /// <summary>"gold|500" as the grant pair gold → 500; "premium|3" as premium → 3.</summary>
    private static KeyValuePair<string, string> Pair(string gift) => gift.Split('|') is [var kind, var amount] ? new(kind, amount) : throw new InvalidOperationException(gift);

    /// <summary>
    /// "gold|500" becomes "500 gold" and "premium|3" becomes "3 days of premium"; kinds other than
    /// gold are read as days. A text not in two parts is returned unchanged, where Pair would
    /// throw.
    /// </summary>
    private static string Describe(string gift) => gift.Split('|') is ["gold", var amount]
        ? string.Create(CultureInfo.InvariantCulture, $"{amount} gold")
        : gift.Split('|') is [var kind, var days] ? $"{days} days of {kind}" : gift;
}
