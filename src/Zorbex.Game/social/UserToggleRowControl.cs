/*
 * Fills a list row with one found player and, when its toggle turns on, hands the row's listIndex
 * to the ctsi that init was given.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Progress;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

/// <summary>One found player: flag, level badge, name and trophies.</summary>
public sealed class UserToggleRowControl : Behaviour
{
    public Toggle? toggle;
    public Image? levelImg, flagImg, bgImg;
    public Text? nameText, trophiesText;
    public int listIndex, leagueId;
    public string uid = "";
    public ClanToggleSelectInterface? ctsi;
    public User? user;

    private bool _wired;

    public void init(User user, ClanToggleSelectInterface ctsi, int listIndex, Sprite? flagSprite)
    {
        this.user = user;
        this.ctsi = ctsi;
        this.listIndex = listIndex;
        uid = user.uid;
        leagueId = user.leagueId;
        if (flagImg) flagImg!.Sprite = flagSprite;
        // Picture numbers run one ahead of the level: level 0 takes rankAtlas_1.
        if (levelImg) levelImg!.Sprite = LeaderboardRowControl.rankPicture("Ranks/smalls/rankAtlas_" + (user.level + 1).ToString(CultureInfo.InvariantCulture));
        if (nameText) nameText!.Value = user.nickname;
        if (trophiesText) trophiesText!.Value = user.totalCupPoints.ToString(CultureInfo.InvariantCulture);
        // The listener is added once, however often init refills the row; a second one would
        // report each selection twice.
        if (_wired || toggle is null) return;
        _wired = true;
        toggle.OnValueChanged.AddListener(OnValueChanged);
    }

    public void OnValueChanged(bool on)
    {
        // Switching off reports nothing; the index is read at this moment, so a refilled row
        // reports its latest one.
        if (on) ctsi?.OnSelected(listIndex);
    }
}
