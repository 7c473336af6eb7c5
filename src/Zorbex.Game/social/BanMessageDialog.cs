using System.Globalization;
using System.Text.Json;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Social;

/// <summary>
/// The notice a banned player sees: the player's name and id, a prepared mail to support asking for a
/// review, the id to copy, and the way out of the game. It has no way back into the game; the back end
/// refuses the account's calls whatever the game shows.
/// </summary>
public sealed class BanMessageDialog : Behaviour
{
    /// <summary>The deployment's support settings, under the assets.</summary>
    public const string SettingsPath = "Settings/Support";

    public const string Subject = "Account Issue";

    public static BanMessageDialog? instance;

    /// <summary>Where review requests go; read from the support settings.</summary>
    public static string supportMail = "";

    /// <summary>Opens a mail link with the device's mail handler (tests record it).</summary>
    public static Action<string>? openMail;

    /// <summary>Ends the game; the start scene's quit by default.</summary>
    public static Action? quit;

    public GameObject? content;
    public GameObject? cancelButtonObj;
    public Text? msgText;
    public Text? CpyUIDBtntext;

    public string UID = "";
    public string nickname = "";
    public Action<bool>? callback;

    /// <summary>A ban heard where no notice is built (a battle): the home shows it when it opens.</summary>
    public static bool noticeDue;

    protected override void Awake()
    {
        instance = this;
        if (supportMail.Length == 0) supportMail = readSupportMail(Resources.LoadText(SettingsPath));
    }

    protected override void Start()
    {
        if (!noticeDue) return;
        noticeDue = false;
        show();
    }

    /// <summary>The room server ended the connection for a ban: the notice now, or on the way home.</summary>
    public static void showOrDefer()
    {
        if (instance is { } dialog) dialog.show();
        else noticeDue = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The "supportMail" of the settings text; empty when it is missing or unreadable.</summary>
    public static string readSupportMail(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("supportMail", out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()!.Trim()
                : "";
        }
        catch (JsonException e)
        {
            CsDebug.Log("[ZORBEX] BanMessageDialog-> support settings unreadable: " + e.Message);
            return "";
        }
    }

    public bool isActive => content is { ActiveSelf: true };

    /// <summary>Shows the notice for the player of the saved record.</summary>
    public void show()
    {
        var u = UsrDbManager.instance?.usrTable;
        UID = "#" + (u?.userNameKey ?? "");
        nickname = u?.userName ?? "";
        if (msgText) msgText!.Value = string.Format(CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("banMsgDialog"), nickname, UID);
        content?.SetActive(true);
    }

    /// <summary>The mail button: the mail, then out of the game.</summary>
    public void SendEmailToComm()
    {
        SendEmail();
        CloseButton();
    }

    public void SendEmail() => (openMail ?? GLUtils.openUrl)?.Invoke(mailLink(supportMail, nickname, UID));

    /// <summary>The review request's mail link, subject and body escaped.</summary>
    public static string mailLink(string address, string nickname, string uid) =>
        "mailto:" + address + "?subject=" + MyEscapeURL(Subject) + "&body=" + MyEscapeURL(mailBody(nickname, uid));

    public static string mailBody(string nickname, string uid) =>
        "My account " + nickname + ": " + uid + " has been banned. I would like to have my account reviewed. Best regards.";

    /// <summary>Escaped as a link component: blanks travel as "%20" (a mail program shows a "+" as it is), a typed "+" as "%2B".</summary>
    public static string MyEscapeURL(string text) => Uri.EscapeDataString(text);

    public void CloseButton() => (quit ?? StartSceneControl.quitApplication).Invoke();

    public void CopyUID() => CopyToClipboard(UID);

    public static void CopyToClipboard(string text)
    {
        GLUtils.copyStringToClipboard(text);
        ModalMessageDialog.instance?.show(MultiLangManager.getMultiStr("Copied UID"));
    }

    /// <summary>Puts "#" and the player's id on the clipboard, with the "Copied UID" note (the own profile's id button).</summary>
    public static void ProfileCopyUID()
    {
        var uid = "#" + (UsrDbManager.instance?.usrTable.userNameKey ?? "");
        if (instance is { } dialog) dialog.UID = uid;
        CopyToClipboard(uid);
    }
}
