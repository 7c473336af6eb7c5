using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

/// <summary>One member of a clan's list: level badge, flag, name, role, last match and score; its toggle selects the member.</summary>
public sealed class ClanMemberToggleRowControl : Behaviour
{
    /// <summary>The player's own name stands out in the list.</summary>
    public static readonly Color OwnNameColor = new(0f, 0.95f, 1f, 1f);

    public Toggle? toggle;
    public Image? levelImg, flagImg, bgImg;
    public Text? nameText, lastMatchText, roleText, scoreText;

    public int listIndex;
    public string uid = "";
    public int leagueId;
    public ClanToggleSelectInterface? ctsi;

    public void init(ClanToggleSelectInterface ctsi, int listIndex, Sprite? flagSprite, string uid, int leagueId, string name, long lastMatch, int level, CLAN_ROLE role, string score)
    {
        this.ctsi = ctsi;
        this.listIndex = listIndex;
        this.uid = uid;
        this.leagueId = leagueId;
        if (flagImg) flagImg!.Sprite = flagSprite;
        if (levelImg) levelImg!.Sprite = Progress.LeaderboardRowControl.rankPicture("Ranks/smalls/rankAtlas_" + (level + 1).ToString(CultureInfo.InvariantCulture));
        if (nameText)
        {
            nameText!.Value = name;
            if (ClanDataManager.instance is { myClan: not null, myMember: { } me } && me.uid == uid) nameText.Color = OwnNameColor;
        }
        if (roleText && roleKey(role) is { } key) roleText!.Value = MultiLangManager.getMultiStr(key);
        if (lastMatchText) lastMatchText!.Value = lastMatchStr(lastMatch);
        if (scoreText) scoreText!.Value = score;
    }

    /// <summary>The text key of a role's name; none for a number that is no role.</summary>
    public static string? roleKey(CLAN_ROLE role) => role switch
    {
        CLAN_ROLE.MEMBER => "MEMBER",
        CLAN_ROLE.LEADER => "LEADER",
        CLAN_ROLE.CO_LEADER => "CO-LEADER",
        CLAN_ROLE.WISER => "WISER",
        _ => null,
    };

    /// <summary>"--" for no match yet; else how long ago it was, empty past a month.</summary>
    public static string lastMatchStr(long lastMatch)
    {
        if (lastMatch < 0) return "--";
        var local = NistDate.toLocal(DateTimeOffset.FromUnixTimeMilliseconds(lastMatch).UtcDateTime);
        return GLUtils.getPassedTimeStr(local.Ticks) ?? "";
    }

    public void OnValueChanged(bool isOn)
    {
        if (isOn) ctsi?.OnSelected(listIndex);
    }
}
