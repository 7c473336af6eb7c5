/*
 * Answers the calls the game makes about a player's messages, friends and notices. Functions pairs
 * call names with handlers, and each handler checks its payload before opening a connection from
 * ClanStore. The handlers that change data do their checks and writes in one write transaction, so
 * returning before the commit leaves the store as it was. Friendship is spread over friend_links
 * and friend_lists, which LinkedAsync reads together. SubmitAsync stores the messages that
 * InboxAsync lists, DeleteAsync removes and NoticeAsync later looks up as grounds for a push.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Clans;
using Zorbex.Server.Functions;
using Zorbex.Server.Leagues;
using Zorbex.Server.Push;

namespace Zorbex.Server.Social;

/// <summary>
/// The inbox and friend functions. A player reads only their own inbox and deletes only messages of it
/// or messages they sent; every body is written here from the sender's records, so field 0 of a friend
/// message is always the true sender; a friend answer is taken only for a real pending request; and a
/// push to another player is only this back end's own notice for a real request or invitation.
/// </summary>
public sealed class InboxService
{
    /// <summary>
    /// MaxFriends bounds a saved list and also the friend requests one sender may have waiting.
    /// MaxInbox limits what one read returns, not what is stored: older rows stay in the tables.
    /// </summary>
    public const int MaxFriends = 100, MaxInbox = 200, NoticesPerHour = 20;
    /// <summary>
    /// 600,000 ms. NoticeAsync divides the clock by it to number the ten-minute windows.
    /// </summary>
    public const long MatchNoticeEveryMs = 10 * 60 * 1000;
    /// <summary>
    /// The SQL texts below spell several of these codes out as literals, and stored rows carry
    /// them, so changing a value here alone would leave the queries looking for the old one.
    /// </summary>
    public const string FriendRequest = "FR", FriendAccept = "FRA", FriendReject = "FRR", Unfriend = "UF", SystemMessage = "SMSG";
    /// <summary>
    /// The longest player id, in characters, accepted from a payload or as an entry of a saved
    /// friend list.
    /// </summary>
    private const int MaxId = 64;

    private readonly ClanStore _clans;
    private readonly PushService _push;

    public InboxService(ClanStore clans, PushService push)
    {
        _clans = clans;
        _push = push;
    }

    /// <summary>
    /// Handlers take the caller from call.PlayerId; a "uid" in the payload is only a recipient or a
    /// claim to be checked.
    /// </summary>
    public IEnumerable<ClanFunction> Functions() =>
    [
        new("getUserClanInbox", 512, InboxAsync),
        new("submitUserMessage", 4096, SubmitAsync),
        new("deleteUserMessage", 512, DeleteAsync),
        new("saveUserFriendList", 16384, SaveFriendsAsync),
        new("sendPushNotifToUser", 4096, NoticeAsync),
    ];

    /// <summary>
    /// Gives the same form as 'um' || id in the inbox query, and DeleteAsync reads the prefix back
    /// to choose the table, so all three must agree: row 42 is "um42".
    /// </summary>
    public static string UserMid(long id) => "um" + id.ToString(CultureInfo.InvariantCulture);

    private static FunctionResult Invalid(string message) => FunctionResult.Fail(ErrorCodes.InvalidArgument, message);

    private static FunctionResult Denied(string message) => FunctionResult.Fail(ErrorCodes.PermissionDenied, message);

    /// <summary>
    /// Shared by the request and accept branches of SubmitAsync, so both refuse a full list in the
    /// same words.
    /// </summary>
    private static readonly FunctionResult FriendListFull = Denied($"The friend list is full ({MaxFriends}).");

    /// <summary>
    /// Turns an empty text into null as well, so callers have a single "no usable id" case to test.
    /// </summary>
    private static string? Id(FunctionCall call, string key) => LeaguePayload.Text(call, key, MaxId) is { Length: > 0 } id ? id : null;

    /// <summary>"getUserClanInbox" {"uid"}: the caller's own letters and messages, newest first.</summary>
    private async Task<FunctionResult> InboxAsync(FunctionCall call, CancellationToken ct)
    {
        // A non-null result is the finished refusal and is returned as it stands, before a
        // connection is opened.
        if (LeaguePayload.OtherPlayer(call, "An inbox is read") is { } refused)
        {
            return refused;
        }
        // Both halves of the union must give the same six columns in the same order, because the
        // reader below takes them by position. ORDER BY 4 is the creation time and 1 is the mid;
        // the mid compares as text, so at equal times "um9" comes before "um10". The limit applies
        // to the joined result, not to each half. The fifth column becomes "uid": the sender of an
        // LMSG, the letter's player_id for INVT and RQST, and empty for SMSG.
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        // Join requests show to the officers of the clan asked; answered friend requests no longer show.
        await using var query = SocialSql.Command(c, null, """
            SELECT 'cl' || id, kind, message, created_at, CASE kind WHEN 'LMSG' THEN sender_id ELSE player_id END, clan_id
            FROM clan_letters
            WHERE (kind IN ('INVT', 'LMSG') AND player_id = @me)
               OR (kind = 'RQST' AND clan_id IN (SELECT clan_id FROM clan_members WHERE player_id = @me AND role IN (2, 3)))
            UNION ALL
            SELECT 'um' || id, kind, message, created_at, CASE kind WHEN 'SMSG' THEN '' ELSE sender_id END, ''
            FROM user_messages WHERE player_id = @me AND answered = 0
            ORDER BY 4 DESC, 1 DESC LIMIT @max;
            """, ("@me", call.PlayerId), ("@max", MaxInbox));
        var list = new JsonArray();
        await using var r = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false))
        {
            list.Add(new JsonObject
            {
                ["mid"] = r.GetString(0),
                ["message"] = r.GetString(2),
                ["timeMilisec"] = r.GetInt64(3),
                ["type"] = r.GetString(1),
                ["uid"] = r.GetString(4),
                ["cid"] = r.GetString(5),
            });
        }
        return FunctionResult.List(list);
    }

    /// <summary>"submitUserMessage" {"uid" (recipient), "type", "message" (ignored), "timeStr"}: the stored message's mid.</summary>
    private async Task<FunctionResult> SubmitAsync(FunctionCall call, CancellationToken ct)
    {
        var kind = call.GetText("type");
        // A missing type is null and is refused here too, and so is SMSG, so no player can submit
        // a system message. The switch below relies on this: only UF is left for its default
        // branch.
        if (kind is not (FriendRequest or FriendAccept or FriendReject or Unfriend))
        {
            return Invalid("The game sends only FR, FRA, FRR and UF messages.");
        }
        if (Id(call, "uid") is not { } recipient)
        {
            return Invalid($"\"uid\" must name the recipient, a text of 1 to {MaxId} characters.");
        }
        // Compared before the transaction opens; past this point the pair is two different ids.
        if (recipient == call.PlayerId)
        {
            return Invalid("Nobody befriends themselves.");
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        // Every check below runs in the same transaction as the write it permits, so the facts
        // checked and the rows written belong together.
        await using var t = await ClanStore.BeginWriteAsync(c).ConfigureAwait(false);
        if (await _clans.FactsAsync(c, t, call.PlayerId, ct).ConfigureAwait(false) is not { } me)
        {
            return FunctionResult.Fail(ErrorCodes.NotFound, "The signed-in account is not in the store.");
        }
        if (!await GrantStore.PlayerExistsAsync(c, t, recipient, ct).ConfigureAwait(false))
        {
            return FunctionResult.Fail(ErrorCodes.NotFound, $"There is no player \"{recipient}\".");
        }
        // Fields are joined with "|" and the last is followed by one too, for example
        // "p7|Ann|12|3|". The payload's "message" is never read. The invariant culture keeps the
        // numbers the same whatever the server's locale.
        var body = string.Create(CultureInfo.InvariantCulture, $"{me.PlayerId}|{ClanText.Plain(me.Nickname)}|{me.Level}|{me.FlagId}|");
        var now = _clans.NowMs;
        // Read before the switch because a request needs it false and an unfriend needs it true;
        // the answers do not use it.
        var linked = await LinkedAsync(c, t, call.PlayerId, recipient, ct).ConfigureAwait(false);
        string mid;
        switch (kind)
        {
            case FriendRequest:
                if (linked)
                {
                    return Denied("You are friends already.");
                }
                // The recipient is left out of the count: a saved list of 100 that already names
                // them counts 99 and passes.
                if (await ListFullWithoutAsync(c, t, call.PlayerId, recipient, ct).ConfigureAwait(false))
                {
                    return FriendListFull;
                }
                // Requests to this recipient are not counted, so a sender with 100 waiting, one of
                // them to this player, counts 99 and can still renew it. COUNT always returns a
                // row, hence the "!".
                if ((long)(await SocialSql.ScalarAsync(c, t, """
                    SELECT COUNT(*) FROM user_messages WHERE sender_id = @me AND kind = 'FR' AND answered = 0 AND player_id <> @to;
                    """, ct, ("@me", call.PlayerId), ("@to", recipient)).ConfigureAwait(false))! >= MaxFriends)
                {
                    // Nobody fills strangers' inboxes: requests beyond what a friend list could take wait for answers first.
                    return Denied($"{MaxFriends} of your friend requests wait for an answer already.");
                }
                // A repeated request renews the pending one instead of doubling it.
                if (await SocialSql.ScalarAsync(c, t, """
                    SELECT id FROM user_messages WHERE player_id = @to AND sender_id = @me AND kind = 'FR' AND answered = 0 ORDER BY id LIMIT 1;
                    """, ct, ("@to", recipient), ("@me", call.PlayerId)).ConfigureAwait(false) is long pending)
                {
                    // The row keeps its id, so the mid the game holds stays valid, and
                    // NoticeAsync, which keys its notice on that id, does not announce the renewed
                    // request again. The new time moves it up in the inbox.
                    await SocialSql.ExecuteAsync(c, t, "UPDATE user_messages SET message = @m, created_at = @now WHERE id = @id;", ct,
                        ("@m", body), ("@now", now), ("@id", pending)).ConfigureAwait(false);
                    mid = UserMid(pending);
                }
                else
                {
                    mid = await SocialSql.PutMessageAsync(c, t, recipient, call.PlayerId, kind, body, now, ct).ConfigureAwait(false);
                }
                break;

            // Only an acceptance needs room in the list; a rejection adds nobody, so a player with
            // a full list can still reject.
            case FriendAccept or FriendReject:
                // Only an answer to a request the recipient really sent to the caller.
                if (kind == FriendAccept && await ListFullWithoutAsync(c, t, call.PlayerId, recipient, ct).ConfigureAwait(false))
                {
                    return FriendListFull;
                }
                // The roles are turned round here: the caller is the one who received the request
                // and the recipient is the one who sent it. The number of changed rows is the
                // proof that a request was pending, so answering a second time changes 0 rows and
                // is refused below.
                var answered = await SocialSql.ExecuteAsync(c, t, """
                    UPDATE user_messages SET answered = 1 WHERE player_id = @me AND sender_id = @from AND kind = 'FR' AND answered = 0;
                    """, ct, ("@me", call.PlayerId), ("@from", recipient)).ConfigureAwait(false);
                if (answered == 0)
                {
                    return Denied("There is no pending friend request from that player to answer.");
                }
                if (kind == FriendAccept)
                {
                    var (low, high) = Pair(call.PlayerId, recipient);
                    // When both players had asked each other, the second acceptance finds the link
                    // already there; the conflict clause lets it pass and still send its message.
                    await SocialSql.ExecuteAsync(c, t, "INSERT INTO friend_links (low_id, high_id) VALUES (@l, @h) ON CONFLICT DO NOTHING;", ct,
                        ("@l", low), ("@h", high)).ConfigureAwait(false);
                }
                mid = await SocialSql.PutMessageAsync(c, t, recipient, call.PlayerId, kind, body, now, ct).ConfigureAwait(false);
                break;

            // Unfriend.
            default:
                if (!linked)
                {
                    return Denied("That player is not your friend.");
                }
                var (l, h) = Pair(call.PlayerId, recipient);
                // Clears every source LinkedAsync reads: the link and the saved entries in both
                // directions. If one were left, the two would still count as friends and a new
                // request would be refused.
                await SocialSql.ExecuteAsync(c, t, """
                    DELETE FROM friend_links WHERE low_id = @l AND high_id = @h;
                    DELETE FROM friend_lists WHERE (player_id = @me AND friend_id = @to) OR (player_id = @to AND friend_id = @me);
                    """, ct, ("@l", l), ("@h", h), ("@me", call.PlayerId), ("@to", recipient)).ConfigureAwait(false);
                mid = await SocialSql.PutMessageAsync(c, t, recipient, call.PlayerId, kind, body, now, ct).ConfigureAwait(false);
                break;
        }
        // The stored message and the change it reports are committed together; the refusals above
        // return before this and keep nothing.
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Text(mid);
    }

    /// <summary>
    /// Puts two ids in one fixed order so that a friendship is one row whoever asks: ("b7", "a3")
    /// and ("a3", "b7") both give low "a3", high "b7". Stored rows depend on the ordinal
    /// comparison; another ordering could miss them.
    /// </summary>
    private static (string Low, string High) Pair(string a, string b) => string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a);

    /// <summary>Friends as this back end knows it: an accepted request between them, or either saved list naming the other.</summary>
    private static async Task<bool> LinkedAsync(DbConnection c, DbTransaction t, string a, string b, CancellationToken ct)
    {
        // friend_links needs the ordered pair, while friend_lists has a direction and is tested
        // both ways round.
        var (low, high) = Pair(a, b);
        return await SocialSql.ScalarAsync(c, t, """
            SELECT 1 WHERE EXISTS (SELECT 1 FROM friend_links WHERE low_id = @l AND high_id = @h)
                OR EXISTS (SELECT 1 FROM friend_lists WHERE (player_id = @a AND friend_id = @b) OR (player_id = @b AND friend_id = @a));
            """, ct, ("@l", low), ("@h", high), ("@a", a), ("@b", b)).ConfigureAwait(false) is not null;
    }

    /// <summary>The newest id the query finds for the pair, as text; null when none.</summary>
    private static async Task<string?> LatestAsync(DbConnection c, DbTransaction t, string query, string to, string me, CancellationToken ct) =>
        await SocialSql.ScalarAsync(c, t, query + " ORDER BY id DESC LIMIT 1;", ct, ("@to", to), ("@me", me)).ConfigureAwait(false) is long id
            ? id.ToString(CultureInfo.InvariantCulture)
            : null;

    /// <summary>
    /// Joins the membership table to itself on the clan, so a player without a clan matches nobody.
    /// </summary>
    private static async Task<bool> ClanmatesAsync(DbConnection c, DbTransaction t, string a, string b, CancellationToken ct) =>
        await SocialSql.ScalarAsync(c, t, """
            SELECT 1 FROM clan_members x JOIN clan_members y ON y.clan_id = x.clan_id WHERE x.player_id = @a AND y.player_id = @b;
            """, ct, ("@a", a), ("@b", b)).ConfigureAwait(false) is not null;

    /// <summary>
    /// Counts the saved list only, not friend_links, and leaves out the other player so that
    /// someone already listed does not take up a second place.
    /// </summary>
    private static async Task<bool> ListFullWithoutAsync(DbConnection c, DbTransaction t, string playerId, string other, CancellationToken ct)
    {
        var count = (long)(await SocialSql.ScalarAsync(c, t, "SELECT COUNT(*) FROM friend_lists WHERE player_id = @p AND friend_id <> @o;", ct,
            ("@p", playerId), ("@o", other)).ConfigureAwait(false))!;
        return count >= MaxFriends;
    }

    /// <summary>"deleteUserMessage" {"mid", "uid"}: deletes a message of the caller's inbox or one the caller sent.</summary>
    private async Task<FunctionResult> DeleteAsync(FunctionCall call, CancellationToken ct)
    {
        var mid = call.GetText("mid") ?? "";
        // The table name is put into the SQL text below, which is possible because it can only be
        // one of these two literals; the id goes in as a parameter.
        var table = mid.StartsWith("um", StringComparison.Ordinal) ? "user_messages" : mid.StartsWith("cl", StringComparison.Ordinal) ? "clan_letters" : null;
        // The slice is reached only when a prefix matched, so the mid has at least two characters.
        // "um42" gives 42; "um" alone and "um4x" give no id and answer as unknown.
        if (table is null || GrantService.ParseId(mid[2..]) is not { } id)
        {
            return FunctionResult.Fail(ErrorCodes.NotFound, $"There is no message \"{mid}\".");
        }
        var claimed = LeaguePayload.Text(call, "uid", MaxId) ?? "";
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = await ClanStore.BeginWriteAsync(c).ConfigureAwait(false);
        string owner, sender;
        // The block disposes the reader and its command before the DELETE uses the same
        // connection.
        await using (var find = SocialSql.Command(c, t, $"SELECT player_id, sender_id FROM {table} WHERE id = @id;", ("@id", id)))
        {
            await using var r = await find.ExecuteReaderAsync(ct).ConfigureAwait(false);
            if (!await r.ReadAsync(ct).ConfigureAwait(false))
            {
                return FunctionResult.Fail(ErrorCodes.NotFound, $"There is no message \"{mid}\".");
            }
            (owner, sender) = (r.GetString(0), r.GetString(1));
        }
        var mayDelete = call.PlayerId == owner || call.PlayerId == sender;
        // "uid" may be left out, or name the caller or the inbox's owner. For a message from p1 to
        // p2, p1 may send "", "p1" or "p2", but "p3" is refused even though p1 may delete it.
        var namesOwnInbox = claimed.Length == 0 || claimed == call.PlayerId || claimed == owner;
        if (!mayDelete || !namesOwnInbox)
        {
            return Denied("Only the inbox's owner or the message's sender deletes a message.");
        }
        await SocialSql.ExecuteAsync(c, t, $"DELETE FROM {table} WHERE id = @id;", ct, ("@id", id)).ConfigureAwait(false);
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Text(ClanService.Success);
    }

    /// <summary>"saveUserFriendList" {"uid", "friendListJSON"}: the back end's copy of the caller's friend list.</summary>
    private async Task<FunctionResult> SaveFriendsAsync(FunctionCall call, CancellationToken ct)
    {
        if (LeaguePayload.OtherPlayer(call, "A friend list is saved") is { } refused)
        {
            return refused;
        }
        List<string>? ids = null;
        try
        {
            // One bad entry (a number, a null, an empty or overlong text) refuses the whole list.
            // A missing or empty text fails to parse and ends in the empty catch with ids still
            // null. An empty array is valid and clears the saved list.
            ids = JsonNode.Parse(call.GetText("friendListJSON") ?? "") is JsonArray array
                && array.All(n => n is JsonValue v && v.TryGetValue<string>(out var s) && s.Length is > 0 and <= MaxId)
                ? array.Select(n => n!.GetValue<string>()).ToList()
                : null;
        }
        catch (JsonException)
        {
        }
        if (ids is null)
        {
            return Invalid($"\"friendListJSON\" must be a JSON array of player ids (texts of 1 to {MaxId} characters).");
        }
        // Done before the size check, so 101 entries that include the caller or one repeat come to
        // 100 and are accepted.
        ids = ids.Where(f => f != call.PlayerId).Distinct(StringComparer.Ordinal).ToList();
        if (ids.Count > MaxFriends)
        {
            return Invalid($"A friend list holds at most {MaxFriends} players.");
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = await ClanStore.BeginWriteAsync(c).ConfigureAwait(false);
        // The new list replaces the old one entirely; as both steps share the transaction, a
        // failure part-way keeps the old list.
        await SocialSql.ExecuteAsync(c, t, "DELETE FROM friend_lists WHERE player_id = @me;", ct, ("@me", call.PlayerId)).ConfigureAwait(false);
        var saved = 0;
        foreach (var friend in ids)
        {
            // Selecting from players makes an unknown id insert 0 rows instead of failing, so
            // "saved" can be lower than the number of ids sent.
            saved += await SocialSql.ExecuteAsync(c, t, "INSERT INTO friend_lists (player_id, friend_id) SELECT @me, id FROM players WHERE id = @f;", ct,
                ("@me", call.PlayerId), ("@f", friend)).ConfigureAwait(false);
        }
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Map(new JsonObject { ["saved"] = saved });
    }

    /// <summary>
    /// "sendPushNotifToUser" {"uid", "title", "message"}: the title and text are not the caller's to choose;
    /// the back end sends its own notice, once per pending request or invitation, at most 20 an hour.
    /// </summary>
    private async Task<FunctionResult> NoticeAsync(FunctionCall call, CancellationToken ct)
    {
        if (Id(call, "uid") is not { } recipient)
        {
            return Invalid($"\"uid\" must name the recipient, a text of 1 to {MaxId} characters.");
        }
        string? notice = null;
        string name;
        // The block closes the transaction and connection before the push goes out.
        await using (var c = await _clans.OpenAsync(ct).ConfigureAwait(false))
        {
            await using var t = await ClanStore.BeginWriteAsync(c).ConfigureAwait(false);
            // What the caller may announce to that player, first match first; each is announced once.
            var reasons = new List<(string Notice, string About)>();
            // Each query ends inside its WHERE clause because LatestAsync appends the ordering and
            // the limit. The row id goes into the "about" key, such as "FR:17", so one notice
            // belongs to one stored row.
            if (await LatestAsync(c, t, "SELECT id FROM user_messages WHERE player_id = @to AND sender_id = @me AND kind = 'FR' AND answered = 0", recipient, call.PlayerId, ct).ConfigureAwait(false) is { } request)
            {
                reasons.Add(("friendRequest", "FR:" + request));
            }
            if (await LatestAsync(c, t, "SELECT id FROM clan_letters WHERE player_id = @to AND sender_id = @me AND kind = 'INVT'", recipient, call.PlayerId, ct).ConfigureAwait(false) is { } invitation)
            {
                reasons.Add(("clanInvite", "INVT:" + invitation));
            }
            if (await LatestAsync(c, t, "SELECT id FROM user_messages WHERE player_id = @to AND sender_id = @me AND kind = 'FRA'", recipient, call.PlayerId, ct).ConfigureAwait(false) is { } accepted)
            {
                reasons.Add(("friendAccepted", "FRA:" + accepted));
            }
            // The last reason added, so it is tried only after the others. The key holds the
            // window number: times 1,199,999 and 1,200,000 ms fall in windows 1 and 2, so the
            // windows follow the clock, not the previous notice.
            if (await LinkedAsync(c, t, call.PlayerId, recipient, ct).ConfigureAwait(false) || await ClanmatesAsync(c, t, call.PlayerId, recipient, ct).ConfigureAwait(false))
            {
                // A match invitation lives on the chat link, not here: between friends or clanmates one
                // such notice per pair every ten minutes.
                reasons.Add(("matchInvite", string.Create(CultureInfo.InvariantCulture, $"MATCH:{recipient}:{_clans.NowMs / MatchNoticeEveryMs}")));
            }
            if (reasons.Count == 0)
            {
                return Denied("A notice goes only with your pending friend request or clan invitation to that player, your answer to their request, or to a friend or clanmate.");
            }
            var now = _clans.NowMs;
            // Counts the caller's notices to all recipients over the past 3,600,000 ms. With 19
            // counted, one more may go; at 20 the call is refused, even if its reasons were all
            // announced before.
            var lastHour = (long)(await SocialSql.ScalarAsync(c, t, "SELECT COUNT(*) FROM notices_sent WHERE sender_id = @me AND created_at > @since;", ct,
                ("@me", call.PlayerId), ("@since", now - 3_600_000)).ConfigureAwait(false))!;
            if (lastHour >= NoticesPerHour)
            {
                return FunctionResult.Fail(ErrorCodes.RateLimited, $"At most {NoticesPerHour} notices an hour; try again later.");
            }
            foreach (var (kind, about) in reasons)
            {
                // The insert both tests and records: 1 row means this reason is new, 0 means it
                // was announced before and the next is tried. With FR:17 and INVT:5 open, the
                // first call sends friendRequest, the second clanInvite, and a third finds nothing
                // new.
                if (await SocialSql.ExecuteAsync(c, t, "INSERT INTO notices_sent (sender_id, about, created_at) VALUES (@me, @about, @now) ON CONFLICT DO NOTHING;", ct,
                    ("@me", call.PlayerId), ("@about", about), ("@now", now)).ConfigureAwait(false) == 1)
                {
                    notice = kind;
                    break;
                }
            }
            // Reasons exist but all were announced already: the call succeeds with "sent" false,
            // and there is nothing to commit.
            if (notice is null)
            {
                return FunctionResult.Map(new JsonObject { ["sent"] = false });
            }
            // The name shown comes from the caller's stored record, not the payload; it is empty
            // when there is no such record.
            name = ClanText.Plain((await _clans.FactsAsync(c, t, call.PlayerId, ct).ConfigureAwait(false))?.Nickname ?? "");
            await t.CommitAsync(ct).ConfigureAwait(false);
        }
        // Sent only after the notice is committed, so no push goes out for a record that was
        // rolled back. If the send throws, the record stays, and a later call does not repeat that
        // reason.
        await _push.SendAsync(recipient, "notice", new Dictionary<string, string> { ["notice"] = notice, ["from"] = name }, ct).ConfigureAwait(false);
        return FunctionResult.Map(new JsonObject { ["sent"] = true });
    }
}
