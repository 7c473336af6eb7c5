/*
 * Provides two scenes on the real home, one for writing feedback and one for receiving answers to
 * it. First prepare moves the player past the tutorial, saves, and puts Scripted in front of the
 * run's cloud functions; then open shows the form or asks for replies. Scripted keeps two flags,
 * so its answers change once a grant is acknowledged or the replies are marked as shown.
 */
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// Feedback on the real home: the form with a message typed ("FeedbackForm") and support's answer with
/// 500 gold attached, applied as a grant before it shows ("FeedbackReply"). The answer is scripted.
/// </summary>
public sealed class FeedbackDemo : HomeStageDemo<FeedbackDemo.Stage>
{
    public enum Stage
    {
        Form,
        Reply,
    }

    /// <summary>
    /// The scene name is built from the enum value, so renaming a Stage member renames its scene.
    /// Each action captures its own stage and starts nothing until invoked.
    /// </summary>
    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("Feedback" + s, (Action)(() => start<FeedbackDemo>(s))));

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        DemoHomes.pastTutorial(db.usrTable);
        db.Save();
        // The current functions are wrapped, not dropped: names Scripted does not know are still
        // passed on to them.
        GLUtils.cloudFunctions = new Scripted(BackendServices.Current?.Functions);
        framesToOpen = 30;
    }

    protected override void open(MainMenuManager home)
    {
        if (stage == Stage.Form)
        {
            home.showFeedback();
            // The text is filled in only if the panel, its control and the input field all exist;
            // otherwise the stage just shows what the home opened.
            if (home.feedbackPanel?.GetComponent<FeedbackFormControl>() is { inputField: { } field }) field.Text = "The hangar camera jumps when I switch robots quickly. Otherwise a great game!";
            return;
        }
        if (FeedbackRepliesPanelControl.instance is not { } replies) return;
        // Puts the last receipt far in the past before asking, so the time elapsed since then
        // counts as long.
        replies.lastRecieveTime = -100000f;
        replies.getReplies();
    }

    private sealed class Scripted(ICloudFunctions? inner) : ICloudFunctions
    {
        private bool _acked;
        private bool _shown;

        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
        {
            // Null means the name is not scripted, so every scripted answer must be non-null; an
            // empty reply list still counts as an answer. Only the matching arm runs, so the flags
            // change only on their own calls. The gold amount and grant id appear in both the
            // reply and the grant and have to agree.
            object? data = name switch
            {
                FeedbackRepliesPanelControl.RepliesFunction => _shown ? new List<object?>() : new List<object?>
                {
                    new Dictionary<string, object?> { ["id"] = "demo-r1", ["replyMessage"] = "Thanks for the report! The camera fix comes with the next update. Here are 500 gold for your trouble.", ["replyData"] = "gold|500", ["grantId"] = "demo-g1" },
                    new Dictionary<string, object?> { ["id"] = "demo-r2", ["replyMessage"] = "Your clan name was restored. Have fun!", ["replyData"] = "", ["grantId"] = "" },
                },
                GrantRedeemer.RedeemFunction => new Dictionary<string, object?>
                {
                    ["grantId"] = "demo-g1", ["source"] = "feedback", ["state"] = _acked ? "ACKNOWLEDGED" : "PENDING",
                    ["pairs"] = new List<object?> { new Dictionary<string, object?> { ["key"] = "gold", ["value"] = "500" } },
                },
                GrantRedeemer.AcknowledgeFunction => ack(),
                FeedbackRepliesPanelControl.ShownFunction => shown(),
                _ => null,
            };
            if (data is not null) return Task.FromResult(new FunctionResult(ServiceStatus.Succeeded, data, null, null));
            // Without wrapped functions the caller gets a failed result, not a null task.
            return inner?.CallAsync(name, payload, cancellationToken) ?? Task.FromResult(FunctionResult.Fail("unavailable", "No back end in this run."));
        }

        /// <summary>
        /// After this, redeeming the same grant reports ACKNOWLEDGED instead of PENDING.
        /// </summary>
        private Dictionary<string, object?> ack()
        {
            _acked = true;
            return new() { ["acknowledged"] = 1L };
        }

        /// <summary>
        /// The count of 2 matches the two scripted replies; from here on the list comes back empty.
        /// </summary>
        private Dictionary<string, object?> shown()
        {
            _shown = true;
            return new() { ["marked"] = 2L };
        }
    }
}
