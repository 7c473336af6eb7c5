using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Clans;

/// <summary>
/// Keeps the hangar's CLAN button in step while the hangar shows: hidden during the tutorial, its line
/// the player's clan tag, or an invitation to join one.
/// </summary>
public sealed class ClanButtonControl : Behaviour
{
    public const float RefreshSeconds = 0.5f;

    public GameObject? button;
    public Text? statusText;

    private float _since = RefreshSeconds;

    protected override void OnEnable() => _since = RefreshSeconds;

    protected override void Update()
    {
        _since += Time.DeltaTime;
        if (_since < RefreshSeconds) return;
        _since = 0f;
        refresh();
    }

    public void refresh()
    {
        var shown = UsrDbManager.instance?.usrTable is { } u && u.tutorialLevel >= HangarControl.TutorialDone;
        button?.SetActive(shown);
        if (!shown || statusText is null) return;
        // During a reload the clan is unknown for a moment; the line keeps what it said.
        if (ClanDataManager.instance is not { isClanInfoLoadInProgress: false } clans) return;
        statusText.Value = statusLine(clans.myClan);
    }

    public static string statusLine(ClanDataManager.Clan? clan) =>
        clan is null ? MultiLangManager.getMultiStr("clanJoinOne") : "[" + clan.clanTag + "] " + clan.clanName;
}
