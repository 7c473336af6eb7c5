using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Platform;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Social;

/// <summary>
/// The player's name on the back end: a new player's generated pilot name is registered for the signed-in
/// account, a later start reads the back end's name back, and the nickname panel renames — the first
/// change free, later ones 5000 gold while the current name is proper. The panel opens by itself once a
/// run for an experienced player who still carries an improper name or was never offered the change.
/// </summary>
public sealed partial class NickNameControl : Behaviour
{
    public const string QueryFunction = "queryNickname";
    public const string SaveFunction = "saveNickname";
    public const string AppVerKey = "appVer";
    public const int RenamePrice = 5000;

    /// <summary>The same limit the back end keeps on a trimmed name.</summary>
    public const int MaxLength = 20;

    /// <summary>The "appVer" check ran in this run.</summary>
    public static bool isUidPropertySetted;

    /// <summary>The panel opened by itself in this run.</summary>
    public static bool isShowedInSession;

    /// <summary>Raised after a rename has been saved; the screens that show the name refresh it.</summary>
    public static Action? OnNicknameChanged;

    public GameObject? contentPanel;
    public GameObject? loadingPanel;
    public GameObject? flagPanel;
    public GameObject? freeChangeButton;
    public GameObject? changeButton;
    public InputField? nicknameInputField;
    public Text? errorText;
    public Text? okButtonText;
    public Text? usernameText;
    public Text? settingsUsernameText;
    public Text? priceText;
    public Text? okPricedButtonText;
    public Button? okButton;
    public Button? okPricedButton;
    public Button? cancelButton;
    public GameObject? okImage;
    public GameObject? failImage;
    public Image? flagImg;

    /// <summary>The gold price of the change being prepared.</summary>
    public int changePrice;

    /// <summary>The typed name the last availability answer was for, and whether it was free.</summary>
    public string checkedName = "";
    public bool checkedFree;

    private bool _initDone;
    private bool _saving;

    private static readonly Zorbex.Engine.Color s_dimText = new(1f, 1f, 1f, 0.25f);
    private static readonly Zorbex.Engine.Color s_litText = new(1f, 1f, 1f, 1f);

    private static UsrTable? usr => UsrDbManager.instance?.usrTable;

    protected override void OnEnable()
    {
        FlagPanelControl.OnFlagSelected += setFlagImg;
        setFlagImg();
    }

    protected override void OnDisable() => FlagPanelControl.OnFlagSelected -= setFlagImg;

    protected override void Start() => init();

    // ---- The name rule and the price ----------------------------------------------------------

    /// <summary>
    /// Names that look generated or offensive are improper: trimmed and lower-cased they start with
    /// "pilot", "bot " or "fuck". An empty name counts as proper.
    /// </summary>
    public static bool isProperNickname(string? name)
    {
        if (string.IsNullOrEmpty(name)) return true;
        var n = name.Trim().ToLowerInvariant();
        return !(n.StartsWith("pilot", StringComparison.Ordinal) || n.StartsWith("bot ", StringComparison.Ordinal) || n.StartsWith("fuck", StringComparison.Ordinal));
    }

    /// <summary>The list price: free until the first completed change, then 5000.</summary>
    public static int listPrice(int changeCount) => changeCount > 0 ? RenamePrice : 0;

    /// <summary>What a change costs: the list price, but free while the current name is improper.</summary>
    public static int priceFor(int changeCount, string currentName) =>
        listPrice(changeCount) > 0 && isProperNickname(currentName) ? listPrice(changeCount) : 0;

    /// <summary>Whether the panel opens by itself: an experienced player with an improper name or never offered the change, once a run.</summary>
    public static bool opensByItself(UsrTable u, bool shownThisRun) =>
        u.tutorialLevel > 20 && u.totalPlayCount > 10 && (!isProperNickname(u.userName) || !u.isShowedChangeNickname) && !shownThisRun;

    // ---- Setting up ---------------------------------------------------------------------------

    /// <summary>Runs when the home's start-up activates the nickname object.</summary>
    public void init()
    {
        if (_initDone || UsrDbManager.instance is not { } db) return;
        _initDone = true;
        var u = db.usrTable;
        if (u.userName.Length == 0)
        {
            u.userName = GLUtils.getUniquePilotName();
            db.saveLocal();
        }
        writeName(u.userName);
        if (u.userNameKey.Length > 0)
        {
            checkAppVersion(u.userNameKey);
            readBackName(u.userNameKey);
            return;
        }
        register(u.userName, "");
        autoOpenCheck();
    }

    private static void checkAppVersion(string key)
    {
        if (isUidPropertySetted) return;
        isUidPropertySetted = true;
        if (Prefs.GetString(AppVerKey, "") == Application.Version) return;
        Prefs.SetString(AppVerKey, Application.Version);
        Prefs.Save();
        LogEventHelper.setUserProperty("uid", key);
    }

    /// <summary>The back end's name wins over the local one; an account without one registers the local name.</summary>
    private void readBackName(string key)
    {
        var started = Time.GameTime;
        call(QueryFunction, new Dictionary<string, object?> { ["key"] = key, ["nickname"] = "" }, result =>
        {
            logSync(QueryFunction, started);
            if (result is not { IsSuccess: true } || result.Map is not { } map)
            {
                CsDebug.Log("[ZORBEX] NickNameControl-> queryNickname failed: " + result?.ErrorCode + " " + result?.ErrorMessage);
                autoOpenCheck();
                return;
            }
            if (usr is not { } u) return;
            var held = map.TryGetValue("nickname", out var n) ? n as string ?? "" : "";
            if (held.Length > 0)
            {
                if (held != u.userName)
                {
                    u.userName = held;
                    UsrDbManager.instance?.saveLocal();
                    writeName(held);
                }
            }
            else register(u.userName, key);
            autoOpenCheck();
        });
    }

    /// <summary>
    /// Gives the signed-in account its first name. The account is the session's; a reply key only fills a
    /// record that has none yet, so the record keeps the token's account.
    /// </summary>
    private static void register(string name, string key)
    {
        call(SaveFunction, new Dictionary<string, object?> { ["key"] = key, ["nickname"] = name }, result =>
        {
            if (result is not { IsSuccess: true })
            {
                CsDebug.Log("[ZORBEX] NickNameControl-> registration failed: " + result?.ErrorCode + " " + result?.ErrorMessage);
                return;
            }
            var replyKey = result.Map?.TryGetValue("key", out var k) == true ? k as string ?? "" : "";
            if (replyKey.Length == 0)
            {
                CsDebug.LogError("[ZORBEX] NickNameControl-> registration answered no key");
                return;
            }
            if (UsrDbManager.instance is not { } db) return;
            if (db.usrTable.userNameKey.Length == 0)
            {
                db.usrTable.userNameKey = replyKey;
                db.saveLocal();
            }
            LogEventHelper.setUserProperty("uid", db.usrTable.userNameKey);
        });
    }

    private void autoOpenCheck()
    {
        if (usr is not { } u || !opensByItself(u, isShowedInSession)) return;
        isShowedInSession = true;
        showPanel();
    }

    // ---- The panel ----------------------------------------------------------------------------

    public void showPanel()
    {
        if (UsrDbManager.instance is not { } db) return;
        var u = db.usrTable;
        setConfirm(false);
        if (!u.isShowedChangeNickname)
        {
            u.isShowedChangeNickname = true;
            db.saveLocal();
        }
        contentPanel?.SetActive(true);
        setFlagImg();
        loadingPanel?.SetActive(false);
        _saving = false;
        if (nicknameInputField) nicknameInputField!.Interactable = true;
        checkedName = "";
        checkedFree = false;
        var proper = isProperNickname(u.userName);
        if (u.nickNameChangeCount > 0 || proper)
        {
            nicknameInputField?.SetTextWithoutNotify(u.userName);
            setError("");
        }
        else
        {
            nicknameInputField?.SetTextWithoutNotify("");
            setError(MultiLangManager.getMultiStr("NicknameRequired"));
        }
        showPriced(false);
        okImage?.SetActive(false);
        failImage?.SetActive(false);
        if (cancelButton) cancelButton!.Interactable = true;
        changePrice = priceFor(u.nickNameChangeCount, u.userName);
        if (priceText) priceText!.Value = RenamePrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (u.nickNameChangeCount > 0 && !proper)
        {
            var msg = MultiLangManager.getMultiStr("NotProperNickname");
            MessageDialog.instance?.show(msg, MessageDialog.Type.MESSAGE);
            setError(msg);
        }
    }

    public void OnCancelButtonClick()
    {
        if (_saving) return;
        contentPanel?.SetActive(false);
    }

    public void flagButtonClick() => flagPanel?.SetActive(true);

    public void setFlagImg()
    {
        if (!flagImg || usr is not { } u) return;
        flagImg!.Sprite = Home.MainMenuManager.flagSprite(u.flagId);
    }

    private void writeName(string name)
    {
        if (usernameText) usernameText!.Value = name;
        if (settingsUsernameText) settingsUsernameText!.Value = name;
    }

    private void setError(string text)
    {
        if (errorText) errorText!.Value = text;
    }

    private void setConfirm(bool usable)
    {
        if (okButton) okButton!.Interactable = usable;
        if (okPricedButton) okPricedButton!.Interactable = usable;
        var color = usable ? s_litText : s_dimText;
        if (okButtonText) okButtonText!.Color = color;
        if (okPricedButtonText) okPricedButtonText!.Color = color;
    }

    private void showPriced(bool priced)
    {
        changeButton?.SetActive(priced);
        freeChangeButton?.SetActive(!priced);
    }

    // ---- Cloud calls --------------------------------------------------------------------------

    /// <summary>Calls a function and hands its result (none when there is no back end) to <paramref name="done"/> on the game thread.</summary>
    internal static void call(string name, Dictionary<string, object?> payload, Action<FunctionResult?> done)
    {
        if (GLUtils.Functions is not { } functions)
        {
            done(null);
            return;
        }
        functions.CallAsync(name, payload).ContinueWith(t =>
        {
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
            var result = t.IsCompletedSuccessfully ? t.Result : null;
#pragma warning restore RS0030
            if (GameThread.IsGameThread) done(result);
            else GameThread.Post(() => done(result));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void logSync(string function, float started) =>
        LogEventHelper.LogEvent("fbSyncTime", new Dictionary<string, object> { ["funcName"] = function, ["duration"] = Time.GameTime - started }, 1f);
}
