using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Progress;

/// <summary>A league drawn as a badge: the main league's picture and colour, its name, and the tier with its stars.</summary>
public sealed class LeagueImageControl : Behaviour
{
    /// <summary>The client id last drawn.</summary>
    public int leagueId = 60;

    /// <summary>Draws the player's own league when it starts (hidden while the player has none above 10).</summary>
    public bool autoLoadCurrentLeague;

    public Text? nameText, tierText;
    public Image? tierTextBg, mainImg1, mainImg2, leaf;

    /// <summary>The side pieces: the first two stand beside the picture from the second main league on, all of them from the third.</summary>
    public Image[] apars = [];

    /// <summary>Tier id − 1 of them show: a higher tier, more stars.</summary>
    public GameObject[] stars = [];

    /// <summary>One colour per main league, 10 to 70.</summary>
    public Color[] colors = [];

    public CanvasGroup? cg;

    /// <summary>The name key of each main league, 10 to 70.</summary>
    public static readonly string[] NameKeys = ["AMATEUR", "SEMI-PRO", "PROFESSIONAL", "MASTER", "EXPERT", "ELITE", "LEGEND"];

    protected override void Start()
    {
        cg = GetComponent<CanvasGroup>();
        if (!autoLoadCurrentLeague) return;
        var own = UsrDbManager.instance?.usrTable.leagueId ?? 0;
        if (own <= 10)
        {
            GameObject.SetActive(false);
            return;
        }
        prepare(own, true, true);
    }

    /// <summary>The tier number a league shows: the highest tier id reads 1.</summary>
    public static int shownTier(int clientId) => GLUtils.getMaxLeagueTire(clientId) - tierOf(clientId) + 1;

    /// <summary>The tier id of a league; a player not placed yet (league 0) stands on the lowest tier.</summary>
    public static int tierOf(int clientId) => Math.Clamp(GLUtils.getLeagueTireId(clientId), 1, GLUtils.getMaxLeagueTire(clientId));

    /// <summary>Draws league <paramref name="lId"/>; with <paramref name="convertToServer"/> the id is in the server numbering.</summary>
    public void prepare(int lId, bool showTire, bool convertToServer)
    {
        leagueId = convertToServer ? GLUtils.convertServerLeagueIdToClientLeagueId(lId) : lId;
        var main = GLUtils.getMainLeagueId(leagueId);
        var tier = tierOf(leagueId);
        foreach (var a in apars) enable(a, false);
        for (var i = 0; i < stars.Length; i++) stars[i]?.SetActive(showTire && i < tier - 1);
        enable(mainImg1, false);
        enable(mainImg2, false);
        enable(leaf, false);
        enable(tierTextBg, showTire);
        if (tierText) tierText!.Value = showTire ? MultiLangManager.getMultiStr("TIER") + " " + shownTier(leagueId).ToString(CultureInfo.InvariantCulture) : "";
        var index = main is >= 10 and <= 70 ? main / 10 - 1 : -1;
        if (index >= 0 && nameText) nameText!.Value = MultiLangManager.getMultiStr(NameKeys[index]);
        switch (main)
        {
            case 10: enable(mainImg1, true); break;
            case 20: enable(mainImg1, true); sides(2); break;
            case 30: enable(mainImg1, true); sides(apars.Length); break;
            case 40: enable(mainImg1, true); sides(apars.Length); enable(leaf, true); break;
            case 50: enable(mainImg2, true); break;
            case 60: enable(mainImg2, true); sides(apars.Length); break;
            case 70: enable(mainImg2, true); sides(apars.Length); enable(leaf, true); break;
        }
        var colour = colors.Length == 0 ? Color.White : colors[Math.Clamp(Math.Max(index, 0), 0, colors.Length - 1)];
        foreach (var image in new[] { mainImg1, mainImg2, leaf, tierTextBg }.Concat(apars))
            if (image) image!.Color = colour;
    }

    private void sides(int count)
    {
        for (var i = 0; i < Math.Min(count, apars.Length); i++) enable(apars[i], true);
    }

    private static void enable(Image? image, bool on)
    {
        if (image) image!.Enabled = on;
    }
}
