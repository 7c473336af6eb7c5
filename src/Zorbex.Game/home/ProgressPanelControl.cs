/*
 * Turns start and end announcements from the record, the home menu, the tournament panel and the
 * clan data into one full-screen busy overlay. While enabled, it listens to their static events,
 * and each handler only moves its family's counter through begin or end. Update then asks isWanted
 * every frame and shows or hides the content to match, so no handler touches the screen itself.
 * Every begin needs a later end of the same family, or the overlay stays up.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Social;

namespace Zorbex.Game.Home;

/// <summary>
/// The home's full-screen busy overlay. It counts the running operations of each family, so the
/// first of two overlapping loads to end does not hide it while the other still runs.
/// </summary>
public sealed class ProgressPanelControl : Behaviour
{
    /// <summary>
    /// The values serve as indexes into the counters, so they must stay contiguous from zero.
    /// isWanted handles Cloud by itself and then walks from Listing to Clan: a family added after
    /// Clan would be counted but would not show the overlay.
    /// </summary>
    public enum Family
    {
        Cloud,
        Listing,
        Menu,
        Tournament,
        GetClanInfo,
        SearchClan,
        Clan,
    }

    public GameObject? content;
    public Text? infoText;

    /// <summary>A radial fill that sweeps round once a second while the overlay shows.</summary>
    public Image? spinner;

    public string syncStr = "";
    public string loadingStr = "";

    private readonly int[] _running = new int[Enum.GetValues<Family>().Length];

    public int running(Family family) => _running[(int)family];

    protected override void Awake()
    {
        content?.SetActive(false);
        syncStr = MultiLangManager.getMultiStr("SYNCHRONIZING DATA");
        loadingStr = MultiLangManager.getMultiStr("LOADING");
    }

    protected override void OnEnable()
    {
        // Named methods rather than lambdas, so that OnDisable can remove the very same handlers.
        UsrDbManager.onCloudOperationStart += onCloudStart;
        UsrDbManager.onCloudOperationEnd += onCloudEnd;
        MainMenuManager.onMenuOperationStart += onMenuStart;
        MainMenuManager.onMenuOperationEnd += onMenuEnd;
        Progress.TournamentChangePanelControl.tournamentgOperationStart += onTournamentStart;
        Progress.TournamentChangePanelControl.tournamentOperationEnd += onTournamentEnd;
        ClanDataManager.onGetClanDataStart += onClanInfoStart;
        ClanDataManager.onGetClanDataEnd += onClanInfoEnd;
        ClanDataManager.onSearchClanStart += onSearchClanStart;
        ClanDataManager.onSearchClanEnd += onSearchClanEnd;
        ClanDataManager.onOperationStart += onClanStart;
        ClanDataManager.onOperationEnd += onClanEnd;
    }

    protected override void OnDisable()
    {
        UsrDbManager.onCloudOperationStart -= onCloudStart;
        UsrDbManager.onCloudOperationEnd -= onCloudEnd;
        MainMenuManager.onMenuOperationStart -= onMenuStart;
        MainMenuManager.onMenuOperationEnd -= onMenuEnd;
        Progress.TournamentChangePanelControl.tournamentgOperationStart -= onTournamentStart;
        Progress.TournamentChangePanelControl.tournamentOperationEnd -= onTournamentEnd;
        ClanDataManager.onGetClanDataStart -= onClanInfoStart;
        ClanDataManager.onGetClanDataEnd -= onClanInfoEnd;
        ClanDataManager.onSearchClanStart -= onSearchClanStart;
        ClanDataManager.onSearchClanEnd -= onSearchClanEnd;
        ClanDataManager.onOperationStart -= onClanStart;
        ClanDataManager.onOperationEnd -= onClanEnd;
    }

    private void onCloudStart() => begin(Family.Cloud);
    private void onCloudEnd() => end(Family.Cloud);
    private void onMenuStart() => begin(Family.Menu);
    private void onMenuEnd() => end(Family.Menu);
    private void onTournamentStart() => begin(Family.Tournament);
    private void onTournamentEnd() => end(Family.Tournament);
    private void onClanInfoStart() => begin(Family.GetClanInfo);
    private void onClanInfoEnd() => end(Family.GetClanInfo);
    private void onSearchClanStart(List<ClanDataManager.Clan>? _) => begin(Family.SearchClan);
    private void onSearchClanEnd(List<ClanDataManager.Clan>? _) => end(Family.SearchClan);
    private void onClanStart() => begin(Family.Clan);
    private void onClanEnd() => end(Family.Clan);

    /// <summary>
    /// Starts of one family add up: two starts of Menu make 2, the first end leaves 1 and the
    /// overlay stays, the second makes 0.
    /// </summary>
    public void begin(Family family) => _running[(int)family]++;

    /// <summary>An end without its start (one announced while the overlay was off) changes nothing.</summary>
    public void end(Family family)
    {
        if (_running[(int)family] > 0) _running[(int)family]--;
    }

    /// <summary>A cloud save runs quietly; a cloud load, like every other family, covers the screen.</summary>
    public bool isWanted()
    {
        // Without a record manager nothing counts as saving, so a running Cloud operation covers
        // the screen.
        var saving = UsrDbManager.instance?.isSaving ?? false;
        if (running(Family.Cloud) > 0 && !saving) return true;
        for (var f = Family.Listing; f <= Family.Clan; f++)
        {
            if (running(f) > 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Looking once a frame, not at each event, avoids a flicker when one operation ends and the
    /// next starts within the same call, as the menu does after its connection test: the counter
    /// goes 1, 0, 1 before this runs.
    /// </summary>
    protected override void Update()
    {
        if (!content) return;
        if (isWanted())
        {
            if (!content!.ActiveSelf) content.SetActive(true);
            // A quiet save still picks the text when another family shows the overlay: Cloud 1
            // while saving and Menu 1 gives syncStr.
            var sync = running(Family.Cloud) > 0 || running(Family.Tournament) > 0;
            if (infoText) infoText!.Value = sync ? syncStr : loadingStr;
            // The fraction of the running second is the fill: 12.25 s gives 0.25, a quarter turn.
            if (spinner) spinner!.FillAmount = Time.RealtimeSinceStartup % 1f;
        }
        else if (content!.ActiveSelf)
        {
            content.SetActive(false);
        }
    }
}
