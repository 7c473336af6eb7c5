using System.Globalization;
using System.Text;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Social;

// The name check while typing, the checks before sending, and the create or save call with the price.
public sealed partial class CreateClanControl
{
    public const string CreateFunction = "createClan";
    public const string SaveFunction = "saveClan";

    public enum NameState
    {
        /// <summary>No clear answer yet (none asked, asking, or the answer could not be read): the create waits.</summary>
        Unknown,
        Free,
        Taken,
    }

    public NameState nameState;

    // The trimmed name the last check asked about, and the number of that check: only the newest answer counts.
    private string? _checkedName;
    private int _check;
    private bool _saving;

    private static readonly Color s_dimmed = new(1f, 1f, 1f, 0.25f);

    /// <summary>The name field's change event: every change asks again about the trimmed name, the one that is saved.</summary>
    public void onInputFieldChanged(string typed)
    {
        var name = typed.Trim();
        _check++;
        _checkedName = null;
        showNameState(NameState.Unknown, "");
        progressPanel?.SetActive(false);
        if (name.Length == 0) return;
        queryClan(name);
    }

    /// <summary>Asks the back end for clans of that name (the widest search) and applies the answer if it is still the newest.</summary>
    public void queryClan(string name)
    {
        var asked = _check;
        progressPanel?.SetActive(true);
        NickNameControl.call(ClanDataManager.SearchClansFunction, new Dictionary<string, object?>
        {
            ["clanName"] = name,
            ["flagId"] = "-1",
            ["minLevel"] = "0",
            ["maxLevel"] = "103",
            ["maxLeague"] = "75",
        }, result =>
        {
            if (IsDestroyed || asked != _check) return;
            progressPanel?.SetActive(false);
            if (result is not { IsSuccess: true })
            {
                CsDebug.Log("[ZORBEX] CreateClanControl-> searchClans failed: " + result?.ErrorCode + " " + result?.ErrorMessage);
                showNameState(NameState.Unknown, MultiLangManager.getMultiStr("clanNameNotChecked"));
                return;
            }
            if (ClanDataManager.readClanList(result.Data) is not { } clans)
            {
                CsDebug.LogError("[ZORBEX] CreateClanControl-> searchClans answered what cannot be read");
                showNameState(NameState.Unknown, MultiLangManager.getMultiStr("clanNameNotChecked"));
                return;
            }
            _checkedName = name;
            var folded = fold(name);
            var taken = clans.Any(c => fold(c.clanName) == folded);
            showNameState(taken ? NameState.Taken : NameState.Free, taken ? MultiLangManager.getMultiStr("NICKNAMERROR") : "");
        });
    }

    /// <summary>A name as the back end compares names: trimmed, width-normalised, blank runs as one, case-folded.</summary>
    public static string fold(string name)
    {
        var s = name.Trim().Normalize(NormalizationForm.FormKC);
        var b = new StringBuilder(s.Length);
        var blank = false;
        foreach (var ch in s)
        {
            if (char.IsWhiteSpace(ch))
            {
                if (!blank) b.Append(' ');
                blank = true;
                continue;
            }
            blank = false;
            b.Append(char.ToLowerInvariant(ch));
        }
        return b.ToString();
    }

    public void showNameState(NameState state, string message)
    {
        nameState = state;
        if (errorDublicateNameText) errorDublicateNameText!.Value = message;
        errorDublicateImage?.SetActive(state == NameState.Taken);
        okImage?.SetActive(state == NameState.Free && !editing);
        setOk(state == NameState.Free);
    }

    private void setOk(bool on)
    {
        if (okButton) okButton!.Interactable = on && !_saving;
        if (okButtonText) okButtonText!.Color = on && !_saving ? Color.White : s_dimmed;
    }

    /// <summary>
    /// The first length rule a form breaks, as its message key; none when all hold. Lengths count after
    /// trimming, as the back end counts them.
    /// </summary>
    public static string? validate(string name, string tag, string desc)
    {
        if (name.Trim().Length < MinNameLength) return "EMPTYCLANNAMEDESC";
        if (tag.Trim().Length < MinTagLength) return "EMPTYCLANTAGDESC";
        if (desc.Trim().Length < MinDescLength) return "EMPTYANNOUNCDESC";
        return null;
    }

    /// <summary>The OK button: the length checks, then a save at once, or a creation after the player confirms and has the gold.</summary>
    public void SaveClan()
    {
        if (_saving) return;
        if (validate(clanNameInputField?.Text ?? "", tagInputField?.Text ?? "", annonsInputField?.Text ?? "") is { } problem)
        {
            message(problem);
            return;
        }
        if (editing)
        {
            applySaveClan();
            return;
        }
        // The create waits for a clear "free" about the very name it sends.
        if (nameState != NameState.Free || _checkedName != (clanNameInputField?.Text ?? "").Trim()) return;
        var price = createPrice;
        var question = string.Format(CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("CREATECLANDESC"), price);
        if (MessageDialog.instance is { } dialog) dialog.show(question, MessageDialog.Type.DIALOG, ok => { if (ok) confirmCreate(price); });
        else confirmCreate(price);
    }

    private void confirmCreate(int price)
    {
        if ((UsrDbManager.instance?.getAvailableGoldSecure() ?? 0) >= price) applySaveClan();
        else message("NOTENOUGHGOLDCREATECLAN");
    }

    /// <summary>The payload of the create or the save, every value as text.</summary>
    public Dictionary<string, object?> savePayload()
    {
        var p = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (editing) p["cid"] = ClanDataManager.instance?.myClan?.clanId ?? "";
        else
        {
            p["uid"] = UsrDbManager.instance?.usrTable.userNameKey ?? "";
            p["clanName"] = (clanNameInputField?.Text ?? "").Trim();
        }
        string dec(int n) => n.ToString(CultureInfo.InvariantCulture);
        p["clanTag"] = (tagInputField?.Text ?? "").Trim();
        p["clanDesc"] = (annonsInputField?.Text ?? "").Trim();
        p["emblem"] = epc?.code ?? Content.Clans.ClanEmblems.NewClanCode;
        p["clanType"] = dec((typeDropDown?.Value ?? 0) + 1);
        p["flagId"] = dec(flagIndex);
        p["minLeague"] = dec((leagueDropDown?.Value ?? 0) * 10 + 10);
        p["minLevel"] = dec(minLevel);
        return p;
    }

    /// <summary>Sends the create or the save; a creation is charged once, after the back end answers with the new clan.</summary>
    public void applySaveClan()
    {
        if (_saving) return;
        _saving = true;
        setOk(false);
        loadingPanel?.SetActive(true);
        var creating = !editing;
        var function = creating ? CreateFunction : SaveFunction;
        var started = Time.GameTime;
        NickNameControl.call(function, savePayload(), result =>
        {
            LogEventHelper.LogEvent("fbSyncTime", new Dictionary<string, object> { ["funcName"] = function, ["duration"] = Time.GameTime - started }, 1f);
            _saving = false;
            loadingPanel?.SetActive(false);
            if (IsDestroyed) return;
            if (result is not { IsSuccess: true })
            {
                CsDebug.Log("[ZORBEX] CreateClanControl-> " + function + " failed: " + result?.ErrorCode + " " + result?.ErrorMessage);
                refused(result);
                return;
            }
            if (creating)
            {
                if (result.Map?.TryGetValue("clanId", out var id) != true || id is not string { Length: > 0 } clanId)
                {
                    CsDebug.LogError("[ZORBEX] CreateClanControl-> createClan answered without a clan id; nothing is charged");
                    setOk(nameState == NameState.Free);
                    message("CONNERROR");
                    return;
                }
                CsDebug.Log("[ZORBEX] CreateClanControl-> created clan " + clanId);
                if (UsrDbManager.instance is { } db)
                {
                    db.spendGold(createPrice, "createClan");
                    db.Save();
                }
            }
            GameObject.SetActive(false);
            Invoke(nameof(applyChanges), 0.5f);
        });
    }

    // A refusal says why: a taken name as the form's own message, anything else in the back end's words.
    private void refused(FunctionResult? result)
    {
        if (result?.ErrorCode == ErrorCodes.AlreadyExists)
        {
            showNameState(NameState.Taken, MultiLangManager.getMultiStr("NICKNAMERROR"));
            message("NICKNAMERROR");
            return;
        }
        setOk(nameState == NameState.Free);
        var why = result is { ErrorMessage.Length: > 0 } ? result.ErrorMessage! : MultiLangManager.getMultiStr("CONNERROR");
        MessageDialog.instance?.show(why, MessageDialog.Type.MESSAGE);
    }

    /// <summary>The clan screen reloads the player's clan and shows it.</summary>
    public void applyChanges()
    {
        // The clan screen chooses its tab again once the new or changed clan has loaded.
        ClanMainPanelControl.isShowed = false;
        ClanDataManager.instance?.getUserClan();
    }

    private static void message(string key) => MessageDialog.instance?.show(MultiLangManager.getMultiStr(key), MessageDialog.Type.MESSAGE);
}
