/*
 * Shows the player's invitation code and the gifts tied to it. Each time the panel is enabled it
 * sends two separate calls, one for the gifts and one for the code, and neither waits for the
 * other. The gifts answer stores the two gift texts and writes the description; the code answer
 * writes the code and its use count, logs an event and copies the code. If either call fails, a
 * message is shown and the panel closes, so the next showing asks again.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Social;

/// <summary>
/// The player's own invitation code: the two gifts it brings, the code with its uses, and the copy
/// button. The code, its limit and the gifts are the back end's; showing the panel asks for both at once.
/// </summary>
public sealed class CreateGiftCodePanelControl : Behaviour
{
    public const string GiftsFunction = "getInvitationCodeGifts";
    public const string CodeFunction = "createInviteCode";

    public GameObject? loadingPanel;
    public Text? codeText;
    public Text? msgText;
    public Text? usedText;

    /// <summary>
    /// Written by the gifts answer and read by the code answer for its log event, which carries
    /// whatever they hold at that moment.
    /// </summary>
    public string ownerGiftStr = "";
    public string invitedGiftStr = "";

    protected override void OnEnable()
    {
        queryCodeGifts();
        getGiftCode();
    }

    /// <summary>"gold|500" reads "500 gold"; another kind, "premium|3", reads "3 DAYS premium".</summary>
    public static string describeGift(string gift)
    {
        var f = gift.Split('|');
        if (f.Length < 2) return gift;
        var (kind, amount) = (f[0].Trim(), f[1].Trim());
        return kind == "gold" ? amount + " gold" : amount + " " + MultiLangManager.getMultiStr("DAYS") + " " + kind;
    }

    public void queryCodeGifts()
    {
        NickNameControl.call(GiftsFunction, new Dictionary<string, object?>(), result =>
        {
            if (result is not { IsSuccess: true, Map: { } map })
            {
                fail("the gifts were not read: " + (result?.ErrorMessage ?? "no back end"));
                return;
            }
            ownerGiftStr = describeGift(map.GetValueOrDefault("ownerGift") as string ?? "");
            invitedGiftStr = describeGift(map.GetValueOrDefault("invitedGift") as string ?? "");
            var max = narrow(map.GetValueOrDefault("maxAllowed"));
            // The translation's placeholders follow this order: {0} the limit, {1} the invited
            // player's gift, {2} the owner's gift. Changing the order here would swap values in
            // every language.
            if (msgText) msgText!.Value = format(MultiLangManager.getMultiStr("createGiftDesc"), max.ToString(CultureInfo.InvariantCulture), invitedGiftStr, ownerGiftStr);
        });
    }

    public void getGiftCode()
    {
        loadingPanel?.SetActive(true);
        CsDebug.Log("[ZORBEX] CreateGiftCodePanelControl-> asking for the code");
        NickNameControl.call(CodeFunction, new Dictionary<string, object?> { ["uid"] = UsrDbManager.instance?.usrTable.userNameKey ?? "" }, result =>
        {
            // Hidden before the answer is examined, so the loading panel goes away on failure as
            // well as on success.
            loadingPanel?.SetActive(false);
            // A successful answer whose "code" is missing or not a string counts as a failure too.
            if (result is not { IsSuccess: true, Map: { } map } || map.GetValueOrDefault("code") is not string code)
            {
                fail("the code was not made: " + (result?.ErrorMessage ?? "no back end"));
                return;
            }
            var used = narrow(map.GetValueOrDefault("usedCount"));
            if (codeText) codeText!.Value = code;
            if (usedText) usedText!.Value = used.ToString(CultureInfo.InvariantCulture) + "/" + narrow(map.GetValueOrDefault("maxAllowed")).ToString(CultureInfo.InvariantCulture);
            LogEventHelper.LogEvent("invite_action", new Dictionary<string, object> { ["action"] = "create", ["code"] = code, ["usedCount"] = used, ["ownerGift"] = ownerGiftStr, ["invitedGift"] = invitedGiftStr });
            // Must come after the label is written, because the copy reads the code from the
            // label.
            copyButtonClick();
        });
    }

    public void copyButtonClick()
    {
        if (codeText is { Value.Length: > 0 } t) GLUtils.copyStringToClipboard(t.Value);
    }

    public void closeButtonClick() => GameObject.SetActive(false);

    private void fail(string why)
    {
        CsDebug.LogError("[ZORBEX] CreateGiftCodePanelControl-> " + why);
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("errorDesc"), MessageDialog.Type.MESSAGE);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Turns a loosely typed answer value into an int. Values out of range stop at the int limits,
    /// so the long 3000000000 gives 2147483647; a double loses its fraction, 2.9 giving 2; null,
    /// other types and unreadable text give 0.
    /// </summary>
    internal static int narrow(object? v) => v switch
    {
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        int i => i,
        double d => (int)Math.Clamp(d, int.MinValue, int.MaxValue),
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => n,
        _ => 0,
    };

    // A translated format that does not fit its values shows as it is, not as an exception.
    internal static string format(string f, params object[] values)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, f, values);
        }
        catch (FormatException)
        {
            // Reached, for example, when a translation uses {3} while three values are passed; the
            // player then sees the raw text.
            return f;
        }
    }
}
