using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Home;

namespace Zorbex.Game.Social;

/// <summary>
/// The clan screen: three tabs (the player's own clan, the clan search, the player search). It picks the
/// tab once per opening, after the first clan load that succeeds, and it is where a failed clan call
/// is told to the player.
/// </summary>
public sealed class ClanMainPanelControl : Behaviour
{
    public GameObject? myClanPanel, clanSearchPanel, playerSearchPanel;
    public Toggle? myClanTabToggle, clanSearchTabToggle, searchPlayerTabToggle;

    /// <summary>The own-clan tab's button: greyed out without a clan.</summary>
    public CanvasGroup? myClanTabCG;

    /// <summary>The tab of this opening has been chosen; cleared to choose again after the next load (joined, left, created, edited).</summary>
    public static bool isShowed;

    /// <summary>What the close button does (the home shows the hangar again).</summary>
    public Action? closed;

    protected override void OnEnable()
    {
        isShowed = false;
        if (ClanDataManager.instance is { } c) c.lastRefusal = "";
        myClanPanel?.SetActive(false);
        clanSearchPanel?.SetActive(false);
        ClanDataManager.onGetClanDataSuccess += onGetClanDataSuccess;
        ClanDataManager.onOperationFailed += onClanOperationFailed;
        ClanDataManager.onUserLeave += membershipChanged;
        ClanDataManager.onJoinUserSuccess += membershipChanged;
        if (ClanDataManager.instance is { isClanInfoLoadInProgress: false } clans) clans.getUserClan();
    }

    protected override void OnDisable()
    {
        ClanDataManager.onGetClanDataSuccess -= onGetClanDataSuccess;
        ClanDataManager.onOperationFailed -= onClanOperationFailed;
        ClanDataManager.onUserLeave -= membershipChanged;
        ClanDataManager.onJoinUserSuccess -= membershipChanged;
    }

    // A join or a leave changes which tab is the right one: the reload that follows chooses again.
    private static void membershipChanged() => isShowed = false;

    public void onGetClanDataSuccess()
    {
        if (isShowed) return;
        isShowed = true;
        showClanPanel();
    }

    /// <summary>The own clan when the player has one, else the clan search with the own-clan tab greyed out.</summary>
    public void showClanPanel()
    {
        var hasClan = ClanDataManager.instance?.myClan is not null;
        if (hasClan)
        {
            showMyClan();
            setTab(myClanTabToggle);
        }
        else
        {
            showClanSearch();
            setTab(clanSearchTabToggle);
        }
        if (myClanTabCG)
        {
            myClanTabCG!.Interactable = hasClan;
            myClanTabCG.Alpha = hasClan ? 1f : 0.25f;
        }
    }

    private void setTab(Toggle? on)
    {
        on?.SetIsOnWithoutNotify(true);
        foreach (var t in new[] { myClanTabToggle, clanSearchTabToggle, searchPlayerTabToggle })
            if (t != on) t?.SetIsOnWithoutNotify(false);
    }

    public void showMyClan()
    {
        if (ClanDataManager.instance?.myClan is null) return;
        show(myClanPanel);
    }

    public void showClanSearch() => show(clanSearchPanel);

    public void showPlayerSearch() => show(playerSearchPanel);

    private void show(GameObject? tab)
    {
        foreach (var p in new[] { myClanPanel, clanSearchPanel, playerSearchPanel })
            if (p != tab) p?.SetActive(false);
        tab?.SetActive(true);
    }

    /// <summary>The text the player reads when a clan call failed, by the call that failed.</summary>
    public static string failureKey(string source) => source switch
    {
        ClanDataManager.GetUserClanFunction => "clanLoadFailed",
        "SearchClans" => "clanListFailed",
        _ => "clanOperationFailed",
    };

    public void onClanOperationFailed(string source, string arg)
    {
        var text = MultiLangManager.getMultiStr(failureKey(source));
        // A refusal carries the back end's own reason: the player learns why, not only that it failed.
        if (arg == ClanDataManager.TaskFailed && ClanDataManager.instance is { lastRefusal.Length: > 0 } clans)
            text += "\n" + clans.lastRefusal;
        // Told once: a later failure without a reply must not repeat an old reason.
        if (ClanDataManager.instance is { } c) c.lastRefusal = "";
        MessageDialog.instance?.show(text, MessageDialog.Type.MESSAGE);
        LogEventHelper.LogEvent("fbOperationError", new Dictionary<string, object> { ["source"] = source, ["arg"] = arg }, 1f);
    }

    public void closeButtonClick()
    {
        if (closed is not null) closed();
        else GameObject.SetActive(false);
    }
}
