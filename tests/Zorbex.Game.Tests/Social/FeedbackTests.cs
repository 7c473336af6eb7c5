/*
 * Runs the feedback form and the replies panel against fake cloud functions whose handlers share
 * three collections: the answers still to deliver, the acknowledged grant ids and a log of call
 * order. The constructor installs the fake before building the panels; each test then fills in
 * data, steps the host by hand and reads the controls, the recorded calls or the log. An answer
 * travels from fetch through redeeming and acknowledging its goods to being marked shown, which
 * takes it off the list.
 */
using System.Text.Json;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Feedback;
using Zorbex.Game.Core;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;
using Zorbex.Services;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Tests.Social;

/// <summary>The feedback form and support's answers as the home builds them, over a small back end keeping the wire's order.</summary>
public sealed class FeedbackTests : IDisposable
{
    private readonly RecordManagerFixture _record;
    private readonly FakeCloudFunctions _functions;
    private readonly FeedbackFormControl _form;
    private readonly FeedbackRepliesPanelControl _replies;
    /// <summary>
    /// Filled by a test and emptied by the shown handler, so what remains here is what the back end
    /// would deliver again.
    /// </summary>
    private readonly List<Dictionary<string, object?>> _answers = new();
    /// <summary>
    /// A grant id in this set redeems as ACKNOWLEDGED instead of PENDING.
    /// </summary>
    private readonly HashSet<string> _acked = new();
    /// <summary>
    /// Holds only "ack" and "shown"; fetching and redeeming are not logged here.
    /// </summary>
    private readonly List<string> _order = new();

    public FeedbackTests()
    {
        // Static game state outlives a test instance, so it is reset before the fixture is made
        // and once more in Dispose.
        GameStatics.Reset();
        _record = new RecordManagerFixture(1f / 30f);
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        // The fetch handler runs on each call, so it sees answers a test adds after construction.
        // It returns a new list, which keeps the later removal of marked answers from altering a
        // result already handed out.
        _functions = new FakeCloudFunctions(GameStatics.Services(_record.Host))
            .Reply(FeedbackFormControl.SubmitFunction, new Dictionary<string, object?> { ["feedbackId"] = "f1" })
            .On(FeedbackRepliesPanelControl.RepliesFunction, _ => ok(_answers.Cast<object?>().ToList()))
            .On(FeedbackRepliesPanelControl.ShownFunction, p =>
            {
                _order.Add("shown");
                // The ids arrive as JSON text inside the payload, an object whose keyList array
                // names the answers to remove.
                var ids = JsonDocument.Parse((string)p["keyListJSON"]!).RootElement.GetProperty("keyList").EnumerateArray().Select(e => e.GetString()).ToHashSet();
                _answers.RemoveAll(a => ids.Contains((string)a["id"]!));
                return ok(new Dictionary<string, object?> { ["marked"] = (long)ids.Count });
            })
            .On(GrantRedeemer.RedeemFunction, p => ok(new Dictionary<string, object?>
            {
                ["grantId"] = p["grantId"],
                ["state"] = _acked.Contains((string)p["grantId"]!) ? "ACKNOWLEDGED" : "PENDING",
                ["pairs"] = new List<object?> { new Dictionary<string, object?> { ["key"] = "gold", ["value"] = "100" }, new Dictionary<string, object?> { ["key"] = "chest", ["value"] = "3" } },
            }))
            .On(GrantRedeemer.AcknowledgeFunction, p =>
            {
                _order.Add("ack");
                foreach (var id in ((IEnumerable<object?>)p["grantIds"]!).Cast<string>()) _acked.Add(id);
                return ok(new Dictionary<string, object?> { ["acknowledged"] = 1L });
            });
        GLUtils.cloudFunctions = _functions;
        var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
        ContentUi.AddMessageDialog(canvas);
        (_form, _replies) = FeedbackPanelBuilder.build(canvas, null);
    }

    private static FunctionResult ok(object? data) => new(ServiceStatus.Succeeded, data, null, null);

    /// <summary>
    /// A step is a thirtieth of a second, so the default of four gives calls and callbacks about
    /// 0.13 seconds to play out.
    /// </summary>
    private void Frames(int n = 4)
    {
        for (var i = 0; i < n; i++) _record.Host.Step();
    }

    /// <summary>
    /// Counted anew from the recorded calls on each read, so it can be compared before and after a
    /// wait.
    /// </summary>
    private int Fetches => _functions.Calls.Count(c => c.Name == FeedbackRepliesPanelControl.RepliesFunction);

    [Theory]
    [InlineData("", false)]
    [InlineData("a", false)]
    [InlineData("   a   ", false)]
    [InlineData("ok", true)]
    [InlineData(" hi ", true)]
    public void The_send_button_is_usable_from_two_trimmed_characters(string text, bool usable)
    {
        // The frame between setting the text and reading the button lets the form react in its
        // update. "   a   " trims to one character and stays unusable, while " hi " trims to two
        // and passes.
        _form.GameObject.SetActive(true);
        _form.inputField!.Text = text;
        Frames(1);
        Assert.Equal(usable, _form.okBtn!.Interactable);
        Assert.Equal(usable ? 1f : 0.2f, _form.okBtnText!.Color.A, 3);
    }

    [Fact]
    public void A_sent_feedback_carries_the_record_but_no_token_or_device_ids_and_closes()
    {
        // The token and the id are given recognisable values so that a search of the serialised
        // record would find them if they leaked in.
        FirebaseCloudMsgControl.msgToken = "push-token-secret";
        _record.Table.midList.Add("m-1");
        _form.GameObject.SetActive(true);
        _form.inputField!.Text = "  The map froze  ";
        _form.sendButtonClick();
        Frames();
        var sent = Assert.Single(_functions.Calls, c => c.Name == FeedbackFormControl.SubmitFunction).Payload;
        Assert.Equal("The map froze", sent["message"]);
        Assert.False(sent.ContainsKey("fcmToken") || sent.ContainsKey("adId") || sent.ContainsKey("adjustId"));
        var data = (string)sent["gameData"]!;
        Assert.DoesNotContain("push-token-secret", data);
        Assert.DoesNotContain("m-1", data);
        // Without this the two checks above would also pass on an empty record.
        Assert.Contains("\"level\"", data);
        Assert.False(_form.GameObject.ActiveSelf);
    }

    [Fact]
    public void Answers_are_fetched_at_most_every_5_seconds_of_game_time()
    {
        // The first fetch comes from the panel itself within one frame. The request right after it
        // and the one four seconds later fall inside the wait; after two more seconds about six
        // have passed and the next one goes out.
        Frames(1);
        Assert.Equal(1, Fetches);
        _replies.getReplies();
        Frames(30 * 4);
        _replies.getReplies();
        Assert.Equal(1, Fetches);
        Frames(30 * 2);
        _replies.getReplies();
        Frames();
        Assert.Equal(2, Fetches);
    }

    [Fact]
    public void An_answers_goods_apply_once_and_acknowledged_before_the_answers_are_marked_shown_and_paged()
    {
        // Only r1 carries goods, and its replyData names the same gold and chest that the redeem
        // handler returns; r2 has an empty grant id and so adds no "ack" to the log.
        _answers.Add(new() { ["id"] = "r1", ["replyMessage"] = "Fixed, here is some gold.", ["replyData"] = "gold|100,chest|3", ["grantId"] = "g9" });
        _answers.Add(new() { ["id"] = "r2", ["replyMessage"] = "Thanks!", ["replyData"] = "", ["grantId"] = "" });
        var gold = _record.Manager.getAvailableGold();
        Frames(8);
        Assert.Equal(gold + 100, _record.Manager.getAvailableGold());
        Assert.Single(_record.Table.earnedChests, c => (int)c.type == 3);
        // Marking an answer shown removes it from the back end, so doing that before the goods are
        // acknowledged could lose them. A single "shown" also means both answers were marked in
        // one call.
        Assert.Equal(["ack", "shown"], _order);
        Assert.True(_replies.content!.ActiveSelf);
        // The button reads NEXT while another answer follows and CLOSE on the last one, where
        // pressing it hides the panel.
        Assert.Equal(("1/2", "Fixed, here is some gold.", "NEXT"), (_replies.msgCountText!.Value, _replies.msgText!.Value, _replies.buttonText!.Value));
        _replies.okButtonClick();
        Assert.Equal(("2/2", "CLOSE"), (_replies.msgCountText.Value, _replies.buttonText.Value));
        _replies.okButtonClick();
        Assert.False(_replies.content.ActiveSelf);
        Assert.Empty(_answers);
    }

    [Fact]
    public void An_answer_whose_goods_did_not_arrive_is_not_marked_shown()
    {
        // Replaces the working redeem handler, so the answer is fetched but its goods cannot be
        // had. It must then stay unmarked and unseen, which leaves it in the list for a later
        // fetch.
        _functions.Fail(GrantRedeemer.RedeemFunction);
        _answers.Add(new() { ["id"] = "r1", ["replyMessage"] = "Gold for you", ["replyData"] = "gold|100", ["grantId"] = "g9" });
        Frames(8);
        Assert.DoesNotContain("shown", _order);
        Assert.False(_replies.content!.ActiveSelf);
        Assert.Single(_answers);
    }

    public void Dispose()
    {
        _record.Dispose();
        GameStatics.Reset();
    }
}
