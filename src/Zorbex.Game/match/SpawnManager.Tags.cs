/*
 * Puts the battle's information on screen for the spawner: name tags over robots, the local
 * player's kill or assist banner, and the kill feed. A spawn asks for a tag once the robot has its
 * owner. `destroyRobot` hands over the dead robot with the ids of its last two hitters, from which
 * `showKillLog` chooses a banner and adds a feed row. Banner and feed objects are shared fields
 * that may be null, and each part is skipped when its objects are missing. Sides are judged
 * relative to the local player, not by team number.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Core;

namespace Zorbex.Game.Match;

public sealed partial class SpawnManager
{
    public static readonly Color Red = new(0.9f, 0.2f, 0.1f, 1f);
    public static readonly Color Blue = new(0.1f, 0.55f, 0.85f, 1f);

    /// <summary>The content addresses of the name tag and of a kill feed row.</summary>
    public const string TagTemplateAddress = "BattleUi/RobotTag";
    public const string LogRowTemplateAddress = "BattleUi/KillLogRow";

    /// <summary>The feed keeps this many rows; a new one pushes the oldest out.</summary>
    public const int maxLogRows = 4;

    public RectTransform? tagParentTrans;
    public GameObject? KillLogObj;
    public KillLogControl? killLogControl;
    public RectTransform? logContainer;
    public GameObject? logRowTemplate;
    public GameObject? tagTemplate;

    /// <summary>
    /// Empty until `loadKillTexts` has run, so `comboOf` gives blank titles before the first kill
    /// is logged.
    /// </summary>
    public string killed_double_text = "", killed_triple_text = "", killed_four_text = "", killed_master_text = "", killed_more_text = "", killed_assist_text = "";
    private bool _killTextsLoaded;

    /// <summary>
    /// A missing or empty translation falls back to the key itself, so a title is never blank once
    /// loaded.
    /// </summary>
    private static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    /// <summary>
    /// Runs at each logged kill but reads the texts only once per spawner; a language changed
    /// afterwards does not reach them.
    /// </summary>
    private void loadKillTexts()
    {
        if (_killTextsLoaded) return;
        _killTextsLoaded = true;
        killed_double_text = localized("killed_double");
        killed_triple_text = localized("killed_triple");
        killed_four_text = localized("killed_four");
        killed_master_text = localized("killed_master");
        killed_more_text = localized("killed_more");
        killed_assist_text = localized("kill assist");
    }

    /// <summary>Puts a name tag over a robot that is not the player's own.</summary>
    public TagControl? createTag(PlayerControl pc)
    {
        if (pc.isPlayerRobot || tagParentTrans is null || tagParentTrans.IsDestroyed) return null;
        // The loaded template is kept for later robots. While the address has no content the field
        // stays null, and the next call looks again.
        var template = tagTemplate ??= Zorbex.Engine.Content.Exists(TagTemplateAddress) ? Zorbex.Engine.Content.Load(TagTemplateAddress) : null;
        if (template is null) return null;
        var tag = Instantiate(template, tagParentTrans.Transform).GetComponent<TagControl>();
        if (tag is null) return null;
        var me = RobotMatch.current?.myPlayer;
        // Needs both an owner and a local player; with either missing the robot is tagged as no
        // opponent.
        var isOpponent = pc.owner is { } owner && me is not null && owner.team != me.team;
        pc.tagControl = tag;
        tag.init(pc, cam, isOpponent);
        return tag;
    }

    /// <summary>The kill banner of the player's kill or assist, and the kill feed's row.</summary>
    public void showKillLog(PlayerControl robot, int lastHittedPlayerId, int lastHittedOldPlayerId)
    {
        // A robot taken back for another one was not killed: nothing to celebrate or report.
        if (robot.isDestroyingForChange) return;
        var match = RobotMatch.current;
        if (match is null) return;
        var me = match.myPlayer;
        var killer = match.getPlayerById(lastHittedPlayerId);
        loadKillTexts();
        // Only the client whose own player made the kill gets here, so the banner and
        // `decideDrops` run on no other client.
        if (killer is not null && me is not null && killer == me)
        {
            showKillBanner(killer);
            decideDrops(robot);
        }
        if (killer is not null) addLogRow(killer, robot.owner, me);
        // The earlier hitter gets the assist, also when the killer is unknown. The killer test
        // keeps this from overwriting the kill banner when both ids are the local player's.
        if ((killer is null || killer != me) && me is not null && match.getPlayerById(lastHittedOldPlayerId) == me) showAssistBanner(me);
    }

    /// <summary>What the banner shows for a kill streak: the badge and mark to show, the title and the voice.</summary>
    public (int badge, int mark, string desc, int voice) comboOf(int combo) => combo switch
    {
        1 => (-1, 0, "", 0),
        2 => (0, 0, killed_double_text, 1),
        3 => (1, 1, killed_triple_text, 2),
        4 => (2, 2, killed_four_text, 3),
        5 => (3, 3, killed_master_text, 4),
        _ => (3, 3, killed_more_text, 5),
    };

    // The banner's marks and badges, filled in at each kill.
    private readonly GameObject?[] _bannerMarks = new GameObject?[4];
    /// <summary>
    /// Index order must match the numbers `comboOf` returns, as must that of the marks.
    /// </summary>
    private readonly GameObject?[] _bannerBadges = new GameObject?[4];

    // "3x": the banner's count, all made before the first kill.
    private static readonly string[] s_timesTexts = Enumerable.Range(0, 100).Select(static n => n + "x").ToArray();

    /// <summary>
    /// The cast turns a negative count into a huge one, so a single comparison covers both ends: 99
    /// comes from the table, while 100 and -1 are built as new strings.
    /// </summary>
    private static string timesText(int count) =>
        (uint)count < (uint)s_timesTexts.Length ? s_timesTexts[count] : count + "x";

    private void showKillBanner(SessionPlayerManager.SessionPlayer killer)
    {
        var k = killLogControl;
        if (k is null) return;
        if (k.killCountText is not null) k.killCountText.Value = timesText(killer.killCount);
        var marks = _bannerMarks;
        (marks[0], marks[1], marks[2], marks[3]) = (k.killedImg, k.killedImg2, k.killedImg3, k.killedImg4);
        var badges = _bannerBadges;
        (badges[0], badges[1], badges[2], badges[3]) = (k.killed_double, k.killed_triple, k.killed_four, k.killed_more);
        // The banner is reused, so whatever the last kill or assist left lit goes dark before this
        // one's parts are chosen.
        foreach (var m in marks) m?.SetActive(false);
        foreach (var b in badges) b?.SetActive(false);
        k.killAssistImg?.SetActive(false);
        k.killtextbg?.SetActive(true);
        k.assistTextBg?.SetActive(false);
        if (k.assistDescText is not null) k.assistDescText.Value = "";

        // A streak of 3 gives badge 1 and mark 1: `killed_triple` and `killedImg2` light up, with
        // voice 2. A streak of 1 has badge -1, which hides the title's background again. Anything
        // outside 1 to 5, zero included, takes the last arm.
        var (badge, mark, desc, voice) = comboOf(killer.comboKillCount);
        marks[mark]?.SetActive(true);
        if (badge >= 0) badges[badge]?.SetActive(true);
        else k.killtextbg?.SetActive(false);
        if (k.descText is not null) k.descText.Value = desc;
        (KillLogObj ?? k.GameObject).SetActive(true);
        k.show();
        k.playVoice(voice);
    }

    /// <summary>
    /// Uses the same objects as the kill banner, so it must switch off all that one may have lit;
    /// it plays no voice.
    /// </summary>
    private void showAssistBanner(SessionPlayerManager.SessionPlayer me)
    {
        var k = killLogControl;
        if (k is null) return;
        if (k.killCountText is not null) k.killCountText.Value = timesText(me.killAssistCount);
        foreach (var m in new[] { k.killedImg, k.killedImg2, k.killedImg3, k.killedImg4 }) m?.SetActive(false);
        k.killAssistImg?.SetActive(true);
        k.killtextbg?.SetActive(false);
        if (k.descText is not null) k.descText.Value = "";
        k.assistTextBg?.SetActive(true);
        if (k.assistDescText is not null) k.assistDescText.Value = killed_assist_text;
        foreach (var b in new[] { k.killed_double, k.killed_triple, k.killed_four, k.killed_more }) b?.SetActive(false);
        (KillLogObj ?? k.GameObject).SetActive(true);
        k.show();
    }

    /// <summary>Adds the feed's newest row on top, in the killer's side colour; the oldest beyond the limit leave.</summary>
    public LogRowControl? addLogRow(SessionPlayerManager.SessionPlayer killer, SessionPlayerManager.SessionPlayer? dead, SessionPlayerManager.SessionPlayer? me)
    {
        if (logContainer is null || logContainer.IsDestroyed) return null;
        var template = logRowTemplate ??= Zorbex.Engine.Content.Exists(LogRowTemplateAddress) ? Zorbex.Engine.Content.Load(LogRowTemplateAddress) : null;
        if (template is null) return null;
        var row = Instantiate(template, logContainer.Transform).GetComponent<LogRowControl>();
        if (row is null) return null;
        // Trimming below relies on this order: newest first, oldest last.
        row.Transform.SetAsFirstSibling();
        // Without a local player the killer's side counts as hostile and is shown in red.
        var ours = me is not null && killer.team == me.team;
        var (killerSide, otherSide) = ours ? (Blue, Red) : (Red, Blue);
        if (row.Edge is not null) row.Edge.Color = killerSide;
        if (row.KillerBG is not null) row.KillerBG.Color = killerSide;
        if (row.KilledBG is not null) row.KilledBG.Color = otherSide;
        if (row.killerText is not null) row.killerText.Value = killer.name;
        if (row.killedText is not null) row.killedText.Value = dead?.name ?? "";

        // Rows are gathered first, since destroying them while walking the container's children
        // would change the list being walked. Children without a `LogRowControl` are neither
        // counted nor removed.
        var rows = new List<GameObject>();
        foreach (var t in logContainer.Transform.Children)
            if (!t.GameObject.IsDestroyed && t.GameObject.GetComponent<LogRowControl>() is not null) rows.Add(t.GameObject);
        // With four rows standing, the new one takes index 0 and the oldest moves to index 4, the
        // only one destroyed.
        for (var i = maxLogRows; i < rows.Count; i++) DestroyImmediate(rows[i]);
        return row;
    }
}
