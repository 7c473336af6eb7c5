using System.Collections;
using System.Globalization;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Backend;
using Zorbex.Services.Http;

namespace Zorbex.Game.Social;

// Clan suggestions: the leader of a small clan is offered, at most once every few days, to invite the
// players the back end suggests. The back end chooses them and decides each invitation.
public sealed partial class ClanDataManager
{
    public const string InviteUsersFunction = "clanInviteUsers";

    /// <summary>A clan of at most this many members is offered suggestions.</summary>
    public const int SuggestionClanSize = 10;

    /// <summary>A reply of this many characters or fewer holds no suggestion.</summary>
    public const int ShortestSuggestionReply = 10;

    /// <summary>Fetches a text; the back end's HTTP client unless a test sets another.</summary>
    public static Func<string, Task<HttpTextResult>?> fetchSuggestions = url => BackendServices.Current?.Http.GetTextAsync(url);

    /// <summary>Whether the player is offered suggestions at <paramref name="localTicks"/> (the device's local time).</summary>
    public static bool suggestionsDue(Clan? clan, ClanMember? me, long localTicks, long askDate) =>
        clan is { members.Count: <= SuggestionClanSize } && me is { role: CLAN_ROLE.LEADER } && localTicks >= askDate;

    /// <summary>The suggestion document's address; the ids are escaped, so they cannot change what is asked.</summary>
    public static string suggestionsUrl(string uid, string cid) =>
        HttpService.BuildUrl(Progress.EventManager.baseAddress(), BackendRoutes.ClanSuggestionDocument, ("uid", uid), ("cid", cid));

    /// <summary>Starts the suggestion check after a first clan load.</summary>
    public void getClanSuggestions()
    {
        if (usr is not { } u || !suggestionsDue(myClan, myMember, NistDate.DeviceNow.Ticks, u.csAskDate)) return;
        StartCoroutine(fetchClanSuggestions(myMember!.uid, myClan!.clanId));
    }

    private IEnumerator fetchClanSuggestions(string uid, string cid)
    {
        if (fetchSuggestions(suggestionsUrl(uid, cid)) is not { } task)
        {
            CsDebug.Log("[ZORBEX] ClanDataManager -> getClanSuggestions: no back end to ask");
            yield break;
        }
        while (!task.IsCompleted) yield return null;
#pragma warning disable RS0030 // The task has ended (waited for above): reading its result does not block.
        var result = task.Status == TaskStatus.RanToCompletion ? task.Result : null;
#pragma warning restore RS0030
        if (result is not { IsSuccess: true })
        {
            CsDebug.LogError("[ZORBEX] ClanDataManager -> getClanSuggestions: " + (result?.Error ?? task.Exception?.GetBaseException().Message ?? "no answer"));
            yield break;
        }
        applySuggestions(result.Text);
    }

    /// <summary>Reads a suggestion reply; a usable one moves the next offer days ahead and asks the player.</summary>
    public void applySuggestions(string? text)
    {
        if (text is null || text.Length <= ShortestSuggestionReply) return;
        if (readUidList(text) is not { } list)
        {
            CsDebug.LogError("[ZORBEX] ClanDataManager -> getClanSuggestions answered what cannot be read");
            return;
        }
        SuggestionUIDList.Clear();
        SuggestionUIDList.AddRange(list.uids);
        if (SuggestionUIDList.Count == 0 || UsrDbManager.instance is not { } db) return;
        var days = MetaDataManager.instance?.csAskDay ?? 5;
        db.usrTable.csAskDate = NistDate.DeviceNow.AddDays(days).Ticks;
        db.saveLocal();
        ClanInviteUsers();
    }

    /// <summary>Asks whether to invite the suggested players, and invites them on OK.</summary>
    public void ClanInviteUsers()
    {
        if (myClan is not { } clan || SuggestionUIDList.Count == 0) return;
        var uids = SuggestionUIDList.ToList();
        var ask = string.Format(CultureInfo.CurrentCulture, Progress.LeaderboardPanelControl.localized("csAskDesc"), uids.Count);
        MessageDialog.instance?.show(ask, MessageDialog.Type.DIALOG, ok =>
        {
            if (!ok) return;
            onOperationStart?.Invoke();
            call(InviteUsersFunction, payload(("cid", clan.clanId), ("message", clanInviteBody(clan.clanName, clan.clanLevel, clan.flagId)), ("timeStr", timeStr()), ("uidListJSON", friendListJson(uids))), result =>
            {
                onOperationEnd?.Invoke();
                if (failed(result, InviteUsersFunction)) return;
                MessageDialog.instance?.show(Progress.LeaderboardPanelControl.localized("Invite sent to user"), MessageDialog.Type.MESSAGE);
            });
        });
    }
}
