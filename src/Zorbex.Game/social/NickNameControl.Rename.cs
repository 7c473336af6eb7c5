using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Social;

// Typing, the availability check, and the rename with its price and the leaderboard row's refresh.
public sealed partial class NickNameControl
{
    /// <summary>The name field's change event.</summary>
    public void onInputFieldChanged(string typed)
    {
        if (usr is not { } u) return;
        if (cancelButton) cancelButton!.Interactable = !_saving;
        okImage?.SetActive(false);
        failImage?.SetActive(false);
        setConfirm(false);
        checkedName = "";
        checkedFree = false;
        if (typed == u.userName)
        {
            showPriced(false);
            return;
        }
        setError("");
        changePrice = listPrice(u.nickNameChangeCount);
        if (priceText) priceText!.Value = changePrice.ToString(CultureInfo.InvariantCulture);
        // A player whose current name is improper renames for free.
        showPriced(changePrice > 0 && isProperNickname(u.userName));
        var name = typed.Trim();
        // What the back end would refuse anyway is told at once, without a call.
        if (name.Length == 0)
        {
            refuse(MultiLangManager.getMultiStr("NicknameRequired"));
            return;
        }
        if (!isProperNickname(name) || name.Length > MaxLength || name.Any(c => char.IsControl(c) || c == '|'))
        {
            refuse(MultiLangManager.getMultiStr("NotProperNickname"));
            return;
        }
        queryNickname(typed);
    }

    /// <summary>Asks the back end whether another player holds the typed name; the answer is only taken or free.</summary>
    public void queryNickname(string typed)
    {
        loadingPanel?.SetActive(true);
        var started = Time.GameTime;
        call(QueryFunction, new Dictionary<string, object?> { ["key"] = "", ["nickname"] = typed.Trim() }, result =>
        {
            logSync(QueryFunction, started);
            if (!_saving) loadingPanel?.SetActive(false);
            // An answer for a name the player has typed past since is dropped.
            if (IsDestroyed || nicknameInputField?.Text != typed) return;
            if (result is not { IsSuccess: true } || result.Map?.TryGetValue("taken", out var t) != true || t is not bool taken)
            {
                CsDebug.Log("[ZORBEX] NickNameControl-> queryNickname failed: " + result?.ErrorCode + " " + result?.ErrorMessage);
                return;
            }
            if (taken)
            {
                refuse(MultiLangManager.getMultiStr("NICKNAMERROR"));
                return;
            }
            checkedName = typed;
            checkedFree = true;
            setError("");
            failImage?.SetActive(false);
            okImage?.SetActive(true);
            setConfirm(true);
        });
    }

    private void refuse(string message)
    {
        setError(message);
        failImage?.SetActive(true);
        okImage?.SetActive(false);
        setConfirm(false);
    }

    /// <summary>The free and the priced confirm buttons.</summary>
    public void OnChangeButtonClick()
    {
        if (_saving || usr is not { } u || UsrDbManager.instance is not { } db) return;
        var typed = nicknameInputField?.Text ?? "";
        if (!checkedFree || checkedName != typed) return;
        changePrice = priceFor(u.nickNameChangeCount, u.userName);
        string question;
        if (changePrice > 0)
        {
            if (db.getAvailableGoldSecure() < changePrice)
            {
                MessageDialog.instance?.show(MultiLangManager.getMultiStr("NotEnoughGoldNickName"), MessageDialog.Type.MESSAGE);
                return;
            }
            question = string.Format(CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("askChangeNickName"), changePrice);
        }
        else question = string.Format(CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("askChangeNickNameFree"), RenamePrice);
        if (MessageDialog.instance is { } dialog) dialog.show(question, MessageDialog.Type.DIALOG, ok => { if (ok) changeNickName(); });
        else changeNickName();
    }

    /// <summary>
    /// Saves the typed name for the player's own account. Gold is spent only once the back end has taken
    /// the name; a refused or failed save changes nothing.
    /// </summary>
    public void changeNickName()
    {
        if (_saving || usr is not { } u) return;
        var typed = (nicknameInputField?.Text ?? "").Trim();
        if (typed.Length == 0) return;
        _saving = true;
        loadingPanel?.SetActive(true);
        if (cancelButton) cancelButton!.Interactable = false;
        if (nicknameInputField) nicknameInputField!.Interactable = false;
        setConfirm(false);
        var started = Time.GameTime;
        call(SaveFunction, new Dictionary<string, object?> { ["key"] = u.userNameKey, ["nickname"] = typed }, result =>
        {
            logSync(SaveFunction, started);
            var key = result is { IsSuccess: true } && result.Map?.TryGetValue("key", out var k) == true ? k as string ?? "" : "";
            if (key.Length == 0)
            {
                CsDebug.Log("[ZORBEX] NickNameControl-> saveNickname failed: " + result?.ErrorCode + " " + result?.ErrorMessage);
                _saving = false;
                loadingPanel?.SetActive(false);
                if (cancelButton) cancelButton!.Interactable = true;
                if (nicknameInputField) nicknameInputField!.Interactable = true;
                refuse(MultiLangManager.getMultiStr(refusalKey(result)));
                return;
            }
            applyRename(typed, key);
        });
    }

    /// <summary>The message of a refused save: taken, improper, or no answer.</summary>
    public static string refusalKey(FunctionResult? result) => result?.ErrorCode switch
    {
        ErrorCodes.AlreadyExists => "NICKNAMERROR",
        ErrorCodes.InvalidArgument => "NotProperNickname",
        _ => "CONNERROR",
    };

    private void applyRename(string name, string key)
    {
        if (UsrDbManager.instance is not { } db)
        {
            _saving = false;
            return;
        }
        var u = db.usrTable;
        var price = priceFor(u.nickNameChangeCount, u.userName);
        if (price > 0) db.spendGold(price, "nicknamechange");
        u.userName = name;
        // The account is the session's: a reply naming another one is not taken into the record.
        if (u.userNameKey.Length == 0) u.userNameKey = key;
        else if (key != u.userNameKey) CsDebug.LogError("[ZORBEX] NickNameControl-> saveNickname answered another key; the record keeps " + u.userNameKey);
        u.nickNameChangeCount++;
        db.Save();
        SubmitScore();
    }

    /// <summary>The leaderboard rows carry the name: the back end refreshes them from a score-less submission.</summary>
    public void SubmitScore()
    {
        if (usr is not { } u || !TournamentChangePanelControl.isSendProfile || u.userNameKey.Length == 0)
        {
            finishOperation();
            return;
        }
        string text(int v) => v.ToString(CultureInfo.InvariantCulture);
        call(Match.SessionManager.SubmitScoreFunction, new Dictionary<string, object?>
        {
            ["uid"] = u.userNameKey,
            ["nickName"] = u.userName,
            ["level"] = text(u.level),
            ["flagId"] = text(u.flagId),
            ["leagueId"] = text(u.leagueId),
            ["tournamentId"] = text(u.tournamentId),
            ["killCount"] = "0",
            ["score"] = "0",
        }, _ => finishOperation());
    }

    public void finishOperation()
    {
        _saving = false;
        loadingPanel?.SetActive(false);
        contentPanel?.SetActive(false);
        if (cancelButton) cancelButton!.Interactable = true;
        if (nicknameInputField) nicknameInputField!.Interactable = true;
        writeName(usr?.userName ?? nicknameInputField?.Text ?? "");
        OnNicknameChanged?.Invoke();
    }
}
