/*
 * Fills one row of a clan list and reports its selection. The owner of the list calls init with a
 * clan, itself and the row's index; init stores these, writes the widgets that are present, and
 * hooks the toggle. When the toggle turns on, OnValueChanged passes the stored index to the
 * owner's OnSelected.
 */
using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Clans;
using Zorbex.Game.Core;
using Zorbex.Game.Progress;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

/// <summary>One clan of a list: emblem, level badge, flag, "[tag] name", members, join type and score.</summary>
public sealed class ClanToggleRowControl : Behaviour
{
    /// <summary>The name's colour on the row of the player's own clan.</summary>
    public static readonly Color OwnClanColor = new(0f, 0.95f, 1f, 1f);

    public Toggle? toggle;
    public Image? levelImg, flagImg, bgImg, innerEmblem, innerBgEmblem, outerEmblem;
    public Text? nameText, membersText, typeText, scoreText, rankText;
    public ClanToggleSelectInterface? ctsi;
    public int listIndex;
    public ClanJoinType clanType;
    public Clan? clan;

    /// <summary>
    /// Set once the toggle's listener is added, so a repeated init does not make one tap report
    /// twice.
    /// </summary>
    private bool _wired;

    /// <summary>The localization key of a join type's label; none for a type the game does not know.</summary>
    public static string? typeKey(ClanJoinType type) => type switch
    {
        ClanJoinType.CLOSED => "csClosed",
        ClanJoinType.INVITEONLY => "csInviteOnly",
        ClanJoinType.OPEN => "csAnyoneCanJoin",
        _ => null,
    };

    public void init(Clan clan, ClanToggleSelectInterface ctsi, int listIndex, Sprite? flagSprite)
    {
        this.clan = clan;
        this.ctsi = ctsi;
        this.listIndex = listIndex;
        clanType = clan.clanType;
        if (nameText && ClanDataManager.instance?.myClan?.clanId is { Length: > 0 } own && own == clan.clanId) nameText!.Color = OwnClanColor;
        // NumberStyles.None accepts digits only: "-1", " 12" or an empty code fails and becomes
        // "00000". The replacement is written into the clan object itself, so other holders of
        // that object see it too.
        if (!int.TryParse(clan.emblem, NumberStyles.None, CultureInfo.InvariantCulture, out _)) clan.emblem = "00000";
        ClanEmblems.draw(innerEmblem, innerBgEmblem, outerEmblem, clan.emblem);
        if (flagImg) flagImg!.Sprite = flagSprite;
        // Picture numbers start one above the level: level 0 takes rankAtlas_1.
        if (levelImg) levelImg!.Sprite = LeaderboardRowControl.rankPicture("Ranks/smalls/rankAtlas_" + (clan.clanLevel + 1).ToString(CultureInfo.InvariantCulture));
        if (typeText && typeKey(clan.clanType) is { } key) typeText!.Value = localized(key);
        if (nameText) nameText!.Value = "[" + clan.clanTag + "] " + clan.clanName;
        if (membersText) membersText!.Value = clan.totalMembers.ToString(CultureInfo.InvariantCulture) + "/" + JoinToClanContentControl.Capacity.ToString(CultureInfo.InvariantCulture);
        if (scoreText) scoreText!.Value = clan.totalScore.ToString(CultureInfo.InvariantCulture);
        if (rankText) rankText!.Value = (listIndex + 1).ToString(CultureInfo.InvariantCulture) + ".";
        // Without a toggle the flag stays false, so a later init can still hook one.
        if (_wired || toggle is null) return;
        _wired = true;
        toggle.OnValueChanged.AddListener(OnValueChanged);
    }

    public void OnValueChanged(bool on)
    {
        // Turning off is ignored. The index is read at the moment of the tap, so it is the one the
        // latest init stored.
        if (on) ctsi?.OnSelected(listIndex);
    }

    /// <summary>
    /// An empty or null translation shows the key itself.
    /// </summary>
    internal static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
