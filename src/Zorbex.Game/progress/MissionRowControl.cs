using System.Globalization;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Store;
using MissionTypes = Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;

namespace Zorbex.Game.Progress;

/// <summary>
/// One daily mission of the missions panel: its award, title and progress, and its claim, go or claimed
/// look. The mission is the saved record's own row, so a claim changes the record directly.
/// </summary>
public sealed partial class MissionRowControl : Behaviour
{
    public const string ClaimOpenState = "MissionRowClaimOpen";
    public const string ClaimAnimState = "MissionRowClaimAnim";

    public Text? awardText;
    public Text? titleText;
    public Text? targetText;
    public Image? targetFill;
    public GameObject? claimButton;
    public GameObject? goButton;
    public GameObject? targetPanel;
    public GameObject? claimedImg;
    public adAvailControl? adAvail;
    public Animator? anim;

    public UsrMissionTable? mission;
    public MissionListControl? lc;
    public int mp;
    public bool canClaim;

    /// <summary>A video was watched for this row in this showing: the double reward is offered once per claim.</summary>
    public bool isVideoWatched;

    public void init(int mp, MissionListControl lc, UsrMissionTable mission)
    {
        this.mp = mp;
        this.lc = lc;
        this.mission = mission;
        refresh();
    }

    public void refresh()
    {
        if (mission is null) return;
        write(awardText, mission.award.ToString(CultureInfo.InvariantCulture));
        write(targetText, mission.currentValue.ToString(CultureInfo.InvariantCulture) + "/" + mission.targetValue.ToString(CultureInfo.InvariantCulture));
        if (targetFill is not null) targetFill.FillAmount = mission.targetValue > 0 ? Math.Clamp(mission.currentValue / (float)mission.targetValue, 0f, 1f) : 1f;
        if (titleText is not null)
        {
            titleText.Value = titleOf(mission);
            titleText.Alignment = MultiLangManager.AlignText(TextAnchor.MiddleLeft);
        }
        adAvail?.GameObject.SetActive(mission.mission == MissionTypes.WATCH_VIDEO);
        if (mission.isClaimed)
        {
            if (anim is not null) anim.Enabled = false;
            claimedImg?.SetActive(true);
            claimButton?.SetActive(false);
            goButton?.SetActive(false);
            targetPanel?.SetActive(false);
            canClaim = false;
        }
        else if (mission.currentValue >= mission.targetValue)
        {
            claimedImg?.SetActive(false);
            targetPanel?.SetActive(false);
            goButton?.SetActive(false);
            claimButton?.SetActive(true);
            canClaim = true;
        }
        else
        {
            claimedImg?.SetActive(false);
            claimButton?.SetActive(false);
            goButton?.SetActive(true);
            targetPanel?.SetActive(true);
            canClaim = false;
        }
    }

    /// <summary>The mission's title in the loaded language, its target written in.</summary>
    public static string titleOf(UsrMissionTable m)
    {
        var target = m.targetValue.ToString(CultureInfo.InvariantCulture);
        switch (m.mission)
        {
            case MissionTypes.SINGLE_BATTLE_MOST_DAMAGE:
            case MissionTypes.SINGLE_BATTLE_MOST_KILL:
                return text(m.mission.ToString());
            case MissionTypes.WALK_X:
            case MissionTypes.FLY_X:
                if (MultiLangManager.instance?.LoadedLang != "English") return format(m.mission.ToString(), target);
                // In English the target is a distance with its own unit, so the title's word for metres goes.
                var title = format(m.mission.ToString(), GLUtils.GetDistanceString(m.targetValue));
                return string.Join(' ', title.Replace(text("METERS"), "", StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries));
            default:
                return format(keyOf(m.mission), target);
        }
    }

    private static string keyOf(MissionTypes type) => type switch
    {
        MissionTypes.WATCH_VIDEO => "WATCH AD",
        MissionTypes.FREE_REWARD => "FREE REWARDS",
        MissionTypes.LEVEL_UP => "LEVEL UP",
        // The chest screen's "WIN_X_BATTLE" is the short form under a chest; a mission says it in full.
        MissionTypes.WIN_X_BATTLE => "WIN_X_BATTLES",
        _ => type.ToString(),
    };

    private static string format(string key, string target)
    {
        var f = text(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, f, target);
        }
        catch (FormatException)
        {
            // A translation with a broken placeholder shows as written rather than failing the panel.
            return f;
        }
    }

    private static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    private static void write(Text? t, string value)
    {
        if (t is not null) t.Value = value;
    }
}
