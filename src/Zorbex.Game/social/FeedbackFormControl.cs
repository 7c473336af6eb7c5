/*
 * Checks the player's text and sends it, with data from the player's record, through
 * NickNameControl.call. Enabling the form hides the loading panel and runs Prepare, which decides
 * whether the send button can be used. sendButtonClick trims and checks the text again, then makes
 * the call with the loading panel up. Its callback closes the form whatever the result, but
 * empties the field only on success.
 */
using System.Text.Json.Nodes;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Platform;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Social;

/// <summary>
/// The feedback form: the player's text goes to support with the saved record. The record goes without
/// the message and purchase ids, and the call carries no push token or device ids: support needs neither.
/// </summary>
public sealed class FeedbackFormControl : Behaviour
{
    public const string SubmitFunction = "submitFeedback";
    public const int MinLength = 2;
    /// <summary>
    /// payload cuts a longer message to its first 2000 characters instead of refusing it.
    /// </summary>
    public const int MaxLength = 2000;

    public Button? okBtn;
    public Text? okBtnText;
    public InputField? inputField;
    public GameObject? loadingPanel;

    private static readonly Color s_usable = new(1f, 1f, 1f, 1f);
    private static readonly Color s_unusable = new(1f, 1f, 1f, 0.2f);

    /// <summary>
    /// Spaces at the ends do not count: " a " has length 1 and is refused, "ok" passes, and null is
    /// read as empty text.
    /// </summary>
    public static bool canSend(string? text) => (text ?? "").Trim().Length >= MinLength;

    protected override void OnEnable()
    {
        loadingPanel?.SetActive(false);
        Prepare();
    }

    /// <summary>
    /// The argument is ignored because Prepare reads the field itself.
    /// </summary>
    public void OnToggleChanged(string _) => Prepare();

    /// <summary>
    /// The button and the alpha of its label follow the same test, so a label at 0.2 alpha goes
    /// with a button that cannot be pressed.
    /// </summary>
    public void Prepare()
    {
        var usable = canSend(inputField?.Text);
        if (okBtn) okBtn!.Interactable = usable;
        if (okBtnText) okBtnText!.Color = usable ? s_usable : s_unusable;
        if (inputField) inputField!.Interactable = true;
    }

    /// <summary>The saved record as support gets it.</summary>
    public static string recordForSupport(UsrTable table)
    {
        // The ids are taken out of a parsed copy, so the player's own table keeps them. Remove
        // does nothing for a name it does not find, so these field names must match the names in
        // the JSON.
        if (JsonNode.Parse(JsonRecord.ToJson(table)) is not JsonObject o) return "{}";
        o.Remove(nameof(UsrTable.midList));
        o.Remove(nameof(UsrTable.pushMessageIds));
        o.Remove(nameof(UsrTable.appliedPurchaseIds));
        return o.ToJsonString();
    }

    /// <summary>What is sent: no push token, advertising or attribution id.</summary>
    public static Dictionary<string, object?> payload(UsrTable? table, string message) => new()
    {
        ["uid"] = table?.userNameKey ?? "",
        ["os"] = "desktop",
        ["version"] = Application.Version,
        ["hardwareInfo"] = (FxQualityControl.isHD ? "HD" : "SD") + " " + (FxQualityControl.isHighMem ? "HM" : "LM"),
        ["message"] = message.Length > MaxLength ? message[..MaxLength] : message,
        ["gameData"] = table is null ? "{}" : recordForSupport(table),
        ["nickname"] = table?.userName ?? "",
    };

    public void sendButtonClick()
    {
        loadingPanel?.SetActive(true);
        var text = (inputField?.Text ?? "").Trim();
        // Text that is too short closes the form without a call, and the loading panel raised just
        // above has to come down first.
        if (!canSend(text))
        {
            loadingPanel?.SetActive(false);
            GameObject.SetActive(false);
            return;
        }
        var started = Time.GameTime;
        NickNameControl.call(SubmitFunction, payload(UsrDbManager.instance?.usrTable, text), result =>
        {
            // Logged before the result is examined, so failed and cancelled calls are timed too.
            LogEventHelper.LogEvent("fbSyncTime", new Dictionary<string, object> { ["funcName"] = SubmitFunction, ["duration"] = Time.GameTime - started }, 1f);
            loadingPanel?.SetActive(false);
            // A null result is treated like a cancelled call.
            if (result is null || result.IsCanceled) CsDebug.Log("[ZORBEX] FeedbackFormControl-> the feedback was cancelled");
            else if (!result.IsSuccess) CsDebug.LogError("[ZORBEX] FeedbackFormControl-> the feedback failed: " + result.ErrorMessage);
            else CsDebug.Log("[ZORBEX] FeedbackFormControl-> the feedback was sent");
            // After a failure the text stays in the field, so the player need not type it again.
            if (result is { IsSuccess: true } && inputField) inputField!.Text = "";
            GameObject.SetActive(false);
        });
    }

    public void cancelButtonClick() => GameObject.SetActive(false);
}
