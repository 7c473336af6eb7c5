/*
 * Builds the two end-of-battle screens as hidden node trees and fills the fields of their
 * controls, which hold the behaviour. The score board and the result screen each get a canvas of
 * their own, and both take their team lists from teamColumn and teamRow. buildMatchResult adds its
 * layers from back to front, then the leaderboard, profile and feedback panels, and registers
 * itself with the current session if there is one. The battle screen has to exist before the score
 * board is built, because its button is looked up and connected only then.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Battle.Ui.Result;
using Zorbex.Game.Match;
using MultiLangManager = Zorbex.Game.Core.MultiLangManager;

namespace Zorbex.Game.Content;

/// <summary>
/// The battle's end screens: the score board held open by its button, and the match result screen
/// with its winners' panel, results, bonus offer and loot list. Both start hidden.
/// </summary>
public static class ResultUiBuilder
{
    /// <summary>
    /// The rows are made in advance, whatever the number of players. Six fit the 480 high column:
    /// the last starts at 80 + 5 * 64 = 400 and ends at 458, and a seventh would run past the
    /// bottom.
    /// </summary>
    public const int RowsPerTeam = 6;

    private static readonly Color s_row = new(0.16f, 0.19f, 0.25f, 0.92f);
    private static readonly Color s_highlight = new(1f, 0.72f, 0.16f, 0.28f);
    private static readonly Color s_friend = new(0.35f, 0.7f, 1f);
    private static readonly Color s_enemy = new(1f, 0.42f, 0.35f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_silver = new(0.78f, 0.82f, 0.88f);

    /// <summary>
    /// Falls back to the key itself when the translation is null or empty, so a missing entry still
    /// shows readable words. The lookup happens while building, so these labels keep the language
    /// of that moment.
    /// </summary>
    private static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    /// <summary>Builds both screens into the arena and hands the result screen to the session.</summary>
    public static void build()
    {
        buildScoreBoard();
        buildMatchResult();
    }

    // ---- Score board ----------------------------------------------------------------------------

    public static ScoreBoardPanelControl buildScoreBoard()
    {
        // Sorting order 20 keeps the board below the result screen, whose canvas uses 30.
        var canvas = UiNode.Canvas("ScoreBoardCanvas", 1280f, 720f, 0.5f, sortingOrder: 20);
        ScoreBoardPanelControl? board = null;
        canvas.Panel("ScoreBoardPanel", root =>
        {
            root.Anchor(AnchorPreset.Center).Size(1200f, 520f).Rounded().Color(new Color(0.05f, 0.07f, 0.11f, 0.9f));
            board = root.GameObject.AddComponent<ScoreBoardPanelControl>();
            board.friendRows = teamColumn(root, "Friends", -300f, text("YOUR TEAM"), s_friend);
            board.enemyRows = teamColumn(root, "Enemies", 300f, text("ENEMY TEAM"), s_enemy);
            // Collects the capture headers of both teams by node name, so it has to run after both
            // columns are built. The name is the "CAP" key in s_columns; changing it there alone
            // would leave this list empty without an error. The value cells are called "Capture"
            // and do not match.
            board.captureHeaders.AddRange(root.GameObject.GetComponentsInChildren<Text>(true).Where(t => t.GameObject.Name == "CAP").Select(t => t.GameObject));
            root.Active(false);
        });
        // The board shows while its button on the battle screen is held: the match info panel owns the button.
        if (GameObject.FindObjectOfType<MatchInfoPanelControl>(true) is { } info)
        {
            info.ScoreBoardPanel = board!.GameObject;
        }
        else
        {
            // Without a match info panel the board is tied straight to the battle button: pressing
            // shows it and releasing hides it. Hidden buttons are searched too, and each one named
            // "ScoreBoardButton" is connected.
            foreach (var button in GameObject.FindObjectsOfType<BattleButton>(true))
            {
                if (button.GameObject.Name != "ScoreBoardButton") continue;
                var panel = board!.GameObject;
                button.onDown = () => panel.SetActive(true);
                button.onUp = () => panel.SetActive(false);
            }
        }
        return board!;
    }

    /// <summary>A header and the rows of one team, centred at <paramref name="x"/>.</summary>
    private static TeamRowControl[] teamColumn(UiNode parent, string name, float x, string title, Color titleColor)
    {
        // Filled by the callback below, which has to finish before the array is returned.
        var rows = new TeamRowControl[RowsPerTeam];
        parent.Panel(name, col =>
        {
            // With centres at -300 and 300 and a width of 580, the two columns leave 20 units
            // between them and 10 at each side of a 1200 wide panel.
            col.Anchor(AnchorPreset.Center).Pos(x, 0f).Size(580f, 480f);
            col.Text("Title", title, 24f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -6f).Height(34f).Align(TextAnchor.MiddleCenter).Bold().TextColor(titleColor));
            header(col, -44f);
            // A step of 64 for rows 58 high leaves a gap of 6. The first row starts at 80, below
            // the header that covers 44 to 72.
            for (var i = 0; i < RowsPerTeam; i++) rows[i] = teamRow(col, "Row" + (i + 1), -80f - i * 64f);
        });
        return rows;
    }

    // Column positions of a row, from its left edge: name, damage, kills, assists, deaths, capture.
    private static readonly (string key, float x, float w)[] s_columns =
    [
        ("NAME", 60f, 190f), ("DMG", 255f, 95f), ("K", 355f, 45f), ("A", 405f, 45f), ("D", 455f, 45f), ("CAP", 505f, 70f),
    ];

    private static void header(UiNode parent, float y)
    {
        parent.Panel("Header", h =>
        {
            h.Anchor(AnchorPreset.TopStretch).Pos(0f, y).Height(28f);
            // Uses the same positions and widths as the value cells in teamRow, so headers and
            // numbers stay in line when s_columns changes. The key serves both as the node's name
            // and as the text to translate.
            foreach (var (key, x, w) in s_columns)
                h.Text(key, text(key), 17f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(x, 0f).Size(w, 28f).Align(key == "NAME" ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter).TextColor(new Color(0.65f, 0.7f, 0.8f)));
        });
    }

    /// <summary>One participant row: background, highlight, flag, marker, and the statistics.</summary>
    public static TeamRowControl teamRow(UiNode parent, string name, float y)
    {
        TeamRowControl? row = null;
        parent.Image(name, s_row, r =>
        {
            r.Anchor(AnchorPreset.TopStretch).Pos(0f, y).Height(58f);
            row = r.GameObject.AddComponent<TeamRowControl>();
            row.bgImage = r.Get<Image>();
            // Switched off through the image's Enabled flag while its object stays active. To show
            // it, set Enabled; activating the object would change nothing. The partner mark below
            // works the same way.
            r.Image("Highlight", s_highlight, h => { h.Fill().NoRaycast(); row.HeighLightImage = h.Get<Image>(); h.Get<Image>().Enabled = false; });
            r.Image("Flag", (Sprite?)null, f => { f.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(40f, 28f).NoRaycast(); row.flagImg = f.Get<Image>(); });
            // Centred at 50, where the flag ends (10 + 40), and 12 above the middle, which puts
            // the dot on the flag's upper right corner.
            r.Image("Partner", UiSprites.Circle, pm => { pm.Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(50f, 12f).Size(12f, 12f).NoRaycast(); pm.Get<Image>().Color = s_gold; row.parnerImg = pm.Get<Image>(); pm.Get<Image>().Enabled = false; });
            // Makes one value cell at the place of the given entry in s_columns and returns its
            // text. The numbers 0 to 5 used below are positions in that array, so reordering it
            // moves values under other headers. Column 0, the name, is left-aligned and slightly
            // larger.
            Text stat(string n, int column, Color color)
            {
                Text? made = null;
                var (_, x, w) = s_columns[column];
                r.Text(n, "", column == 0 ? 20f : 19f, t =>
                {
                    // The 28 high cell starts 15 below the top of the 58 high row, which leaves 15
                    // beneath it and so centres it.
                    t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(x, -15f).Size(w, 28f).Align(column == 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter).NoWrap().NoRaycast().TextColor(color);
                    made = t.Get<Text>();
                });
                return made!;
            }
            row.nameText = stat("Name", 0, Color.White);
            row.damageText = stat("Damage", 1, Color.White);
            row.killText = stat("Kills", 2, Color.White);
            row.killAssistText = stat("Assists", 3, Color.White);
            row.dieText = stat("Deaths", 4, Color.White);
            row.attackText = stat("Capture", 5, Color.White);
            r.Text("Marker", "", 22f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-4f, 0f).Size(20f, 30f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().TextColor(s_enemy); row.unlemTxt = t.Get<Text>(); });
            var control = row;
            // The whole row acts as the button. Its pictures and texts ignore raycasts, so the
            // background image receives the tap wherever it lands.
            r.GameObject.AddComponent<Button>().OnClick.AddListener(control.showPlayerProfile);
        });
        return row!;
    }

    // ---- Match result ---------------------------------------------------------------------------

    public static MatchResultPanelControl buildMatchResult()
    {
        var canvas = UiNode.Canvas("MatchResultCanvas", 1280f, 720f, 0.5f, sortingOrder: 30);
        MatchResultPanelControl? panel = null;
        canvas.Panel("MatchResultPanel", root =>
        {
            root.Fill();
            panel = root.GameObject.AddComponent<MatchResultPanelControl>();
            var p = panel;
            // A static hook, so one assignment serves every result panel; the control gets its
            // rank pictures through it.
            MatchResultPanelControl.rankPicture = StorePictures.of;
            var sound = root.GameObject.AddComponent<Zorbex.Engine.Audio.AudioSource>();
            // Keeps the source silent when the screen is activated; sound is left for the control
            // to start.
            sound.PlayOnAwake = false;
            p.audioSource = sound;
            p.levelUpSound = LevelUpSound.make();
            // The order of these four calls is the order of the layers: results cover the winners,
            // the offer covers the results and the loot covers the offer.
            winners(root, p);
            results(root, p, canvas.Theme);
            offer(root, p, canvas.Theme);
            loot(root, p, canvas.Theme);
            // Over the offer: its PREMIUM button opens it.
            p.premiumSellPanel = Store.PremiumSellPanelBuilder.build(root, followLanguage: false);
            p.premiumDialog = p.premiumSellPanel.GameObject;
            root.Active(false);
        });
        // A row of the team lists opens that player's profile; the leaderboard button the week's board.
        var board = Leaderboards.LeaderboardPanelBuilder.buildPanel(canvas, inBattle: true);
        var profile = Profile.PlayerProfilePanelBuilder.buildPanel(canvas, inBattle: true);
        board.playerProfileDisplayPanelControl = profile.GameObject;
        panel!.leaderboardPanel = board.GameObject;
        // The handler is static and shared by all rows, while the panel it works with is stored on
        // each row by the loop below.
        TeamRowControl.showProfile = Social.PlayerProfileDisplayPanelControl.showFromTeamRow;
        // The rows exist only because results has already run inside the callback above. With
        // RowsPerTeam at 6 this gives twelve rows the same profile panel.
        foreach (var row in panel.friendRows.Concat(panel.enemyRows)) row.profilePanel = profile.GameObject;
        Feedback.FeedbackPanelBuilder.addToResult(canvas, panel);
        if (SessionManager.instance is { } session) session.matchResultPanel = panel;
        return panel!;
    }

    private static void winners(UiNode root, MatchResultPanelControl p)
    {
        root.Panel("WinnersPanel", w =>
        {
            w.Fill();
            p.winnersPanel = w.GameObject;
            w.Image("Banner", new Color(0f, 0f, 0f, 0.55f), b => b.Anchor(AnchorPreset.TopStretch).Height(90f).NoRaycast()
                .Text("Title", text("WINNERS"), 44f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold)));
            var names = new Text[MatchResultPanelControl.WinnerCount];
            w.Image("Names", new Color(0f, 0f, 0f, 0.55f), n =>
            {
                // Low and thin, below the nearest winner's feet.
                n.Anchor(AnchorPreset.BottomStretch).Pos(0f, 86f).Height(44f).NoRaycast();
                for (var i = 0; i < names.Length; i++)
                {
                    // A for loop has a single variable for all its passes, so the callback
                    // captures this copy and cannot end up writing to a later slot.
                    var index = i;
                    // The first winner stands on the right and the others step off to its left: each name sits below its robot.
                    var column = names.Length - 1 - i;
                    n.Text("Winner" + (i + 1), "", 26f, t =>
                    {
                        // Each name gets a third of the strip. With three winners, the first has
                        // column 2 and spans 2/3 to 1, and the last has column 0 and spans 0 to
                        // 1/3. The 3 is fixed here, so a different WinnerCount needs a different
                        // divisor.
                        t.Anchors(column / 3f, 0f, (column + 1) / 3f, 1f).Pos(0f, 0f).Size(0f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap();
                        names[index] = t.Get<Text>();
                    });
                }
            });
            p.winnerNames = names;
            w.KeyButton("Continue", "CONTINUE", p.continueAnimButtonClick, b => b.Anchor(AnchorPreset.Bottom).Pos(0f, 24f).Size(260f, 56f));
            w.Active(false);
        });
    }

    private static void results(UiNode root, MatchResultPanelControl p, UiTheme theme)
    {
        root.Image("Results", new Color(0.03f, 0.05f, 0.09f, 1f), r =>
        {
            r.Fill();
            p.resultContent = r.GameObject;
            // Whatever is not a victory covers the green band with a neutral one; a defeat lays its red over that,
            // so a draw reads grey and neither win nor loss.
            r.Image("Victory", new Color(0.2f, 0.55f, 0.3f, 0.55f), i => { i.Anchor(AnchorPreset.TopStretch).Height(120f).NoRaycast(); p.victoryImg = i.GameObject; });
            r.Image("VictoryDisable", new Color(0.22f, 0.23f, 0.26f, 1f), i => { i.Anchor(AnchorPreset.TopStretch).Height(120f).NoRaycast(); p.victoryDisableImg = i.GameObject; });
            r.Image("Defeat", new Color(0.26f, 0.09f, 0.09f, 1f), i => { i.Anchor(AnchorPreset.TopStretch).Height(120f).NoRaycast(); p.defeatImg = i.GameObject; });
            r.Text("Title", "", 58f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -8f).Height(70f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); p.titleText = t.Get<Text>(); });
            r.Text("Description", "", 22f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -78f).Height(34f).Align(TextAnchor.MiddleCenter).NoRaycast(); p.descText = t.Get<Text>(); });

            // Left: the player's own statistics and the team kills.
            r.Panel("Player", col =>
            {
                col.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(50f, -20f).Size(360f, 380f).Rounded().Color(theme.Panel);
                p.playerTab = col.GameObject;
                p.damageText = line(col, "Damage", text("DAMAGE"), 0);
                p.killText = line(col, "Kills", text("KILLS"), 1);
                p.captureText = line(col, "Capture", text("CAPTURE"), 2);
                p.victoryBonusText = line(col, "VictoryBonus", text("VICTORY BONUS"), 3);
                col.Panel("Skirmish", s =>
                {
                    // The strip takes the lowest 14 + 70 = 84 units of the 380 high column, so it
                    // begins at 296. The fourth line ends at 24 + 3 * 64 + 52 = 268, and a fifth
                    // would run into it.
                    s.Anchor(AnchorPreset.BottomStretch).Pos(0f, 14f).Height(70f);
                    p.skirmishPanel = s.GameObject;
                    s.Text("Ally", "0", 40f, t => { t.Anchors(0f, 0f, 0.45f, 1f).Size(0f, 0f).Align(TextAnchor.MiddleRight).Bold().TextColor(s_friend); p.allyKillText = t.Get<Text>(); });
                    s.Text("Versus", ":", 40f, t => t.Anchors(0.45f, 0f, 0.55f, 1f).Size(0f, 0f).Align(TextAnchor.MiddleCenter).Bold());
                    s.Text("Enemy", "0", 40f, t => { t.Anchors(0.55f, 0f, 1f, 1f).Size(0f, 0f).Align(TextAnchor.MiddleLeft).Bold().TextColor(s_enemy); p.enemyKillText = t.Get<Text>(); });
                });
            });

            // Centre: the earnings and the score.
            r.Panel("Earnings", col =>
            {
                col.Anchor(AnchorPreset.Center).Pos(0f, -20f).Size(400f, 380f).Rounded().Color(theme.Panel);
                var silver = line(col, "Silver", text("SILVER"), 0, s_silver);
                var gold = line(col, "Gold", text("GOLD"), 1, s_gold);
                p.scoreText = line(col, "Score", text("SCORE"), 2, theme.Accent);
                // The control keeps its silver and gold texts in collections; this layout supplies
                // one of each.
                p.silverTexts = [silver];
                p.goldTexts = [gold];
                // The player's league beside the bonus it gives every battle.
                p.leagueImage = Leagues.LeagueBadgeBuilder.build(col, "LeagueEmblem", 112f, n => n.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(-125f, -244f));
                col.Text("LeagueTitle", text("LEAGUE BONUS"), 18f, t => t.Anchor(AnchorPreset.Top).Pos(60f, -262f).Size(240f, 26f).Align(TextAnchor.MiddleCenter).TextColor(new Color(0.65f, 0.7f, 0.8f)));
                col.Text("LeagueGold", "", 20f, t => { t.Anchor(AnchorPreset.Top).Pos(0f, -300f).Size(110f, 28f).Align(TextAnchor.MiddleCenter).TextColor(s_gold); p.leagueGoldCoefText = t.Get<Text>(); });
                col.Text("LeagueSilver", "", 20f, t => { t.Anchor(AnchorPreset.Top).Pos(120f, -300f).Size(110f, 28f).Align(TextAnchor.MiddleCenter).TextColor(s_silver); p.leagueSilverCoefText = t.Get<Text>(); });
            });

            // Right: level and progress.
            r.Panel("Level", col =>
            {
                col.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-50f, -20f).Size(360f, 380f).Rounded().Color(theme.Panel);
                col.Text("LevelTitle", text("LEVEL"), 22f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -20f).Height(30f).Align(TextAnchor.MiddleCenter).TextColor(new Color(0.65f, 0.7f, 0.8f)));
                col.Text("Rank", "0", 72f, t => { t.Anchor(AnchorPreset.Top).Pos(50f, -56f).Size(200f, 90f).Align(TextAnchor.MiddleCenter).Bold().TextColor(theme.Accent); p.rankText = t.Get<Text>(); });
                // The rank picture, and its copy that the level-up lifts over it.
                col.Image("RankImg", (Sprite?)null, i => { i.Anchor(AnchorPreset.Top).Pos(-90f, -58f).Size(86f, 86f).NoRaycast(); p.rankImg = i.Get<Image>(); });
                col.Image("RankImgAnim", (Sprite?)null, i => { i.Anchor(AnchorPreset.Top).Pos(-90f, -58f).Size(86f, 86f).NoRaycast(); p.rankImgAnim = i.Get<Image>(); });
                col.Image("BarBack", theme.Track, b =>
                {
                    b.Anchor(AnchorPreset.Top).Pos(0f, -170f).Size(300f, 22f);
                    // Lies under the accent bar, so only the part that reaches further is visible.
                    // With this one at 0.6 and the accent at 0.4, the pale band runs from 0.4 to
                    // 0.6.
                    b.Image("PreFill", new Color(1f, 1f, 1f, 0.35f), f => { f.Fill().NoRaycast(); p.preFillImage = filled(f.Get<Image>()); });
                    b.Image("Fill", theme.Accent, f => { f.Fill().NoRaycast(); p.levelBar = filled(f.Get<Image>()); });
                });
                col.Text("Premium", text("PREMIUM"), 18f, t => { t.Anchor(AnchorPreset.Top).Pos(0f, -206f).Size(300f, 26f).Align(TextAnchor.MiddleCenter).TextColor(s_gold); p.premiumMark = t.GameObject; });
                // One node serves as both the event text and the event icon object, so hiding the
                // icon hides the text as well.
                col.Text("EventXp", "", 20f, t => { t.Anchor(AnchorPreset.Top).Pos(0f, -236f).Size(300f, 26f).Align(TextAnchor.MiddleCenter); p.eventXpText = t.Get<Text>(); p.eventLevelIcon = t.GameObject; });
            });

            // TEAMS reads the panel's state at each click and asks for the opposite, which is why
            // it may refer to a panel built further down; a missing panel counts as closed.
            // CONTINUE starts invisible through its group but stays active, so it keeps its place
            // and the other buttons do not shift when it appears.
            r.Panel("Buttons", row => row.Anchor(AnchorPreset.Bottom).Pos(0f, 30f).Size(1160f, 56f).Row(24f, 0f, TextAnchor.MiddleCenter)
                .KeyButton("Teams", "TEAMS", () => p.showTeamStats(!(p.teamStatsPanel?.ActiveSelf ?? false)), b => b.Size(240f, 56f))
                .KeyButton("Leaderboard", "LEADERBOARD", p.showLeaderboard, b => b.Size(240f, 56f))
                .KeyButton("Continue", "CONTINUE", p.continueClick, b => { b.Size(260f, 56f).Group(0f, false, false); p.continueButtonCG = b.Get<CanvasGroup>(); })
                .KeyButton("RateUs", "RATE US", p.rateUsButtonClick, b => { b.Size(240f, 56f); p.rateButton = b.GameObject; }));

            r.Panel("TeamStats", ts =>
            {
                // On the 1280 by 720 layout the panel's lower edge is 250 below the centre and the
                // buttons' upper edge 274 below it. It therefore covers the three columns but
                // leaves TEAMS free to close it again.
                ts.Anchor(AnchorPreset.Center).Pos(0f, -20f).Size(1200f, 460f).Rounded().Color(new Color(0.05f, 0.07f, 0.11f, 0.98f));
                // The same object goes into two fields of the control, so a change made through
                // either one affects both.
                p.teamStatsPanel = ts.GameObject;
                p.teamTab = ts.GameObject;
                p.friendRows = teamColumn(ts, "Friends", -300f, text("YOUR TEAM"), s_friend);
                p.enemyRows = teamColumn(ts, "Enemies", 300f, text("ENEMY TEAM"), s_enemy);
                ts.Active(false);
            });
            r.Active(false);
        });
    }

    private static void offer(UiNode root, MatchResultPanelControl p, UiTheme theme)
    {
        root.Panel("WatchEarn", o =>
        {
            o.Fill().Color(theme.Dim);
            p.watchEarnPanel = o.GameObject;
            o.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(720f, 420f).Rounded().Color(theme.Panel);
                w.Text("Title", "", 30f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -24f).Height(44f).Align(TextAnchor.MiddleCenter).Bold(); p.offerTitleText = t.Get<Text>(); });
                w.Text("Description", "", 20f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -74f).Height(60f).Align(TextAnchor.MiddleCenter); p.offerDescText = t.Get<Text>(); });
                w.Text("Silver", "", 30f, t => { t.Anchor(AnchorPreset.Top).Pos(-150f, -150f).Size(280f, 44f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_silver); p.videoSilverText = t.Get<Text>(); });
                w.Text("Gold", "", 30f, t => { t.Anchor(AnchorPreset.Top).Pos(150f, -150f).Size(280f, 44f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold); p.videoGoldText = t.Get<Text>(); });
                w.Text("VideoLogo", text("VIDEO BONUS"), 20f, t => { t.Anchor(AnchorPreset.Top).Pos(0f, -210f).Size(400f, 30f).Align(TextAnchor.MiddleCenter).TextColor(theme.Accent); p.videoLogo = t.GameObject; });
                // Shares its place with the video logo above and starts hidden, so the offer first
                // appears as a video bonus. Switching means turning one off and the other on.
                w.Text("PremiumLogo", text("PREMIUM BONUS"), 20f, t => { t.Anchor(AnchorPreset.Top).Pos(0f, -210f).Size(400f, 30f).Align(TextAnchor.MiddleCenter).TextColor(s_gold); p.premiumLogo = t.GameObject; t.Active(false); });
                // CLOSE here and CONTINUE in the loot window both call closeClick, so that method
                // has to deal with whichever of the two is open.
                w.Panel("Buttons", row => row.Anchor(AnchorPreset.BottomStretch).Pos(0f, 28f).Height(56f).Row(24f, 0f, TextAnchor.MiddleCenter)
                    .KeyButton("Video", "WATCH VIDEO", p.ShowRewardedVideo, b => { b.Size(200f, 56f); p.videoButton = b.GameObject; VideoScreenBuilder.watchButton(b); })
                    .KeyButton("Premium", "PREMIUM", p.showPremiumDialog, b => b.Size(200f, 56f))
                    .KeyButton("Close", "CLOSE", p.closeClick, b => b.Size(200f, 56f)));
            });
            o.Active(false);
        });
    }

    private static void loot(UiNode root, MatchResultPanelControl p, UiTheme theme)
    {
        root.Panel("LootPanel", l =>
        {
            l.Fill().Color(theme.Dim);
            p.lootPanel = l.GameObject;
            // The strip fills the whole window, so it is added before the button row to stay
            // behind it, and it ignores raycasts itself.
            l.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(620f, 360f).Rounded().Color(theme.Panel)
                .Text("Title", text("BLUEPRINTS"), 30f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -22f).Height(44f).Align(TextAnchor.MiddleCenter).Bold())
                .Panel("Strip", strip => { strip.Fill().NoRaycast(); Chests.LootBpListBuilder.build(strip, 80f, 96f); })
                .Panel("Buttons", row => row.Anchor(AnchorPreset.BottomStretch).Pos(0f, 24f).Height(56f).Row(0f, 0f, TextAnchor.MiddleCenter)
                    .KeyButton("Close", "CONTINUE", p.closeClick, b => b.Size(240f, 56f))));
            l.Active(false);
        });
    }

    /// <summary>
    /// Turns an image into a horizontal bar driven by FillAmount, empty at 0 and full at 1. It
    /// changes the image it is given and returns that same one, so the call can sit inside an
    /// assignment.
    /// </summary>
    private static Image filled(Image image)
    {
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>A label and its value on line <paramref name="index"/> of a column.</summary>
    private static Text line(UiNode col, string name, string label, int index, Color? valueColor = null)
    {
        Text? value = null;
        col.Panel(name, l =>
        {
            l.Anchor(AnchorPreset.TopStretch).Pos(0f, -24f - index * 64f).Height(52f);
            // Label and value take half of the line each. Both are made 24 narrower than their
            // half and shifted 12 towards the middle, which puts the free space at the outer
            // edges.
            l.Text("Label", label, 20f, t => t.Anchors(0f, 0f, 0.5f, 1f).Size(-24f, 0f).Pos(12f, 0f).Align(TextAnchor.MiddleLeft).NoWrap().TextColor(new Color(0.65f, 0.7f, 0.8f)));
            l.Text("Value", "", 30f, t => { t.Anchors(0.5f, 0f, 1f, 1f).Size(-24f, 0f).Pos(-12f, 0f).Align(TextAnchor.MiddleRight).Bold().NoWrap().TextColor(valueColor ?? Color.White); value = t.Get<Text>(); });
        });
        return value!;
    }
}
