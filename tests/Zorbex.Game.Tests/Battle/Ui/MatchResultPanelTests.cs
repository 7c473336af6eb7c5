/*
 * Covers the end of a match: what the result panel pays out, where closing it leads, how its
 * counters and bar animate, and how winners and team rows are laid out. Panel writes the outcome
 * into the session, builds the screen and starts it, which credits the record. Later bonuses from
 * an event, a video or premium raise the session's earned amounts and are booked under their own
 * source names. Video and purchase results arrive through static callbacks carrying a requester
 * id, and the panel answers those meant for it. Scene loads are caught in _loaded, so a test can
 * see the exit.
 */
using Zorbex.Game.Cards;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Ui.Result;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Progress;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;
using SessionPlayer = Zorbex.Game.Match.SessionPlayerManager.SessionPlayer;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>The result screen's grants, bonuses and exit, its counters and level bar, the winners, and the team rows.</summary>
public sealed class MatchResultPanelTests : IDisposable
{
    private readonly RecordManagerFixture _f;
    private readonly SessionManager _session;
    private readonly List<string> _loaded = new();

    public MatchResultPanelTests()
    {
        // Much of the game state is static, so it is reset before the setup as well as in Dispose;
        // leftovers of another test class cannot leak in.
        GameStatics.Reset();
        _f = new RecordManagerFixture();
        // Level 30 is past the tutorial, which matters because the offer step is skipped inside
        // it. The key "uid-me" is the uid that the score board tests give to the player's own
        // entry.
        _f.Manager.usrTable = new UsrTable { tutorialLevel = 30, userNameKey = "uid-me" };
        GameStatics.NewMeta();
        new GameObject("players").AddComponent<SessionPlayerManager>();
        _session = new GameObject("session").AddComponent<SessionManager>();
        // Records the scene name and loads nothing, so an empty list means that the panel is still
        // open.
        MatchResultPanelControl.loadScene = _loaded.Add;
    }

    public void Dispose()
    {
        _f.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The session must hold the outcome before startPanel, which credits the record from it.
    /// Starting is called by hand here, so a test can call it again to check that nothing is paid
    /// twice.
    /// </summary>
    private MatchResultPanelControl Panel(bool victory, int credit, int gold = 0, int xp = 0)
    {
        _session.isVictory = victory;
        (_session.earnedCredit, _session.earnedGold, _session.earnedXP) = (credit, gold, xp);
        var panel = ResultUiBuilder.buildMatchResult();
        panel.GameObject.SetActive(true);
        panel.startPanel();
        return panel;
    }

    [Fact]
    public void TheStartCreditsTheMatchOnceFromTheMatchSource()
    {
        var panel = Panel(true, 995, 40, 50);
        panel.startPanel();
        Assert.Equal((995, 40, 50), (_f.Manager.getAvailableCredit(), _f.Manager.getAvailableGold(), _f.Table.earnedXP));
        // Credit and gold leave one history line each and XP goes straight to earnedXP, so a
        // second payment would show up as four lines.
        Assert.Equal(2, _f.Table.earnedCurrencyHistory.Count(l => l.ItemName == "match"));
    }

    [Fact]
    public void TheEventBonusComesOnceOnTheFirstCloseAndAMultiplierOfOneSkipsIt()
    {
        runningEvent(new EventTable { m_silver = 1.5f, m_gold = 1f });
        var panel = Panel(false, 101);
        panel.closeClick();
        Assert.Equal((151, "EventRewardResult"), (_session.earnedCredit, panel.animState)); // floor(151.5 − 101) = 50 more
        Assert.Empty(_loaded);
        // The first close was spent on the bonus step; this one finds nothing left to show and
        // goes home. The record ends at 101 from the start plus the bonus of 50.
        panel.closeClick();
        Assert.Equal(["HomeLoadingScene"], _loaded);
        Assert.Equal(151, _f.Manager.getAvailableCredit());
    }

    // An event in the record that runs now on a synchronised clock.
    private void runningEvent(EventTable e)
    {
        // An event counts as active against a synchronised clock, so the flag is set before the
        // event is looked up.
        new GameObject("clock").AddComponent<NistDate>().isSynced = true;
        e.event_id = "now";
        // The format drops the seconds, which can move the start back by up to a minute. Starting
        // five minutes ago leaves it clearly in the past, and the invariant culture keeps the
        // separators fixed on any machine.
        e.dateGMT = NistDate.DeviceUtcNow.AddMinutes(-5).ToString("yyyy-M-d H:m", System.Globalization.CultureInfo.InvariantCulture);
        e.duration = 60;
        _f.Manager.usrTable.events.Add(e);
        // Guards the setup: an event that is not running would otherwise look like a missing bonus
        // in the calling test.
        Assert.Same(e, EventManager.GetActiveEvent());
    }

    [Fact]
    public void TheVideoBonusGoesOnlyToThisPanelAndPremiumThenAddsNothing()
    {
        var panel = Panel(true, 995, 20);
        // An id one higher belongs to some other requester, so the panel must let this reward
        // pass.
        RewardedAdHelper.OnRewardedVideoSuccess!(panel.GameObject.InstanceId + 1, "other");
        Assert.Equal(995, _session.earnedCredit);
        RewardedAdHelper.OnRewardedVideoSuccess!(panel.GameObject.InstanceId, "zorbex");
        Assert.Equal((1094, 22, true), (_session.earnedCredit, _session.earnedGold, panel.isAdWatched)); // + floor(99.5), + 2
        RewardedAdHelper.OnRewardedVideoSuccess!(panel.GameObject.InstanceId, "zorbex");   // its bonus comes once
        Assert.Equal(1094, _session.earnedCredit);

        // A premium purchase after the video bonus grants nothing more.
        panel.showPremiumDialog();
        // Product and requester are those of a valid grant, so what holds the premium bonus back
        // is the video bonus already paid.
        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("premium_001", "t1"), panel.premiumSellPanel!.requesterId);
        Assert.Equal(1094, _session.earnedCredit);
        Assert.Contains(_f.Table.earnedCurrencyHistory, l => l.ItemName == "videobonus");
        Assert.DoesNotContain(_f.Table.earnedCurrencyHistory, l => l.ItemName == "premium");
    }

    [Fact]
    public void TheWatchVideoButtonWaitsForTheSampleVideoAndOneWatchedToItsEndPaysTheBonusOnce()
    {
        var analytics = new FakeAnalytics();
        Zorbex.Game.Core.LogEventHelper.cloudAnalytics = analytics;
        // The helper is created before the panel and brings the screen that plays the samples.
        // Single then also checks that there is exactly one such screen.
        var ads = RewardedAdHelper.ensureInstance();     // the desktop's sample videos
        var screen = GameObject.FindObjectsOfType<VideoScreenControl>().Single();
        var panel = Panel(true, 995, 20);
        panel.watchEarnPanel!.SetActive(true);
        var video = panel.videoButton!.GetComponent<Button>()!;
        Assert.False(video.Interactable);
        // The button is off when the panel opens and turns on during later frames, once a sample
        // is ready. Five seconds is the limit, not the expected wait.
        Assert.True(_f.Host.RunUntil(() => video.Interactable, 5f));

        video.Click();
        Assert.True(screen.isPlaying);
        // The video is still short of its end here, so nothing is paid. It must finish within the
        // next half second, and one more step lets the reward reach the panel.
        _f.Host.RunSeconds(4.9f);
        Assert.Equal(995, _session.earnedCredit);
        Assert.True(_f.Host.RunUntil(() => !screen.isPlaying, 0.5f));
        _f.Host.Step();
        Assert.Equal((1094, 22, 1), (_session.earnedCredit, _session.earnedGold, ads.sessionVideoWatchCount));
        Assert.False(panel.videoButton.ActiveSelf);
        // One log event with this source shows that the video was reported once, as watched from
        // the result screen.
        Assert.Single(analytics.Events, e => e.Name == "RwVideo" && (string)e.Parameters!["source"] == "after_match");
    }

    [Fact]
        public void APremiumPurchaseOfItsDialogGrantsOnceAndReplaysRestoresOrOtherRequestersGrantNothing()
    {
        var panel = Panel(true, 1000);
        panel.showPremiumDialog();
        Assert.True(panel.premiumSellPanel!.GameObject.ActiveInHierarchy);
        // The dialog has a requester id of its own. Purchases reach the panel's grant through this
        // id and not through the panel's InstanceId, as the next call shows.
        var id = panel.premiumSellPanel.requesterId;
        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("premium_001", "t0"), panel.GameObject.InstanceId); // not its dialog's
        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("premium_001", "t0"), -1); // asked for by no one
        Assert.Equal(1000, _session.earnedCredit);
        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("gold_001", "t1"), id); // another product
        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("premium_002", "t2", isRestored: true), id);
        Assert.Equal(1000, _session.earnedCredit);
        // A fresh transaction for the right product and requester pays a tenth: 1000 + 100 = 1100.
        // The repeat carries the same transaction "t3" and leaves the sum alone.
        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("premium_002", "t3"), id);
        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("premium_002", "t3"), id); // the same purchase again
        Assert.Equal(1100, _session.earnedCredit);
        Assert.Single(_f.Table.earnedCurrencyHistory, l => l.ItemName == "premium" && l.val == 100 && l.currencyType == UsrEarnedCurrencyTable.SILVER);
    }

    [Fact]
    public void APremiumMemberGetsTheBonusOnEnteringTheOfferAndOnlyOnce()
    {
        // Membership is an end time in ticks; three days after the fixture's clock makes the
        // player a member now.
        _f.Table.premiumTimeout = _f.Now.AddDays(3).Ticks;
        var panel = Panel(true, 1000);
        // A member has no video to watch: entering the offer pays the tenth at once and moves to
        // the reward state. Entering again finds the bonus already given.
        panel.showWatchEarnPanel();
        Assert.Equal((1100, "VideoRewardResult"), (_session.earnedCredit, panel.animState));
        panel.showWatchEarnPanel();
        Assert.Equal(1100, _session.earnedCredit);
    }

    /// <summary>
    /// Closing tries the exits in order: blueprints collected in a victory open the loot panel,
    /// then loot leads to LootScene, and otherwise it goes home. One session loot is enough for
    /// LootScene, while lootCount needs 1000; the 999 row sits just below that limit.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, 0, "loot panel")]
    [InlineData(false, true, 0, 0, "HomeLoadingScene")] // a defeat shows no loot and grants no blueprints
    [InlineData(true, false, 1, 0, "LootScene")]
    [InlineData(true, false, 0, 1000, "LootScene")]
    [InlineData(true, false, 0, 999, "HomeLoadingScene")]
    public void TheFirstCloseThatAppliesLeadsOn(bool victory, bool blueprints, int sessionLoot, int loot, string expected)
    {
        // The spawner is there in all the cases; an empty list is what says that no blueprints
        // were picked up.
        var spawner = new GameObject("spawner").AddComponent<SpawnManager>();
        if (blueprints) spawner.bpCollectList.Add(new SpawnManager.BpCollectTable { type = Chest.CardType.ROBOT, id = 1, count = 3 });
        (_f.Table.sessionLootCount, _f.Table.lootCount) = (sessionLoot, loot);
        var panel = Panel(victory, 10);
        panel.closeClick();
        // SingleOrDefault also fails the test if two scenes were loaded, and gives null if the
        // panel went nowhere.
        Assert.Equal(expected, panel.lootPanel!.ActiveSelf ? "loot panel" : _loaded.SingleOrDefault());
        Assert.Equal(victory && blueprints ? 3 : 0, _f.Table.lootedBpCount);
    }

    [Fact]
    public void InTheTutorialTheOfferStepClosesAtOnce()
    {
        // Level 21 still counts as tutorial, unlike the 30 set in the constructor. The offer is
        // passed over and the panel leaves without a close click.
        _f.Table.tutorialLevel = 21;
        var panel = Panel(true, 10);
        panel.showWatchEarnPanel();
        Assert.Equal(["HomeLoadingScene"], _loaded);
    }

    [Fact]
    public void CountersStepDownTheTableToTheirTarget()
    {
        // The limits are exclusive: 10001 left steps by 10000, but exactly 10000 steps by 5000. A
        // negative rest steps downwards, -7 by -2.
        Assert.Equal([10000, 5000, 1000, 50, 5, 2, 1, 0, -2], new[] { 10001, 10000, 5000, 1000, 100, 10, 5, 0, -7 }.Select(MatchResultPanelControl.getIncValue));
        var panel = Panel(true, 7);
        var shown = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            // With 7 left the first step is 2, then 5 left steps by 1 until the target. The extra
            // rounds check that the counter rests at 7 and does not overshoot.
            panel.stepCounters();
            shown.Add(panel.currentCredit);
        }
        Assert.Equal([2, 3, 4, 5, 6, 7, 7, 7], shown);
        Assert.Equal("7", panel.silverTexts[0].Value);
        Assert.Equal("", MatchResultPanelControl.amount(0));
    }

    [Fact]
    public void TwoLevelUpsFillTheBarTwiceThenRiseToTheNewProgress()
    {
        // In the values set below, newLevel is the number of levels gained, not the level reached:
        // 5 + 2 gives the rank "7". The remaining 0.4 is the progress within that level.
        var panel = Panel(true, 0);
        (panel.newLevel, panel.newLevelProc, panel.currentLevel) = (2, 0.4f, 5);
        var states = new List<string>();
        var fills = new List<int>();
        // Ends when the continue button can be pressed. The cap of 120 steps keeps a bar that does
        // not finish from looping without end.
        for (var i = 0; i < 120 && !panel.continueButtonCG!.Interactable; i++)
        {
            panel.stepLevelBar(0.1f);
            fills.Add(panel.fillLevel);
            states.Add(panel.animState);
        }
        // 3 a second: four frames per full bar, twice; the level-up plays once after both.
        Assert.Equal(4, fills.IndexOf(1) + 1);
        Assert.Equal(8, fills.IndexOf(2) + 1);
        // The index counts from 0, so this is the ninth step, one after the second full bar.
        Assert.Equal(8, states.IndexOf("levelUpAnim"));
        Assert.Equal("7", panel.rankText!.Value);
        Assert.Equal(0.4f, panel.levelBar!.FillAmount);
        Assert.Equal(1f, panel.continueButtonCG!.Alpha);
    }

    /// <summary>The header band as drawn: the shown result images in their order, over the screen's background.</summary>
    private static Color HeaderColor(MatchResultPanelControl panel)
    {
        var results = panel.resultContent!;
        // The background is the starting colour; the images are then laid over it one by one.
        var c = results.GetComponent<Image>()!.Color;
        foreach (var child in results.Transform.Children)
        {
            var g = child.GameObject;
            // Children come in drawing order. Hidden ones and those that are not result images,
            // such as texts, add nothing to the band.
            if (!g.ActiveSelf || (g != panel.victoryImg && g != panel.defeatImg && g != panel.victoryDisableImg)) continue;
            var s = g.GetComponent<Image>()!.Color;
            // Ordinary alpha blending: an image with alpha 0.25 gives a quarter of its own colour
            // and keeps three quarters of what lies below.
            c = new Color(s.R * s.A + c.R * (1f - s.A), s.G * s.A + c.G * (1f - s.A), s.B * s.A + c.B * (1f - s.A));
        }
        return c;
    }

    // A draw must read as neither a win (green) nor a loss (red).
    [Theory]
    [InlineData(true, SessionManager.GameResults.TIMEOUT_FRIEND, "VICTORY", "green")]
    [InlineData(false, SessionManager.GameResults.TIMEOUT_DRAW, "DRAW", "neutral")]
    [InlineData(false, SessionManager.GameResults.TIMEOUT_OPPONENT, "DEFEAT", "red")]
    [InlineData(false, SessionManager.GameResults.CAPTURED_FRIEND, "DEFEAT", "red")]
    public void TheHeaderReadsAsTheResult(bool victory, SessionManager.GameResults result, string title, string tone)
    {
        // Set before the panel starts. isVictory is false for a draw as well as a defeat, so this
        // value is what tells them apart. TIMEOUT_FRIEND goes with a win, whereas CAPTURED_FRIEND
        // goes with a loss.
        _session.currentGameResults = result;
        var panel = Panel(victory, 0);
        Assert.Equal(title, panel.titleText!.Value);
        var c = HeaderColor(panel);
        // The distance between the strongest and weakest channel measures how grey the colour is:
        // 0.30, 0.33, 0.35 gives 0.05 and reads as neutral. Above the limit the channel that beats
        // both others names the tone.
        var spread = MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
        // A colour with no clear leader falls through to its own text, so the failed comparison
        // prints the actual values.
        var seen = spread < 0.06f ? "neutral" : c.G > c.R && c.G > c.B ? "green" : c.R > c.G && c.R > c.B ? "red" : c.ToString();
        Assert.Equal(tone, seen);
    }

    /// <summary>
    /// Registers the player with the manager made in the constructor and returns it for further
    /// changes. The flagIndex of -1 means no flag of its own, unless a test sets one afterwards.
    /// </summary>
    private SessionPlayer Add(int id, bool bot, byte team, string name, string? uid = null)
    {
        var p = new SessionPlayer { id = id, isDummy = bot, name = name, uid = uid, flagIndex = -1, teamId = team };
        SessionPlayerManager.instance!.add(p);
        return p;
    }

    /// <summary>
    /// With five players the damages 70, 50, 50 pick ids 4, 1 and 2. Two players give two winners
    /// and none gives an empty list, so callers cannot count on three.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 4, 1, 2 })] // equal damage by id
    [InlineData(2, new[] { 1, 0 })]
    [InlineData(0, new int[0])]
    public void TheWinnersAreTheFirstThreeByDamageOrAllOfASmallerMatch(int participants, int[] winners)
    {
        var players = Enumerable.Range(0, participants).Select(i => new SessionPlayer { id = i, name = "p" + i }).ToList();
        var damage = new Dictionary<int, int> { [0] = 10, [1] = 50, [2] = 50, [3] = 5, [4] = 70 };
        var ranked = MatchResultPanelControl.rankWinners(players, p => damage[p.id]);
        Assert.Equal(winners, ranked.Select(w => w.player.id));
        // Index 2 is the third winner. With the origin at zero and unit axes for the two
        // directions, the result reads directly as the offsets: -20 sideways, 15 up and 14 along
        // the second axis.
        Assert.Equal(new System.Numerics.Vector3(-20f, 15f, 14f),
            MatchResultPanelControl.winnerPosition(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitZ, 2));
        // The later winners step off to the left, so the names run from right to left below them.
        var names = ResultUiBuilder.buildMatchResult().winnerNames.Select(n => n.RectTransform.AnchorMin.X).ToArray();
        // The check compares anchors, so it holds for any screen width.
        Assert.True(names[0] > names[1] && names[1] > names[2], string.Join(", ", names));
    }

    [Fact]
    public void ScoreBoardRowsShowTheOwnTeamFirstWithTheirMarkersAndBlankTheRest()
    {
        var me = Add(1, false, 1, "me", "uid-me");
        SessionPlayerManager.instance!.myPlayer = me;
        me.isMyPlayer = true;
        Add(2, false, 1, "friend", "uid-friend").flagIndex = 12;
        Add(1000, true, 1, "bot");
        Add(3, false, 2, "enemy", "uid-enemy");
        // Six rows for three friends and two for one enemy leave spare rows on both sides, which
        // must come out blank.
        var friends = Enumerable.Range(0, 6).Select(_ => ResultUiBuilder.teamRow(Zorbex.Engine.UI.UiNode.Canvas("rows"), "row", 0f)).ToArray();
        var enemies = Enumerable.Range(0, 2).Select(_ => ResultUiBuilder.teamRow(Zorbex.Engine.UI.UiNode.Canvas("rows"), "row", 0f)).ToArray();

        ScoreBoardPanelControl.fillTeamLists(friends, enemies);

        // No "d_" published: damage 0 for all, ties by id.
        Assert.Equal(["ME", "friend", "bot", "", "", ""], friends.Select(r => r.nameText!.Value));
        // The mark belongs to the other human player; the own row and the bot's row stay without
        // it, as do the empty ones.
        Assert.Equal(["", "!", "", "", "", ""], friends.Select(r => r.unlemTxt!.Value));
        Assert.True(friends[0].HeighLightImage!.Enabled);
        Assert.False(friends[1].HeighLightImage!.Enabled);
        Assert.Equal("0", friends[1].damageText!.Value);
        Assert.Equal("0.0s", friends[1].attackText!.Value);
        Assert.Equal(TeamRowControl.EmptyBackground, friends[5].bgImage!.Color);
        Assert.False(friends[5].flagImg!.Enabled);
        // The flags come from the game's sheet even when no start scene loaded it: a player's own flag, and "no flag" (247) for a bot.
        Assert.All(friends.Take(3), r => Assert.True(r.flagImg!.Enabled && r.flagImg.Sprite is not null));
        Assert.Same(SessionPlayerManager.instance.flagSprites[FlagSprites.MissingFlag], friends[2].flagImg!.Sprite);
        Assert.Same(SessionPlayerManager.instance.flagSprites[12], friends[1].flagImg!.Sprite);
        Assert.Equal(["enemy", ""], enemies.Select(r => r.nameText!.Value));

        // Tapping a bot's row opens nothing; another player's opens its profile.
        var opened = new List<string>();
        // Replaces the opening of the profile with a note of the uid. The bot was added without a
        // uid, and its tap must not reach this call at all.
        TeamRowControl.showProfile = (uid, _, _, _) => opened.Add(uid);
        friends[2].showPlayerProfile();
        friends[1].showPlayerProfile();
        Assert.Equal(["uid-friend"], opened);
    }

    // Bases are captured only in an assault: a kills match shows no capture line or column.
    [Theory]
    [InlineData(GameMode.SKIRMISH, false)]
    [InlineData(GameMode.ASSAULT, true)]
    public void CaptureFiguresShowOnlyInAnAssault(GameMode mode, bool shown)
    {
        // The mode is fixed before the panel and the board are built, so both are laid out for it.
        _session.gameMode = mode;
        var me = Add(1, false, 1, "me", "uid-me");
        SessionPlayerManager.instance!.myPlayer = me;
        Add(3, false, 2, "enemy", "uid-enemy");

        var panel = Panel(true, 100);
        // The text's parent is the whole line with its label, and that is the object which gets
        // hidden.
        var capture = panel.captureText!.Transform.Parent!.GameObject;
        var bonus = panel.victoryBonusText!.Transform.Parent!.GameObject.GetComponent<Zorbex.Engine.UI.RectTransform>()!;
        Assert.Equal(shown, capture.ActiveSelf);
        // Without the capture line the victory bonus takes its place rather than leaving a gap.
        Assert.Equal(shown ? -24f - 3 * 64f : -24f - 2 * 64f, bonus.AnchoredPosition.Y);

        var board = ResultUiBuilder.buildScoreBoard();
        board.GameObject.SetActive(true);
        Assert.All(board.captureHeaders, h => Assert.Equal(shown, h.ActiveSelf));
        // Assert.All passes on an empty list, so this makes sure that there were headers to check.
        Assert.NotEmpty(board.captureHeaders);
        Assert.Equal(shown, board.friendRows[0].attackText!.GameObject.ActiveSelf);
        Assert.Equal(shown, board.enemyRows[0].attackText!.GameObject.ActiveSelf);
    }
}
