using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Social;

/// <summary>
/// Support's answers: fetched at most every 5 s of game time after an inbox load (and at the home start),
/// their goods applied as grants (once by id, acknowledged), and only then marked shown on the back end
/// and shown one by one. An answer whose goods did not arrive stays unmarked and comes again.
/// </summary>
public sealed class FeedbackRepliesPanelControl : Behaviour
{
    public const string RepliesFunction = "getFeedbackReplies";
    public const string ShownFunction = "feedbackRepliesShown";
    public const float RefreshSeconds = 5f;

    /// <summary>One answer of support.</summary>
    public readonly record struct FeedbackReply(string id, string replyMessage, string replyData, string grantId);

    /// <summary>The ids marked shown, as the back end reads them.</summary>
    [Serializable]
    public sealed class FeedbackKeys
    {
        public List<string> keyList = new();
    }

    public static FeedbackRepliesPanelControl? instance;

    /// <summary>Set while the inbox is shown.</summary>
    public static bool isInboxVisible;

    public List<FeedbackReply> feedbackReplyList = new();
    public int msgShownIndex;
    public bool isGettingRepies;
    public float lastRecieveTime = -100000f;

    public MainMenuManager? mmManager;
    public GameObject? content;
    public Text? msgText;
    public Text? msgCountText;
    public Text? buttonText;

    protected override void Awake() => instance = this;

    // The home's start asks once; later the inbox's loads ask.
    protected override void Start() => getReplies();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void getReplies()
    {
        if (Time.GameTime - lastRecieveTime < RefreshSeconds)
        {
            CsDebug.Log("[ZORBEX] FeedbackRepliesPanelControl-> refreshed a moment ago; skipped");
            return;
        }
        if (content is { ActiveSelf: true }) return;
        if (isGettingRepies)
        {
            CsDebug.Log("[ZORBEX] FeedbackRepliesPanelControl-> a fetch is under way");
            return;
        }
        lastRecieveTime = Time.GameTime;
        isGettingRepies = true;
        feedbackReplyList.Clear();
        msgShownIndex = 0;
        var started = Time.GameTime;
        NickNameControl.call(RepliesFunction, new Dictionary<string, object?> { ["uid"] = UsrDbManager.instance?.usrTable.userNameKey ?? "" }, result =>
        {
            logSync(RepliesFunction, started);
            if (result is not { IsSuccess: true, List: { } list })
            {
                CsDebug.LogWarning("[ZORBEX] FeedbackRepliesPanelControl-> the answers were not read: " + (result?.ErrorMessage ?? "no back end"));
                isGettingRepies = false;
                return;
            }
            foreach (var e in list)
            {
                if (e is not IReadOnlyDictionary<string, object?> m || m.GetValueOrDefault("id") is not string { Length: > 0 } id) continue;
                feedbackReplyList.Add(new FeedbackReply(id, m.GetValueOrDefault("replyMessage") as string ?? "", m.GetValueOrDefault("replyData") as string ?? "", m.GetValueOrDefault("grantId") as string ?? ""));
            }
            CsDebug.Log("[ZORBEX] FeedbackRepliesPanelControl-> " + feedbackReplyList.Count + " answers");
            if (feedbackReplyList.Count == 0) isGettingRepies = false;
            else setMsgGifts();
        });
    }

    /// <summary>
    /// The answers' goods are grants of the back end: each applied once by its id and acknowledged
    /// before the answers are marked shown, so a stop half-way loses nothing and grants nothing twice.
    /// </summary>
    public void setMsgGifts()
    {
        var grants = feedbackReplyList.Select(r => r.grantId).Where(g => g.Length > 0).Distinct().ToList();
        var waiting = grants.Count;
        var allDone = true;
        if (waiting == 0)
        {
            clearReplies();
            return;
        }
        foreach (var g in grants)
        {
            GrantRedeemer.redeem(g, ok =>
            {
                allDone &= ok;
                if (--waiting > 0) return;
                if (allDone) clearReplies();
                else
                {
                    CsDebug.LogWarning("[ZORBEX] FeedbackRepliesPanelControl-> an answer's goods did not arrive; the answers wait for the next fetch");
                    isGettingRepies = false;
                }
            });
        }
    }

    public void clearReplies()
    {
        var keys = new FeedbackKeys { keyList = feedbackReplyList.Select(r => r.id).ToList() };
        var started = Time.GameTime;
        NickNameControl.call(ShownFunction, new Dictionary<string, object?> { ["keyListJSON"] = Zorbex.Engine.Data.JsonRecord.ToJson(keys) }, result =>
        {
            logSync(ShownFunction, started);
            if (result is not { IsSuccess: true })
            {
                // The goods are in and acknowledged; the answers come again and show then.
                CsDebug.LogWarning("[ZORBEX] FeedbackRepliesPanelControl-> the answers were not marked shown");
                isGettingRepies = false;
                return;
            }
            showReplies();
        });
    }

    public void showReplies()
    {
        if (content is { ActiveSelf: false }) content.SetActive(true);
        if (msgShownIndex < feedbackReplyList.Count)
        {
            if (msgCountText) msgCountText!.Value = (msgShownIndex + 1) + "/" + feedbackReplyList.Count;
            if (msgText) msgText!.Value = feedbackReplyList[msgShownIndex].replyMessage;
            if (buttonText) buttonText!.Value = MultiLangManager.getMultiStr(msgShownIndex + 1 < feedbackReplyList.Count ? "NEXT" : "CLOSE");
        }
        isGettingRepies = false;
    }

    public void okButtonClick()
    {
        msgShownIndex++;
        if (msgShownIndex < feedbackReplyList.Count) showReplies();
        else content?.SetActive(false);
    }

    private static void logSync(string function, float started) =>
        LogEventHelper.LogEvent("fbSyncTime", new Dictionary<string, object> { ["funcName"] = function, ["duration"] = Time.GameTime - started }, 1f);
}
