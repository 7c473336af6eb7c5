/*
 * Checks through saveNickname and queryNickname which names a player may take, when two names
 * count as the same, and what a query gives away. Tests sign players in on a back end of their
 * own, save with SaveAsync and read back with NameOfAsync, because a refused save must also leave
 * the held name unchanged. The refusals are told apart by status: 400 for a name that breaks the
 * rules, 409 for one already held, and 403 for acting on another player's account. An empty name
 * in a reply means that none is held.
 */
using System.Text.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests.Profiles;

[Trait("Category", "Server")]
public sealed class NicknameTests : IAsyncLifetime
{
    /// <summary>
    /// A name of the generated form: \"Pilot \", eight lower-case letters or digits, then a number
    /// from 1 to 46, here k3x9q0ab and 17. The cases below try both ends of that range and the
    /// values just outside it.
    /// </summary>
    private const string Generated = "Pilot k3x9q0ab17";

    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// An empty key stands for the caller's own account; a player id there names the account to be
    /// renamed.
    /// </summary>
    private static Task<(int Status, JsonElement Body)> SaveAsync(HttpClient client, string nickname, string key = "") =>
        client.CallAsync("saveNickname", new { key, nickname });

    /// <summary>
    /// With key and nickname both empty, the query asks for the caller's own name, and the answer
    /// is an empty string while none is saved.
    /// </summary>
    private static async Task<string> NameOfAsync(HttpClient client) =>
        (await client.CallAsync("queryNickname", new { key = "", nickname = "" })).Body.GetProperty("data").GetProperty("nickname").GetString()!;

    /// <summary>
    /// The barred words count only at the start, so \"Copilot\" passes, and \"bot\" passes because
    /// no blank follows it. The generated form is an exception to the \"pilot\" rule: \"Pilot
    /// K3X9Q0AB17\" misses the form by its capitals and is refused.
    /// </summary>
    [Theory]
    // Emptiness, length and characters.
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("abcdefghijklmnopqrstu", false)] // 21
    [InlineData("  abcdefghijklmnopqrst  ", true)] // 20 once trimmed
    [InlineData("Ace|King", false)]
    [InlineData("Ace\tKing", false)]
    [InlineData("Ace\u202EgniK", false)] // a direction override would show the letters reversed
    [InlineData("Ace\u200BKing", false)] // a zero-width blank
    // The name rule: trimmed and lower-cased, no "pilot", "bot " (with the blank) or "fuck" at the start.
    [InlineData("  PILOT7", false)]
    [InlineData("pilot", false)]
    [InlineData("bot x", false)]
    [InlineData("BOT Ace", false)]
    [InlineData("Fuckx", false)]
    [InlineData("\uFF30\uFF29\uFF2C\uFF2F\uFF34 x", false)] // full-width letters are the same word
    [InlineData("bot\u00A0x", false)] // a no-break space is the same blank
    [InlineData("botx", true)]
    [InlineData("bot", true)]
    [InlineData("Copilot", true)]
    [InlineData("Ace", true)]
    [InlineData("Çağrı", true)]
    // The generated pilot name, taken at registration only in its exact form.
    [InlineData(Generated, true)]
    [InlineData("Pilot k3x9q0ab1", true)]
    [InlineData("Pilot k3x9q0ab46", true)]
    [InlineData("Pilot k3x9q0ab47", false)]
    [InlineData("Pilot k3x9q0ab0", false)]
    [InlineData("Pilot K3X9Q0AB17", false)]
    [InlineData("Pilot k3x9-0ab17", false)]
    public async Task A_first_name_is_taken_or_refused_by_the_rules(string nickname, bool taken)
    {
        var (player, client) = await _backend.SignInAsync();

        var (status, body) = await SaveAsync(client, nickname);

        if (taken)
        {
            Assert.Equal(200, status);
            Assert.Equal(player, body.GetProperty("data").GetProperty("key").GetString());
            // The name is kept as typed apart from the outer blanks; folding to lower case serves
            // the comparison and does not change what is shown.
            Assert.Equal(nickname.Trim(), await NameOfAsync(client));
        }
        else
        {
            Assert.Equal(400, status);
            Assert.Equal(ErrorCodes.InvalidArgument, body.ErrorCode());
            Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetProperty("message").GetString()));
            // The account is new, so an empty name proves that the refused one was not saved.
            Assert.Equal("", await NameOfAsync(client));
        }
    }

    [Fact]
    public async Task A_name_that_is_no_text_is_refused()
    {
        var (_, client) = await _backend.SignInAsync();
        // The nickname is missing, an object and an array in turn. Each must be refused as a bad
        // argument rather than be turned into text or fail as a server error.
        foreach (var payload in new object[] { new { key = "" }, new { key = "", nickname = new { a = 1 } }, new { key = "", nickname = new[] { "Ace" } } })
        {
            var (status, body) = await client.CallAsync("saveNickname", payload);
            Assert.Equal((400, ErrorCodes.InvalidArgument), (status, body.ErrorCode()));
        }
        Assert.Equal("", await NameOfAsync(client));
    }

    [Fact]
    public async Task The_generated_name_is_taken_at_registration_and_refused_as_a_rename_from_a_proper_name()
    {
        var (_, client) = await _backend.SignInAsync();
        // The order matters: a generated name is accepted while the account has no name or only a
        // generated one, and \"Ace\" ends that.
        Assert.Equal(200, (await SaveAsync(client, Generated)).Status);
        // A failed registration tried again with a new generated name.
        Assert.Equal(200, (await SaveAsync(client, "Pilot zz00zz0012")).Status);
        Assert.Equal(200, (await SaveAsync(client, "Ace")).Status);

        // The very text accepted at the start is refused now, so the refusal depends on the name
        // held and not on the form of the new one.
        var (status, body) = await SaveAsync(client, Generated);

        Assert.Equal(400, status);
        Assert.Equal(ErrorCodes.InvalidArgument, body.ErrorCode());
        Assert.Equal("Ace", await NameOfAsync(client));
        // The name the player gave up is free for anyone again.
        var (_, other) = await _backend.SignInAsync("other");
        // The second generated name was given up when \"Ace\" was saved, and for the other account
        // this is a first name, so the generated form is allowed.
        Assert.Equal(200, (await SaveAsync(other, "Pilot zz00zz0012")).Status);
    }

    [Fact]
    public async Task A_name_is_unique_on_its_trimmed_folded_form_and_its_holder_may_save_it_again()
    {
        var (_, alice) = await _backend.SignInAsync("a");
        var (_, bob) = await _backend.SignInAsync("b");
        // The two blanks inside the name are deliberate, since the look-alikes below have only
        // one.
        Assert.Equal(200, (await SaveAsync(alice, "Ace  King")).Status);

        // The spellings differ in case, outer blanks, the number of inner blanks and a full-width
        // first letter. All fold to the name already held and must be answered as taken.
        foreach (var lookAlike in new[] { "ace king", " ACE KING ", "Ace King", "\uFF21ce King" })
        {
            var (status, body) = await SaveAsync(bob, lookAlike);
            Assert.Equal(409, status);
            Assert.Equal(ErrorCodes.AlreadyExists, body.ErrorCode());
            Assert.Equal("This name is taken.", body.GetProperty("error").GetProperty("message").GetString());
        }
        Assert.Equal("", await NameOfAsync(bob));

        // The holder's own entry must not count as a clash. Saving \"ACE KING\" changes only the
        // spelling, and the new spelling is then the one shown.
        Assert.Equal(200, (await SaveAsync(alice, "Ace  King")).Status);
        Assert.Equal(200, (await SaveAsync(alice, "ACE KING")).Status);
        Assert.Equal("ACE KING", await NameOfAsync(alice));
    }

    [Fact]
    public async Task Query_answers_only_the_callers_own_name_or_whether_a_name_is_taken_never_a_key()
    {
        var (alice, aliceClient) = await _backend.SignInAsync("a");
        var (bob, bobClient) = await _backend.SignInAsync("b");
        var (_, carolClient) = await _backend.SignInAsync("c");
        Assert.Equal(200, (await SaveAsync(aliceClient, "Alpha")).Status);
        Assert.Equal(200, (await SaveAsync(bobClient, "Bravo")).Status);

        // Each row gives the one property expected in the answer and its JSON kind. Expected is
        // compared only for text, so the rows about \"taken\" leave it empty.
        var cases = new (object Payload, string Key, JsonValueKind Kind, string Expected)[]
        {
            (new { key = alice, nickname = "" }, "nickname", JsonValueKind.String, "Alpha"),
            (new { key = "", nickname = "" }, "nickname", JsonValueKind.String, "Alpha"),
            (new { key = "", nickname = " bRAVO " }, "taken", JsonValueKind.True, ""), // another's, in any case
            (new { key = "", nickname = "ALPHA" }, "taken", JsonValueKind.False, ""), // the caller's own
            (new { key = "", nickname = "Charlie" }, "taken", JsonValueKind.False, ""), // nobody's
        };
        foreach (var (payload, key, kind, expected) in cases)
        {
            var (status, body) = await aliceClient.CallAsync("queryNickname", payload);
            Assert.Equal(200, status);
            var data = body.GetProperty("data");
            // Comparing the whole list of property names makes an additional field fail the test,
            // so an answer cannot carry a key beside the name.
            Assert.Equal([key], data.EnumerateObject().Select(p => p.Name));
            Assert.Equal(kind, data.GetProperty(key).ValueKind);
            if (kind == JsonValueKind.String)
            {
                Assert.Equal(expected, data.GetProperty(key).GetString());
            }
            var raw = body.GetRawText();
            // Searches the raw body and not just the data, so a player id would be found anywhere
            // in the reply, the caller's own included.
            Assert.DoesNotContain(alice, raw, StringComparison.Ordinal);
            Assert.DoesNotContain(bob, raw, StringComparison.Ordinal);
        }
        Assert.Equal("", await NameOfAsync(carolClient));

        // Asking for another account's name by its key is refused, as is asking about a name in its name.
        foreach (var payload in new object[] { new { key = bob, nickname = "" }, new { key = bob, nickname = "Bravo" } })
        {
            var (status, body) = await aliceClient.CallAsync("queryNickname", payload);
            Assert.Equal(403, status);
            Assert.Equal(ErrorCodes.PermissionDenied, body.ErrorCode());
            // The refusal must not give the name away in its message either, even when the caller
            // already sent it.
            Assert.DoesNotContain("Bravo", body.GetRawText(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_rename_of_another_players_account_is_refused_and_changes_no_name()
    {
        var (_, aliceClient) = await _backend.SignInAsync("a");
        var (bob, bobClient) = await _backend.SignInAsync("b");
        Assert.Equal(200, (await SaveAsync(aliceClient, "Alpha")).Status);
        Assert.Equal(200, (await SaveAsync(bobClient, "Bravo")).Status);

        // \"Zulu\" is valid and held by nobody, so the other player's key is the only reason left
        // for a refusal.
        var (status, body) = await SaveAsync(aliceClient, "Zulu", key: bob);

        Assert.Equal(403, status);
        Assert.Equal(ErrorCodes.PermissionDenied, body.ErrorCode());
        Assert.Equal("Bravo", await NameOfAsync(bobClient));
        Assert.Equal("Alpha", await NameOfAsync(aliceClient));
        // The name was not taken by anyone on the way.
        Assert.False((await bobClient.CallAsync("queryNickname", new { key = "", nickname = "Zulu" })).Body.GetProperty("data").GetProperty("taken").GetBoolean());
    }

    [Fact]
    public async Task Players_racing_for_one_name_leave_exactly_one_holder()
    {
        // One round may happen to run in sequence, so the race is repeated. Each round has new
        // players and a new name, which keeps earlier winners from affecting it.
        for (var round = 0; round < 5; round++)
        {
            var players = new List<HttpClient>();
            for (var i = 0; i < 4; i++)
            {
                players.Add((await _backend.SignInAsync($"racer-{round}-{i}")).Client);
            }
            // Each asks for the same name in its own case; the store's fold makes them one name.
            var name = $"Racer{round}";
            // One spelling for each of the four players: round 0 gives \"Racer0\", \"RACER0\",
            // \"racer0\" and \"Racer0\" between blanks.
            var spellings = new[] { name, name.ToUpperInvariant(), name.ToLowerInvariant(), " " + name + " " };
            // Holds the tasks back until all are queued, so that their calls overlap as far as
            // possible.
            using var start = new ManualResetEventSlim();
            // ToList is needed because Select is lazy: without it the tasks would be created only
            // in WhenAll, after the gate had opened.
            var calls = players.Select((client, i) => Task.Run(async () =>
            {
                start.Wait();
                return await SaveAsync(client, spellings[i]);
            })).ToList();
            start.Set();
            // WhenAll returns the results in the order of the tasks, so an index means the same
            // player in results, spellings and names.
            var results = await Task.WhenAll(calls);

            Assert.Equal(1, results.Count(r => r.Status == 200));
            Assert.All(results.Where(r => r.Status != 200), r => Assert.Equal((409, ErrorCodes.AlreadyExists), (r.Status, r.Body.ErrorCode())));
            var names = new List<string>();
            foreach (var client in players)
            {
                names.Add(await NameOfAsync(client));
            }
            // Finds the winner's index to check that the stored spelling is the winner's own and
            // not that of a player who lost.
            var winner = results.Select((r, i) => (r.Status, i)).Single(r => r.Status == 200).i;
            Assert.Equal(spellings[winner].Trim(), names[winner]);
            // The three others are new accounts and must end with no name at all.
            Assert.Equal(3, names.Count(n => n.Length == 0));
        }
    }
}
