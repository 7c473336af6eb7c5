/*
 * Carries out operator commands given as a list of words. RunAsync picks a branch by the first
 * word and the word count, works through the grant, feedback and clan stores, writes the outcome
 * to the given writer and returns 0 when done or 1 when refused or misused. Pairs turns KEY=VALUE
 * words into goods before anything is stored, and Describe turns them back into text for the
 * answer. The system-message branch opens its own connection and write transaction here, while the
 * other commands leave that to GrantStore and FeedbackService.
 */
using System.Globalization;
using Zorbex.Server.Clans;
using Zorbex.Server.Push;
using Zorbex.Server.Store;

namespace Zorbex.Server.Social;

/// <summary>The operator's "grant", "grants", "feedback list", "feedback reply" and "system-message" commands.</summary>
public static class SocialCommand
{
    public const string Usage = """
          grant PLAYER KEY=VALUE [KEY=VALUE ...]  give a player goods (keys gold, silver, chest, premium, bundle, robot,
                                                  gun, league, level, restore, bp, profile, skin, each optionally with a
                                                  suffix such as gold1); a bad pair refuses the whole grant
          grants PLAYER                           list a player's grants and whether the game applied them
          feedback list                           list the feedback not yet answered
          feedback reply ID [KEY=VALUE ...] -- TEXT
                                                  answer a feedback; the goods, if any, are given as one grant
          system-message PLAYER TEXT [-- https://LINK]
                                                  put a message from the game in a player's inbox
        """;

    /// <summary>
    /// Looks at the first word only and is case-sensitive, so a bare "feedback" passes here and
    /// then gets the usage text and 1 from RunAsync. A new command needs its word here and a branch
    /// there.
    /// </summary>
    public static bool IsCommand(string word) => word is "grant" or "grants" or "feedback" or "system-message";

    /// <summary>
    /// The list must hold at least the command word, since words[0] is read unchecked.
    /// </summary>
    public static async Task<int> RunAsync(DataStore store, PushService push, TimeProvider time, IReadOnlyList<string> words, TextWriter output, CancellationToken ct)
    {
        var grants = new GrantStore(store, push, time);
        var clans = new ClanStore(store, time);
        switch (words[0])
        {
            case "grant" when words.Count >= 3:
                // One malformed word makes Pairs return null, so the whole grant stops before
                // GiveAsync is called.
                if (Pairs(words.Skip(2)) is not { } pairs)
                {
                    await output.WriteLineAsync("Goods are written KEY=VALUE.");
                    return 1;
                }
                var (id, refusal) = await grants.GiveAsync(words[1], "operator", pairs, ct);
                await output.WriteLineAsync(refusal ?? $"Grant {id} for {words[1]}: {Describe(pairs)}.");
                return refusal is null ? 0 : 1;

            case "grants" when words.Count == 2:
                var list = await grants.ListAsync(words[1], pendingOnly: false, ct);
                if (list.Count == 0)
                {
                    await output.WriteLineAsync($"No grants for {words[1]}.");
                }
                foreach (var grant in list)
                {
                    await output.WriteLineAsync($"{grant.Id,8}  {(grant.Acknowledged ? "applied" : "waiting"),-8} {grant.Source,-9} {Describe(grant.Pairs)}");
                }
                return 0;

            case "feedback" when words.Count == 2 && words[1] == "list":
                var feedback = new FeedbackService(clans, grants);
                var open = await feedback.UnansweredAsync(ct);
                if (open.Count == 0)
                {
                    await output.WriteLineAsync("No feedback waits for an answer.");
                }
                foreach (var f in open)
                {
                    // The Unix time converts to offset zero, so the listed time is UTC.
                    var when = DateTimeOffset.FromUnixTimeMilliseconds(f.CreatedAtMs).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                    await output.WriteLineAsync($"{f.Id,6}  {when}  {f.PlayerId} ({f.Nickname}): {f.Message.ReplaceLineEndings(" ")}");
                }
                return 0;

            // The shortest form, "feedback reply ID -- TEXT", has five words; the marker is looked
            // for only after the ID.
            case "feedback" when words.Count >= 5 && words[1] == "reply" && words.Skip(3).Contains("--"):
                // For "feedback reply 7 gold=5 -- Thank you" split is 4, so one word is read as
                // goods and the text starts at index 5. Without goods split is 3 and Pairs gets no
                // words, which yields an empty list and not null. A later "--" stays in the text.
                var split = words.ToList().IndexOf("--", 3);
                if (GrantService.ParseId(words[2]) is not { } feedbackId || Pairs(words.Skip(3).Take(split - 3)) is not { } goods)
                {
                    await output.WriteLineAsync("Usage: feedback reply ID [KEY=VALUE ...] -- TEXT");
                    return 1;
                }
                var (replyId, why) = await new FeedbackService(clans, grants).AnswerAsync(feedbackId, string.Join(' ', words.Skip(split + 1)), goods, ct);
                await output.WriteLineAsync(why ?? (goods.Count > 0 ? $"Answer {replyId} sent with {Describe(goods)}." : $"Answer {replyId} sent."));
                return why is null ? 0 : 1;

            case "system-message" when words.Count >= 3:
                var cut = words.ToList().IndexOf("--", 2);
                var text = ClanText.Plain(string.Join(' ', cut < 0 ? words.Skip(2) : words.Skip(2).Take(cut - 2))).Trim();
                var link = cut < 0 ? "" : string.Join(' ', words.Skip(cut + 1)).Trim();
                // The length is taken after Plain and Trim, so the limit holds for the text that
                // is stored. A marker with nothing after it counts as no link.
                if (text.Length is 0 or > 500 || (link.Length > 0 && !IsHttps(link)))
                {
                    await output.WriteLineAsync("A system message is 1 to 500 characters, with an optional https:// link.");
                    return 1;
                }
                await using (var c = await store.OpenAsync(ct))
                {
                    // The player check and the insert share one write transaction. Returning early
                    // disposes it uncommitted, so nothing is kept.
                    await using var t = await ClanStore.BeginWriteAsync(c);
                    if (!await GrantStore.PlayerExistsAsync(c, t, words[1], ct))
                    {
                        await output.WriteLineAsync($"No player is named \"{words[1]}\".");
                        return 1;
                    }
                    // The link follows the text after a "|". IsHttps refuses a link holding that
                    // sign, so in a body with a link the last "|" is the separator.
                    var mid = await SocialSql.PutMessageAsync(c, t, words[1], "", InboxService.SystemMessage, link.Length > 0 ? text + "|" + link : text,
                        time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
                    await t.CommitAsync(ct);
                    await output.WriteLineAsync($"System message {mid} for {words[1]}.");
                }
                return 0;

            default:
                await output.WriteLineAsync(Usage);
                return 1;
        }
    }

    private static bool IsHttps(string link) =>
        link.Length <= 500 && !link.Contains('|', StringComparison.Ordinal) && Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>
    /// Null means a malformed word and an empty list means no words; the reply command relies on
    /// the difference.
    /// </summary>
    private static List<KeyValuePair<string, string>>? Pairs(IEnumerable<string> words)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var word in words)
        {
            var split = word.IndexOf('=', StringComparison.Ordinal);
            // Covers both a missing "=" (-1) and an empty key (0). An empty value passes, and only
            // the first "=" splits: "a=b=c" gives key "a" and value "b=c". Repeated keys are kept
            // in order.
            if (split <= 0)
            {
                return null;
            }
            pairs.Add(new(word[..split], word[(split + 1)..]));
        }
        return pairs;
    }

    private static string Describe(IEnumerable<KeyValuePair<string, string>> pairs) => string.Join(", ", pairs.Select(p => p.Key + "=" + p.Value));
}
