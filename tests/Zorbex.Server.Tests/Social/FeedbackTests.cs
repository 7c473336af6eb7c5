/*
 * Follows player feedback from submission through an operator's answer to the moment the game
 * marks that answer as shown, and checks the limits on submitting. Players call the backend
 * through DataAsync, which gives the result, or OutcomeAsync, which gives an outcome as text,
 * while operator steps go through CommandAsync. An answer with goods also creates a grant, and the
 * two are tied by the grant id. Each test case has its own backend, whose clock is moved by hand.
 */
using Zorbex.Server.Tests.Clans;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Social;

[Trait("Category", "Server")]
public sealed class FeedbackTests : IAsyncLifetime
{
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    /// <summary>
    /// The three identifiers that must not be stored all contain the word secret, so one search of
    /// the stored row can find any of them.
    /// </summary>
    private static Dictionary<string, object?> Feedback(string message) => new()
    {
        ["uid"] = "", ["fcmToken"] = "fcm-secret", ["os"] = "linux", ["version"] = "1.0", ["hardwareInfo"] = "HD HM", ["message"] = message,
        ["gameData"] = "{\"level\":7}", ["adId"] = "ad-secret", ["nickname"] = "Ann", ["adjustId"] = "adjust-secret",
    };

    [Fact]
    public async Task An_answer_with_goods_comes_back_with_its_grant_and_is_marked_shown_only_when_the_game_says_so()
    {
        var ann = await _b.SignedInAsync("Ann");
        var eve = await _b.SignedInAsync("Eve");
        var id = (await ann.DataAsync("submitFeedback", Feedback("  My robot lost its gun  "))).GetProperty("feedbackId").GetString()!;
        // The columns are joined into one text, so an identifier that ended up in a different
        // column would be found too.
        Assert.Equal(0, await _b.CountAsync("SELECT COUNT(*) FROM feedback WHERE message || game_data || nickname || os || version || hardware LIKE '%secret%';"));

        var (listed, list) = await _b.CommandAsync("feedback", "list");
        Assert.Equal(0, listed);
        Assert.Contains("My robot lost its gun", list);
        // A quantity that is not a number fails the whole command, and the feedback goes on
        // waiting: the next reply to the same id succeeds.
        Assert.Equal(1, (await _b.CommandAsync("feedback", "reply", id, "gold=abc", "--", "Sorry")).Code);
        // Goods stand before the double dash. The words after it are joined with single spaces,
        // giving "Sorry, here is a gift".
        var (answered, output) = await _b.CommandAsync("feedback", "reply", id, "gold=100", "chest=3", "--", "Sorry,", "here", "is", "a", "gift");
        Assert.True(answered == 0, output);
        Assert.Contains("No feedback waits", (await _b.CommandAsync("feedback", "list")).Output);

        var reply = Assert.Single((await ann.DataAsync("getFeedbackReplies", new { uid = "" })).EnumerateArray());
        // The same goods appear in two forms, as gold|100,chest|3 in the reply and as separate
        // pairs in the grant below.
        Assert.Equal(("Sorry, here is a gift", "gold|100,chest|3"), (reply.GetProperty("replyMessage").GetString(), reply.GetProperty("replyData").GetString()));
        var grantId = reply.GetProperty("grantId").GetString();
        var grant = Assert.Single((await ann.DataAsync("getPendingGrants", new { })).EnumerateArray());
        Assert.Equal((grantId, "feedback"), (grant.GetProperty("grantId").GetString(), grant.GetProperty("source").GetString()));
        Assert.Equal(["gold=100", "chest=3"], grant.Pairs());

        // Until marked shown the answer comes again; someone else's marking changes nothing.
        var keys = $"{{\"keyList\":[\"{reply.GetProperty("id").GetString()}\"]}}";
        // Eve's call does not fail; it reports 0 marked, and Ann's answer is still there
        // afterwards.
        Assert.Equal(0, (await eve.DataAsync("feedbackRepliesShown", new { keyListJSON = keys })).GetProperty("marked").GetInt32());
        Assert.Single((await ann.DataAsync("getFeedbackReplies", new { uid = "" })).EnumerateArray());
        // Marked before its goods were applied, it stays unread.
        var early = await ann.DataAsync("feedbackRepliesShown", new { keyListJSON = keys });
        // Nothing is marked and one key is reported as waiting, because the grant has not been
        // acknowledged. This order keeps an answer visible until its goods have arrived.
        Assert.Equal((0, 1), (early.GetProperty("marked").GetInt32(), early.GetProperty("waiting").GetArrayLength()));
        Assert.Single((await ann.DataAsync("getFeedbackReplies", new { uid = "" })).EnumerateArray());
        // Acknowledging the grant is what unlocks the marking: the same keys now give 1, and the
        // list of answers is empty.
        await ann.DataAsync("acknowledgeGrants", new { grantIds = new[] { grantId } });
        Assert.Equal(1, (await ann.DataAsync("feedbackRepliesShown", new { keyListJSON = keys })).GetProperty("marked").GetInt32());
        Assert.Empty((await ann.DataAsync("getFeedbackReplies", new { uid = "" })).EnumerateArray());
        // Naming another player's id is refused outright, unlike marking a foreign key, which only
        // has no effect.
        Assert.Equal("permission-denied", await eve.OutcomeAsync("getFeedbackReplies", new { uid = ann.Id }));
    }

    [Fact]
    public async Task Feedback_is_bounded_and_limited_per_day()
    {
        var ann = await _b.SignedInAsync("Ann");
        // Each refused call breaks one bound: a single letter between spaces, a message of 2,001
        // characters, a version of 65.
        Assert.Equal("invalid-argument", await ann.OutcomeAsync("submitFeedback", Feedback(" a ")));
        Assert.Equal("invalid-argument", await ann.OutcomeAsync("submitFeedback", Feedback(new string('x', 2001))));
        var huge = Feedback("fine");
        huge["version"] = new string('v', 65);
        Assert.Equal("invalid-argument", await ann.OutcomeAsync("submitFeedback", huge));
        for (var i = 0; i < 10; i++)
        {
            // Here "map" is the outcome of an accepted call, where a refused one gives its error
            // code. Ten notes pass and the next is limited.
            Assert.Equal("map", await ann.OutcomeAsync("submitFeedback", Feedback("note " + i)));
        }
        Assert.Equal("rate-limited", await ann.OutcomeAsync("submitFeedback", Feedback("one more")));
        // A hundredth of a day, about 14 minutes, is added so that the clock is clearly past a
        // full day since the last accepted note.
        _b.Clock.Advance(TimeSpan.FromDays(1.01));
        Assert.Equal("map", await ann.OutcomeAsync("submitFeedback", Feedback("next day")));
    }
}
