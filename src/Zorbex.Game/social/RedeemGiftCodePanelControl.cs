using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Social;

/// <summary>
/// Redeems a code another player shared. The back end answers "SUCCESS" or one of four refusals, each
/// the key of its message; any other answer is not taken for a success. The gift itself is a grant
/// (announced in the inbox), fetched at once after a success.
/// </summary>
public sealed class RedeemGiftCodePanelControl : Behaviour
{
    public const string RedeemFunction = "redeemCode";
    public const string Success = "SUCCESS";

    /// <summary>The refusals the back end answers, each also the key of its message.</summary>
    public static readonly string[] Refusals = ["SELF_REDEEM_FORBIDDEN", "NO_SUCH_CODE", "CODE_LIMIT_REACHED", "USER_ALREADY_REDEEMED"];

    /// <summary>Reloads the inbox, which holds the gift's letter; set by the inbox client.</summary>
    public static Action? reloadInbox;

    public GameObject? loadingPanel;
    public InputField? codeInputField;

    // A tap on REDEEM also ends the field's editing, which redeems too: one code is sent once until its answer.
    private bool _sending;

    /// <summary>The message key a reply shows, or null for a success, which shows none.</summary>
    public static string? messageKeyOf(string? reply) =>
        reply == Success ? null : Array.IndexOf(Refusals, reply) >= 0 ? reply : "errorDesc";

    protected override void OnEnable()
    {
        loadingPanel?.SetActive(false);
        if (codeInputField is { } f) f.Text = "";
    }

    public void onCodeInputEnded(string text)
    {
        if (text.Trim().Length == 0) return;
        redeemGiftCode(text.Trim());
    }

    public void redeemButtonClick() => onCodeInputEnded(codeInputField?.Text ?? "");

    public void closeButtonClick() => GameObject.SetActive(false);

    public void redeemGiftCode(string code)
    {
        if (_sending) return;
        _sending = true;
        loadingPanel?.SetActive(true);
        CsDebug.Log("[ZORBEX] RedeemGiftCodePanelControl-> redeeming a code");
        var payload = new Dictionary<string, object?> { ["uid"] = UsrDbManager.instance?.usrTable.userNameKey ?? "", ["code"] = code };
        NickNameControl.call(RedeemFunction, payload, result =>
        {
            _sending = false;
            loadingPanel?.SetActive(false);
            if (result is not { IsSuccess: true })
            {
                CsDebug.LogError("[ZORBEX] RedeemGiftCodePanelControl-> the code was not redeemed: " + (result?.ErrorMessage ?? "no back end"));
                MessageDialog.instance?.show(MultiLangManager.getMultiStr("errorDesc"), MessageDialog.Type.MESSAGE);
                GameObject.SetActive(false);
                return;
            }
            var reply = result.Text ?? "";
            if (messageKeyOf(reply) is { } key) MessageDialog.instance?.show(MultiLangManager.getMultiStr(key), MessageDialog.Type.MESSAGE);
            else
            {
                reloadInbox?.Invoke();
                GrantRedeemer.redeemPending();
            }
            LogEventHelper.LogEvent("invite_action", new Dictionary<string, object> { ["action"] = "redeem", ["code"] = code, ["result"] = reply });
            GameObject.SetActive(false);
        });
    }
}
