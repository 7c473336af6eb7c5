/*
 * Takes feedback from players, stores it, and carries the operator's answers back. Functions
 * offers the three calls of the game: SubmitAsync writes a feedback row, RepliesAsync lists
 * answers not yet shown, and ShownAsync marks them. On the operator's side UnansweredAsync lists
 * open feedback and AnswerAsync writes the answer, with a grant when goods are attached. The
 * methods share no state in memory; they meet in the feedback, feedback_replies and grants tables.
 * An answer with goods can be marked only once its grant is acknowledged.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Clans;
using Zorbex.Server.Functions;
using Zorbex.Server.Leagues;

namespace Zorbex.Server.Social;

/// <summary>
/// Feedback to support and its answers. The body is bounded and device ids or tokens sent along are never
/// kept. An answer's goods are a grant like any other, so they are applied once by id whatever happens to
/// the answer; an answer is marked shown only when the game says so, after it applied the goods.
/// </summary>
public sealed class FeedbackService
{
    /// <summary>
    /// Lengths count UTF-16 characters, not bytes. MaxMessage bounds both the player's message and
    /// the operator's answer, MinMessage the player's message only.
    /// </summary>
    public const int MinMessage = 2, MaxMessage = 2000, MaxGameData = 256 * 1024, MaxField = 64, PerDay = 10, MaxMarked = 100;

    /// <summary>
    /// Supplies the database connections and the clock; the grant store writes into transactions
    /// opened from here.
    /// </summary>
    private readonly ClanStore _clans;
    private readonly GrantStore _grants;

    public FeedbackService(ClanStore clans, GrantStore grants)
    {
        _clans = clans;
        _grants = grants;
    }

    /// <summary>
    /// The number for submitFeedback is computed from MaxGameData (262,144 + 16,384 = 278,528), so
    /// it follows when that limit is changed.
    /// </summary>
    public IEnumerable<ClanFunction> Functions() =>
    [
        new("submitFeedback", MaxGameData + 16 * 1024, SubmitAsync),
        new("getFeedbackReplies", 512, RepliesAsync),
        new("feedbackRepliesShown", 8192, ShownAsync),
    ];

    /// <summary>
    /// One row of the operator's list, in the order of the columns that UnansweredAsync selects.
    /// </summary>
    public sealed record Unanswered(long Id, string PlayerId, string Nickname, long CreatedAtMs, string Message);

    private static FunctionResult Invalid(string message) => FunctionResult.Fail(ErrorCodes.InvalidArgument, message);

    /// <summary>
    /// All input is checked before a connection is opened, so a malformed call costs no database
    /// work. The first field that fails is the one named in the refusal.
    /// </summary>
    private async Task<FunctionResult> SubmitAsync(FunctionCall call, CancellationToken ct)
    {
        if (LeaguePayload.OtherPlayer(call, "Feedback is sent") is { } refused)
        {
            return refused;
        }
        // Read with twice the limit because the real check comes after the trim: 2,000 characters
        // with 50 spaces around them are accepted, 2,001 without spaces are not.
        var message = LeaguePayload.Text(call, "message", MaxMessage * 2)?.Trim();
        if (message is null || message.Length is < MinMessage or > MaxMessage)
        {
            return Invalid($"\"message\" must be {MinMessage} to {MaxMessage} characters.");
        }
        var gameData = LeaguePayload.Text(call, "gameData", MaxGameData);
        if (gameData is null)
        {
            return Invalid($"\"gameData\" must be a text of at most {MaxGameData} characters.");
        }
        // All four texts are required, and a null from any of them refuses the call. They are held
        // by key for the insert below.
        var fields = new Dictionary<string, string>();
        foreach (var key in new[] { "os", "version", "hardwareInfo", "nickname" })
        {
            if (LeaguePayload.Text(call, key, MaxField) is not { } value)
            {
                return Invalid($"\"{key}\" must be a text of at most {MaxField} characters.");
            }
            fields[key] = value;
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        // Count and insert share one write transaction, so two messages sent at the same moment
        // cannot both find the ninth place taken and both become the tenth.
        await using var t = await ClanStore.BeginWriteAsync(c).ConfigureAwait(false);
        var now = _clans.NowMs;
        // The window is the last 24 hours (86,400,000 ms), not the calendar day. A message exactly
        // 24 hours old no longer counts.
        var today = (long)(await SocialSql.ScalarAsync(c, t, "SELECT COUNT(*) FROM feedback WHERE player_id = @me AND created_at > @since;", ct,
            ("@me", call.PlayerId), ("@since", now - 86_400_000)).ConfigureAwait(false))!;
        // Ten stored messages refuse the eleventh. Returning without a commit rolls the
        // transaction back.
        if (today >= PerDay)
        {
            return FunctionResult.Fail(ErrorCodes.RateLimited, $"At most {PerDay} feedback messages a day; try again tomorrow.");
        }
        // fcmToken, adId and adjustId are left out on purpose: support needs none of them.
        var id = (long)(await SocialSql.ScalarAsync(c, t, """
            INSERT INTO feedback (player_id, message, nickname, os, version, hardware, game_data, created_at)
            VALUES (@me, @m, @n, @os, @v, @hw, @gd, @now)
            RETURNING id;
            """, ct, ("@me", call.PlayerId), ("@m", message), ("@n", fields["nickname"]), ("@os", fields["os"]), ("@v", fields["version"]),
            ("@hw", fields["hardwareInfo"]), ("@gd", gameData), ("@now", now)).ConfigureAwait(false))!;
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Map(new JsonObject { ["feedbackId"] = GrantStore.Text(id) });
    }

    /// <summary>
    /// Reading changes nothing, so the same answers come with each call until ShownAsync marks
    /// them. At most 50 are sent, lowest ids first; later ones move up as those are marked.
    /// </summary>
    private async Task<FunctionResult> RepliesAsync(FunctionCall call, CancellationToken ct)
    {
        if (LeaguePayload.OtherPlayer(call, "Answers are read") is { } refused)
        {
            return refused;
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        // An answer without goods has no grant id. It is read as 0 and sent as an empty text, so
        // the game always finds the key.
        await using var query = SocialSql.Command(c, null, """
            SELECT id, reply, reply_data, COALESCE(grant_id, 0) FROM feedback_replies WHERE player_id = @me AND shown_at IS NULL ORDER BY id LIMIT 50;
            """, ("@me", call.PlayerId));
        var list = new JsonArray();
        await using var r = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false))
        {
            list.Add(new JsonObject
            {
                ["id"] = GrantStore.Text(r.GetInt64(0)),
                ["replyMessage"] = r.GetString(1),
                ["replyData"] = r.GetString(2),
                ["grantId"] = r.GetInt64(3) == 0 ? "" : GrantStore.Text(r.GetInt64(3)),
            });
        }
        return FunctionResult.List(list);
    }

    /// <summary>
    /// There is no separate check of the player; each statement below filters on the caller's id,
    /// so another player's answer matches no row.
    /// </summary>
    private async Task<FunctionResult> ShownAsync(FunctionCall call, CancellationToken ct)
    {
        // The game sends {"keyList": [...]} as text; a bare array is taken too.
        List<long>? ids = null;
        // A missing argument is parsed as an empty text, which is not valid JSON and throws. Like
        // broken JSON or another shape it leaves ids null, and the one refusal below covers all
        // these cases.
        try
        {
            var node = JsonNode.Parse(call.GetText("keyListJSON") ?? "");
            if (node is JsonObject map && map["keyList"] is JsonArray keys)
            {
                node = keys;
            }
            if (node is JsonArray array)
            {
                // The array is cloned because a JSON node can have only one parent, and this one
                // may already belong to the map it came in. It is wrapped in a new call so that
                // GrantService.IdList can apply its own checks and the limit.
                ids = GrantService.IdList(new FunctionCall(call.PlayerId, new JsonObject { ["ids"] = array.DeepClone() }), "ids", MaxMarked);
            }
        }
        catch (JsonException)
        {
        }
        if (ids is null)
        {
            return Invalid($"\"keyListJSON\" must be {{\"keyList\": [answer ids]}} with at most {MaxMarked} ids.");
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = await ClanStore.BeginWriteAsync(c).ConfigureAwait(false);
        var marked = 0;
        var waiting = new JsonArray();
        // Repeated ids are handled once, so none is listed twice as waiting. With 7, 7 and 8,
        // where the grant of 7 is not acknowledged and 8 has no goods, the result is marked 1 and
        // waiting 7.
        foreach (var id in ids.Distinct())
        {
            // An answer whose goods the game has not acknowledged stays unread, so it comes again.
            if (await SocialSql.ScalarAsync(c, t, """
                SELECT 1 FROM feedback_replies r JOIN grants g ON g.id = r.grant_id
                WHERE r.id = @id AND r.player_id = @me AND r.shown_at IS NULL AND g.acknowledged_at IS NULL;
                """, ct, ("@id", id), ("@me", call.PlayerId)).ConfigureAwait(false) is not null)
            {
                waiting.Add(GrantStore.Text(id));
                continue;
            }
            // Counts the rows really changed. Unknown ids and answers already shown add 0 and are
            // no error, so the game can repeat the call.
            marked += await SocialSql.ExecuteAsync(c, t, "UPDATE feedback_replies SET shown_at = @now WHERE id = @id AND player_id = @me AND shown_at IS NULL;", ct,
                ("@now", _clans.NowMs), ("@id", id), ("@me", call.PlayerId)).ConfigureAwait(false);
        }
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Map(new JsonObject { ["marked"] = marked, ["waiting"] = waiting });
    }

    /// <summary>Feedback no answer was written to yet, oldest first (the operator's list).</summary>
    public async Task<List<Unanswered>> UnansweredAsync(CancellationToken ct)
    {
        // At most 100 rows are listed; the next ones appear as answers to the earlier ones are
        // written.
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var query = SocialSql.Command(c, null, "SELECT id, player_id, nickname, created_at, message FROM feedback WHERE answered_at IS NULL ORDER BY id LIMIT 100;");
        var list = new List<Unanswered>();
        await using var r = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false))
        {
            list.Add(new Unanswered(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4)));
        }
        return list;
    }

    /// <summary>
    /// The operator's answer to one feedback, with optional goods made into one grant (refused whole when a
    /// pair is bad). Returns the answer's id, or the reason for the refusal.
    /// </summary>
    public async Task<(long? Id, string? Refusal)> AnswerAsync(long feedbackId, string text, IReadOnlyList<KeyValuePair<string, string>> goods, CancellationToken ct)
    {
        text = text.Trim();
        if (text.Length is 0 or > MaxMessage)
        {
            return (null, $"An answer is 1 to {MaxMessage} characters.");
        }
        // Checked before the database is opened. A non-null result is the reason for the refusal
        // and is returned as it is.
        if (goods.Count > 0 && GrantRules.Check(goods) is { } bad)
        {
            return (null, bad);
        }
        long replyId;
        long? grantId = null;
        string player;
        // The block ends the transaction and closes the connection before the grant is announced
        // below.
        await using (var c = await _clans.OpenAsync(ct).ConfigureAwait(false))
        {
            await using var t = await ClanStore.BeginWriteAsync(c).ConfigureAwait(false);
            // The receiver is taken from the feedback row, so the operator names only the feedback
            // and cannot pair it with the wrong player.
            if (await SocialSql.ScalarAsync(c, t, "SELECT player_id FROM feedback WHERE id = @id;", ct, ("@id", feedbackId)).ConfigureAwait(false) is not string found)
            {
                return (null, string.Create(CultureInfo.InvariantCulture, $"There is no feedback {feedbackId}."));
            }
            player = found;
            // Written in the same transaction as the answer that refers to it: either both are
            // stored or neither.
            if (goods.Count > 0)
            {
                grantId = await _grants.InsertAsync(c, t, player, "feedback", goods, ct).ConfigureAwait(false);
            }
            var now = _clans.NowMs;
            // The goods are also kept as text for the game, for example "gold|500,premium|3", and
            // as an empty text when there are none.
            replyId = (long)(await SocialSql.ScalarAsync(c, t, """
                INSERT INTO feedback_replies (feedback_id, player_id, reply, reply_data, grant_id, created_at) VALUES (@f, @p, @r, @d, @g, @now)
                RETURNING id;
                """, ct, ("@f", feedbackId), ("@p", player), ("@r", text), ("@d", string.Join(",", goods.Select(g => g.Key + "|" + g.Value))),
                ("@g", grantId is { } g ? g : DBNull.Value), ("@now", now)).ConfigureAwait(false))!;
            // This takes the feedback off the list of UnansweredAsync.
            await SocialSql.ExecuteAsync(c, t, "UPDATE feedback SET answered_at = @now WHERE id = @id;", ct, ("@now", now), ("@id", feedbackId)).ConfigureAwait(false);
            await t.CommitAsync(ct).ConfigureAwait(false);
        }
        // Announced only after the commit, so the player does not hear of a grant that was rolled
        // back.
        if (grantId is { } announced)
        {
            await _grants.AnnounceAsync(player, announced, ct).ConfigureAwait(false);
        }
        return (replyId, null);
    }
}
