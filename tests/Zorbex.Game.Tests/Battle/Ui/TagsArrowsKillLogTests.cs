/*
 * Exercises the parts of the battle screen that tell a pilot about other robots: the tags over
 * their heads, the arrows towards an attacker, the kill banner and the kill feed. Each test builds
 * its own TagsFixture, puts robots around the origin, changes their state, calls the panel, tag or
 * spawner directly and reads back what is visible. Frames pass when a test steps the host, so most
 * checks need no waiting. Several rules are switched through static members of TagControl and
 * GunControlPanel, which outlive a single object; tests set them before the call that reads them
 * and leave the clean-up to the fixture's disposal.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Content;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>
/// A match with a camera behind the player at the origin looking down +z, the controls canvas with its
/// tags, arrows, banner and feed, and a spawner wired to them.
/// </summary>
internal sealed class TagsFixture : IDisposable
{
    /// <summary>
    /// Owned by this fixture, which disposes it. Tests also reach through it for the Robot factory
    /// and for Host, which moves time on.
    /// </summary>
    public readonly RobotFixture f = new();
    public readonly Camera cam;
    public readonly SpawnManager spawner;
    public readonly GunControlPanel panel;
    public readonly SessionPlayerManager.SessionPlayer me;

    public TagsFixture()
    {
        // The camera is passed to nothing else here, so the tag is what marks it as the main one.
        var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
        cam = camGo.AddComponent<Camera>();
        // Ten units behind the origin: a robot at z = 20 is 30 units ahead of the camera, and one
        // at z = -30 is 20 units behind it.
        camGo.Transform.Position = new Vector3(0f, 3f, -10f);
        spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        // The component is switched off, but its methods still answer when called directly, which
        // is how the tests use createTag and comboOf.
        spawner.Enabled = false;
        panel = BattleUiBuilder.buildControls();
        // The player is on team 1, so in the tests below team 1 is the ally side and team 2 the
        // opponent side.
        me = f.Player(1, team: 1);
        me.name = "me";
        f.Match.myPlayer = me;
    }

    public SessionPlayerManager.SessionPlayer player(int id, int team, string name)
    {
        var p = f.Player(id, team);
        p.name = name;
        return p;
    }

    /// <summary>A robot of <paramref name="owner"/> at <paramref name="at"/>, with its tag made as the spawn makes it.</summary>
    public (TestRobot robot, TagControl tag) tagged(SessionPlayerManager.SessionPlayer owner, Vector3 at, bool mine = false)
    {
        var pc = f.Robot(owner: owner, at: at, mine: mine);
        // A robot this client drives that is not the player's is one of its bots.
        if (mine) (pc.isAI, pc.isPlayerRobot) = (true, false);
        // The flags must be right before this call: createTag returns null for the player's own
        // robot, and the ! counts on getting a tag.
        var tag = spawner.createTag(pc)!;
        return (pc, tag);
    }

    public void Dispose()
    {
        f.Dispose();
    }
}

public class TagsArrowsKillLogTests
{
    /// <summary>
    /// Reads the object's own switch and not its parents', so a child left on under a hidden parent
    /// still counts as shown. A missing object counts as hidden.
    /// </summary>
    private static bool shown(GameObject? go) => go is not null && go.ActiveSelf;

    public enum Case { Ally, HiddenEnemy, LockedEnemy, EnemiesShown, PlayersTarget, Dead, BehindCamera, InDarkCloud }

    [Theory]
    [InlineData(Case.Ally, true)]
    [InlineData(Case.HiddenEnemy, false)]
    [InlineData(Case.LockedEnemy, true)]      // any robot's lock reveals it
    [InlineData(Case.EnemiesShown, true)]     // the design data shows enemies
    [InlineData(Case.PlayersTarget, false)]   // the target box stands in its place
    [InlineData(Case.Dead, false)]
    [InlineData(Case.BehindCamera, false)]
    [InlineData(Case.InDarkCloud, false)]
    public void TagShowsOnlyWhenTheRulesAllow(Case c, bool expected)
    {
        using var t = new TagsFixture();
        // These three cases need an opponent. The others use an ally's robot, whose tag shows by
        // default, so a hidden tag there can be put down to the one condition the case changes.
        var enemy = c is Case.HiddenEnemy or Case.LockedEnemy or Case.EnemiesShown;
        var owner = t.player(2, enemy ? 2 : 1, "other");
        var at = c == Case.BehindCamera ? new Vector3(0f, 0f, -30f) : new Vector3(2f, 0f, 20f);
        var (pc, tag) = t.tagged(owner, at);
        // The state is changed before refresh, because refresh is what turns it into a visible or
        // hidden tag. HiddenEnemy and Ally change nothing here and so test the defaults.
        switch (c)
        {
            case Case.LockedEnemy: pc.lockedOpponentCount = 1; break;
            case Case.EnemiesShown: TagControl.hiddenEnemies = () => false; break;
            case Case.PlayersTarget: GunControlPanel.lockedInstanceId = pc.instanceId; break;
            // usedHealth counts damage taken, so a value equal to the capacity leaves no health.
            case Case.Dead: pc.usedHealth = pc.healthCapacity; break;
            case Case.InDarkCloud: TagControl.isInDarkCloud = r => r == pc; break;
        }
        tag.refresh();
        Assert.Equal(expected, shown(tag.content));
    }

    [Fact]
    public void OpponentTagIsRedAndNamelessAllyTagIsBlueWithNameFlagAndHealth()
    {
        using var t = new TagsFixture();
        var flag = UiSprites.Check;
        // Set before any tag is made, because this test never calls refresh: the asserts read what
        // createTag itself left behind. An owner with flagIndex -1 gets a null sprite, and its
        // flag image must then be hidden rather than drawn empty.
        TagControl.flagSprite = p => p.flagIndex >= 0 ? flag : null;
        var (_, foe) = t.tagged(t.player(2, 2, "foe"), new Vector3(0f, 0f, 20f));
        var friendOwner = t.player(3, 1, "friend");
        var (_, friend) = t.tagged(friendOwner, new Vector3(3f, 0f, 20f));
        var noFlagOwner = t.player(4, 1, "bot");
        noFlagOwner.flagIndex = -1;
        var (_, noFlag) = t.tagged(noFlagOwner, new Vector3(-3f, 0f, 20f));

        Assert.True(foe.isOpponent);
        Assert.Equal(TagControl.OpponentTagColor, foe.tagImage!.Color);
        Assert.Equal(new Color(0.7f, 0f, 0f, 1f), foe.nameText!.Color);
        // The name keeps its text object and colour on an opponent's tag; it is the object's
        // switch that hides it.
        Assert.False(shown(foe.nameText.GameObject));
        Assert.False(shown(foe.healthBar));
        Assert.False(shown(foe.flagImage!.GameObject));

        Assert.False(friend.isOpponent);
        Assert.Equal(TagControl.Blue, friend.tagImage!.Color);
        Assert.Equal("friend", friend.nameText!.Value);
        Assert.True(shown(friend.nameText.GameObject));
        Assert.True(shown(friend.healthBar));
        Assert.Same(flag, friend.flagImage!.Sprite);
        Assert.True(shown(friend.flagImage.GameObject));
        Assert.False(shown(noFlag.flagImage!.GameObject));
        // The stealth mark takes the side's colour too, so swapping the marks does not lose which
        // side the robot is on.
        Assert.Equal(friend.tagImage.Color, friend.stealthImage!.Color);
    }

    // A tag never sits over the aim or a button: the pilot's controls come first.
    [Theory]
    [InlineData("Crosshair")]
    [InlineData("fireButton")]
    [InlineData("flightButton")]
    public void ATagOverTheCrosshairOrAButtonStaysHiddenUntilItIsClearAgain(string zoneName)
    {
        using var t = new TagsFixture();
        var init = BattleCanvasBuilder.build(t.panel);
        init.hangarPanel!.SetActive(false);
        // In play: the controls and the crosshair show.
        init.hangarControl!.applyHideObjs(true);
        t.spawner.gunControlPanel = t.panel;
        // Up and to the left of the aim, where no control lies.
        var (_, tag) = t.tagged(t.player(2, 1, "ally"), new Vector3(-8f, 4f, 20f));
        // The tag has to be visible first, or the hidden result further down would prove nothing
        // about the overlap.
        tag.refresh();
        Canvas.ForceUpdateCanvases();
        Assert.True(shown(tag.content));

        // First throws if the panel keeps no zone of this name clear, so renaming the control or
        // dropping it from keepClear fails the test here.
        var zone = t.panel.keepClear.First(z => z.GameObject.Name == zoneName);
        var home = zone.CanvasPosition;
        // The zone is moved over the tag while the robot stays where it is. The tag's centre is a
        // screen point and CanvasPosition is in canvas units, so it has to be converted with the
        // zone's own canvas first.
        Assert.True(zone.Canvas!.ScreenToCanvasPoint(tag.trans!.ScreenCenter, out var over));
        zone.CanvasPosition = over;
        // The layout must be brought up to date before refresh, so that the overlap is judged on
        // the zone's new place and not on its old one.
        Canvas.ForceUpdateCanvases();
        tag.refresh();
        Assert.False(shown(tag.content));

        // Moving the zone back shows that hiding is worked out anew at each refresh and does not
        // stick.
        zone.CanvasPosition = home;
        Canvas.ForceUpdateCanvases();
        tag.refresh();
        Assert.True(shown(tag.content));
    }

    [Fact]
    public void TagFollowsTheHeadOnScreenAndFillsAllyHealth()
    {
        using var t = new TagsFixture();
        var (pc, tag) = t.tagged(t.player(2, 1, "ally"), new Vector3(4f, 0f, 25f));
        // A quarter of the health is used, so the bar must read 1 - 0.25 = 0.75.
        pc.usedHealth = pc.healthCapacity / 4f;
        tag.refresh();
        Canvas.ForceUpdateCanvases();
        // Projects the robot's head through the camera independently of the tag. The tag's canvas
        // position is then turned back into screen units, so both sides are compared in the same
        // space, to one decimal place.
        var expected = t.cam.WorldToScreenPoint(pc.camHeadTrans!.Position);
        var canvas = tag.trans!.Canvas!;
        var at = canvas.CanvasToScreenPoint(tag.trans.CanvasPosition);
        Assert.Equal(expected.X, at.X, 1);
        Assert.Equal(expected.Y, at.Y, 1);
        Assert.Equal(0.75f, tag.healthFill!.FillAmount, 4);

        // More damage than the robot holds never fills below empty.
        pc.usedHealth = pc.healthCapacity * 0.999f;
        tag.refresh();
        // With 0.999 of the capacity used, 0.001 is left, which must lie between empty and 0.01.
        Assert.InRange(tag.healthFill.FillAmount, 0f, 0.01f);
    }

    [Fact]
    public void StealthSwapsTheMarkAndTheTagGoesWithItsRobot()
    {
        using var t = new TagsFixture();
        var (pc, tag) = t.tagged(t.player(2, 1, "ally"), new Vector3(0f, 0f, 20f));
        var stealthed = true;
        // The lambda captures the local variable, so changing stealthed later alters the answer
        // without setting the hook again.
        TagControl.isStealthed = r => r == pc && stealthed;
        tag.refresh();
        Assert.True(shown(tag.stealthImage!.GameObject));
        Assert.False(shown(tag.tagImage!.GameObject));
        stealthed = false;
        tag.refresh();
        Assert.False(shown(tag.stealthImage.GameObject));
        Assert.True(shown(tag.tagImage.GameObject));

        EngineObject.Destroy(pc);
        // The first step lets the robot's destruction go through, refresh then finds the robot
        // gone and gives up the tag, and the second step lets the tag's destruction go through in
        // turn.
        t.f.Host.Step();
        tag.refresh();
        t.f.Host.Step();
        Assert.True(tag.GameObject.IsDestroyed);
    }

    [Fact]
    public void DebugMarkFollowsWhoDrivesTheRobotAndThePlayersOwnRobotHasNoTag()
    {
        using var t = new TagsFixture();
        TagControl.debugSwitch = () => true;
        var (pc, tag) = t.tagged(t.player(2, 2, "bot"), new Vector3(0f, 0f, 20f), mine: true);
        // The bot is on team 2, whose tags are hidden by default, so enemies are revealed to put
        // its tag on screen at all.
        TagControl.hiddenEnemies = () => false;
        tag.refresh();
        Assert.True(shown(tag.realImage));
        pc.mine = false; // the bot moved to another client
        tag.refresh();
        Assert.False(shown(tag.realImage));

        var own = t.f.Robot(owner: t.me, at: new Vector3(0f, 0f, 5f));
        // The flag alone decides this: createTag gives null for the robot marked as the player's,
        // where the bot above got a tag.
        own.isPlayerRobot = true;
        Assert.Null(t.spawner.createTag(own));
    }

    // attacker relative to a robot facing +z -> the arrow's angle, and where its point shows on screen
    [Theory]
    [InlineData(0f, 10f, 180f, 0f, 1f)]    // ahead: points up
    [InlineData(0f, -10f, 0f, 0f, -1f)]    // behind: points down
    [InlineData(10f, 0f, -90f, 1f, 0f)]    // right
    [InlineData(-10f, 0f, 90f, -1f, 0f)]   // left
    [InlineData(10f, 10f, -135f, 0.7071f, 0.7071f)]
    public void ArrowPointsTowardsTheAttacker(float x, float z, float angle, float screenX, float screenY)
    {
        // The attacker's height of 40 must not matter, because the angle is taken on the ground
        // plane. An attacker at (10, 40, 0) gives -90, the same as one at height 0.
        Assert.Equal(angle, GunControlPanel.damageArrowAngle(Vector3.Zero, new Vector3(x, 40f, z), Vector3.UnitZ), 2);

        using var t = new TagsFixture();
        var attacker = t.player(2, 2, "foe");
        t.f.Robot(owner: attacker, at: new Vector3(x, 0f, z), mine: false);
        var own = t.f.Robot(owner: t.me, at: Vector3.Zero);
        t.panel.pControl = own;
        // The hit is recorded as a player's id, not as a robot. The panel has to find that
        // player's robot to get a position to point at.
        own.LastHittedPlayerId = attacker.id;
        // The first argument says whether there is new damage, the second is the time in seconds.
        // The call returns the arrow it shows, or null when it shows none.
        var arrow = t.panel.applyDamageArrowEffect(true, 10f)!;
        // The angle field holds the size without the sign, so left and right both give 90 here.
        // The direction checks below are what tell them apart.
        Assert.Equal(MathF.Abs(angle), arrow.angle, 2);
        // The picture points down at rest; the arrow's turn shows where it points now.
        var dir = Vector3.Transform(-Vector3.UnitY, arrow.Transform.Rotation);
        // The sign flips between angle and turn: for an attacker on the right the angle is -90,
        // while it takes a turn of +90 about z to bring the resting direction (0, -1) to (1, 0).
        Assert.Equal(screenX, dir.X, 3);
        Assert.Equal(screenY, dir.Y, 3);
    }

    [Fact]
    public void AShownArrowTurnsWithTheRobot()
    {
        using var t = new TagsFixture();
        var attacker = t.player(2, 2, "foe");
        t.f.Robot(owner: attacker, at: new Vector3(0f, 0f, 10f), mine: false);
        var own = t.f.Robot(owner: t.me, at: Vector3.Zero);
        t.panel.pControl = own;
        own.LastHittedPlayerId = attacker.id;
        var arrow = t.panel.applyDamageArrowEffect(true, 10f)!;
        // Turning right by a quarter puts the attacker on the left.
        own.upAngle = 90f;
        // Without new damage the call returns null, yet it still turns the arrow already on
        // screen. The attacker was straight ahead, so after the quarter turn the arrow must point
        // to (-1, 0).
        Assert.Null(t.panel.applyDamageArrowEffect(false, 10.1f));
        var dir = Vector3.Transform(-Vector3.UnitY, arrow.Transform.Rotation);
        Assert.Equal(-1f, dir.X, 3);
        Assert.Equal(0f, dir.Y, 3);
    }

    [Fact]
    public void ArrowsAreRateLimitedPerAttackerAndOneWithoutARobotIsSkipped()
    {
        // The two points differ in height alone, so there is no direction on the ground. The
        // result must be exactly 0 and not NaN.
        Assert.Equal(0f, GunControlPanel.damageArrowAngle(new Vector3(1f, 2f, 3f), new Vector3(1f, 9f, 3f), Vector3.UnitZ));
        using var t = new TagsFixture();
        var a = t.player(2, 2, "a");
        var b = t.player(3, 2, "b");
        // This player gets no robot, which the last check of the test relies on.
        var gone = t.player(4, 2, "gone");
        t.f.Robot(owner: a, at: new Vector3(0f, 0f, 10f), mine: false);
        t.f.Robot(owner: b, at: new Vector3(10f, 0f, 0f), mine: false);
        var own = t.f.Robot(owner: t.me, at: Vector3.Zero);
        t.panel.pControl = own;

        own.LastHittedPlayerId = a.id;
        Assert.NotNull(t.panel.applyDamageArrowEffect(true, 10f));
        Assert.Null(t.panel.applyDamageArrowEffect(true, 10.2f));   // same attacker 0.2 s later
        Assert.NotNull(t.panel.applyDamageArrowEffect(true, 10.5f)); // and again after 0.25 s
        // A change of attacker is enough to show an arrow: the call passes no new damage and comes
        // 0.05 s after the arrow for a, well inside the 0.25 s limit.
        own.LastHittedPlayerId = b.id;
        Assert.NotNull(t.panel.applyDamageArrowEffect(false, 10.55f)); // a new attacker at once
        Assert.Null(t.panel.applyDamageArrowEffect(false, 11f));      // no new damage, same attacker
        // There is new damage, a new attacker and more than a second since the last arrow, so the
        // null result comes from having no robot to point at.
        own.LastHittedPlayerId = gone.id;
        Assert.Null(t.panel.applyDamageArrowEffect(true, 12f));
    }

    // seconds after the start -> the arrow is shown, and its alpha
    [Theory]
    [InlineData(0.0f, true, 1f)]
    [InlineData(0.22f, true, 0.52f)]
    [InlineData(0.44f, true, 0.04f)]
    [InlineData(0.5f, false, 0f)]
    public void ArrowFadesAndHidesAfterItsLife(float seconds, bool visible, float alpha)
    {
        using var t = new TagsFixture();
        var a = t.player(2, 2, "a");
        t.f.Robot(owner: a, at: new Vector3(0f, 0f, 10f), mine: false);
        var own = t.f.Robot(owner: t.me, at: Vector3.Zero);
        t.panel.pControl = own;
        own.LastHittedPlayerId = a.id;
        var arrow = t.panel.applyDamageArrowEffect(true, 10f)!;
        // The host's step is set after the arrow is shown, so the time counted below is the
        // arrow's own.
        t.f.Host.FrameTime = 0.02f;
        // The small margin absorbs rounding in the sum of 0.02 steps, which could otherwise add a
        // frame. 0.22 s gives 11 steps, and 0 gives none.
        for (var elapsed = 0f; elapsed < seconds - 1e-4f; elapsed += 0.02f) t.f.Host.Step();
        Assert.Equal(visible, arrow.GameObject.ActiveSelf);
        // An arrow past its life goes into the static queue for reuse. The exact count also needs
        // that queue to be empty when the test starts.
        Assert.Equal(visible ? 0 : 1, GunControlPanel.disabledDamageArrows.Count);
        // The expected values lie on a straight line: 0.22 s takes off 0.48 and 0.44 s takes off
        // 0.96. Alpha is compared to one decimal place, and not at all once the arrow is hidden.
        if (visible) Assert.Equal(alpha, arrow.imageTrans!.GetComponent<Image>()!.Color.A, 1);
    }

    [Fact]
    public void HiddenArrowsAreReusedAndQueuedOnce()
    {
        using var t = new TagsFixture();
        var a = t.player(2, 2, "a");
        var b = t.player(3, 2, "b");
        t.f.Robot(owner: a, at: new Vector3(0f, 0f, 10f), mine: false);
        t.f.Robot(owner: b, at: new Vector3(0f, 0f, -10f), mine: false);
        var own = t.f.Robot(owner: t.me, at: Vector3.Zero);
        t.panel.pControl = own;
        own.LastHittedPlayerId = a.id;
        var first = t.panel.applyDamageArrowEffect(true, 10f)!;
        first.disableArrow();
        // Disabling twice must queue the arrow once. With two entries, the same object could be
        // handed out for two attackers at the same time.
        first.disableArrow();
        Assert.Single(GunControlPanel.disabledDamageArrows);
        // Changing the attacker gets round the limit per attacker, since only 0.1 s has passed
        // since the first arrow.
        own.LastHittedPlayerId = b.id;
        var second = t.panel.applyDamageArrowEffect(true, 10.1f)!;
        Assert.Same(first, second);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Empty(GunControlPanel.disabledDamageArrows);
        // A reused arrow must start opaque, whatever alpha it had when it was hidden.
        Assert.Equal(1f, second.imageTrans!.GetComponent<Image>()!.Color.A, 3);
    }

    [Fact]
    public void ThePanelsFrameNoticesDamageAndShowsTheArrow()
    {
        using var t = new TagsFixture();
        var a = t.player(2, 2, "a");
        t.f.Robot(owner: a, at: new Vector3(0f, 0f, 10f), mine: false);
        var own = t.f.Robot(owner: t.me, at: Vector3.Zero);
        // The panel gets its robot through this hook; unlike the tests above, this one does not
        // set pControl itself.
        GunControlPanel.ownRobot = () => own;
        t.panel.frame(0.02f);
        // An attacker nearby is not enough. The empty container shows that the arrow checked below
        // comes from the damage in between.
        Assert.Empty(t.panel.damageArrowContainer!.Transform.Children);
        own.applyDamageFrom(a.id, 100f);
        t.panel.frame(0.02f);
        Assert.Single(t.panel.damageArrowContainer.Transform.Children);
    }

    /// <summary>Kills a fresh robot of <paramref name="victim"/> through its own death, hit last by <paramref name="killer"/>.</summary>
    private static void kill(TagsFixture t, SessionPlayerManager.SessionPlayer victim, int killer, int assist = -1)
    {
        var pc = t.f.Robot(owner: victim, at: new Vector3(0f, 0f, 30f));
        (pc.isAI, pc.isPlayerRobot) = (true, false);
        // The assistant has to hit first, because the kill goes to whoever hit last.
        if (assist >= 0) pc.applyDamageFrom(assist, 1f);
        // Twice the capacity, so that this single hit is enough to kill.
        pc.applyDamageFrom(killer, pc.healthCapacity * 2f);
        // Damage by itself only adds up. This call handles the death and sets off the feed row and
        // the banner, so it has to follow the hits.
        pc.healthControl();
        Assert.True(pc.isDead);
    }

    // kills in a row -> the badge shown (none for one), the mark shown, the title, the voice
    [Theory]
    [InlineData(1, null, "killedImg", "", 0)]
    [InlineData(2, "killed_double", "killedImg", "killed_double", 1)]
    [InlineData(3, "killed_triple", "killedImg2", "killed_triple", 2)]
    [InlineData(4, "killed_four", "killedImg3", "killed_four", 3)]
    [InlineData(5, "killed_more", "killedImg4", "killed_master", 4)]
    [InlineData(7, "killed_more", "killedImg4", "killed_more", 5)]
    public void KillBannerFollowsTheStreak(int combo, string? badge, string mark, string desc, int voice)
    {
        using var t = new TagsFixture();
        var foe = t.player(2, 2, "foe");
        // The kill itself raises the streak by one, so it starts one lower: for a row of 5 it is
        // set to 4.
        t.me.comboKillCount = combo - 1;
        kill(t, foe, t.me.id);
        var k = t.spawner.killLogControl!;
        Assert.True(k.GameObject.ActiveSelf);
        // Reads 1x in each row of data, because a single kill is made here. The text does not
        // follow the streak, which was preset by hand.
        Assert.Equal("1x", k.killCountText!.Value);
        Assert.Equal(desc, k.descText!.Value);
        // Checks the voice number through the lookup by streak; nothing is played.
        Assert.Equal(voice, t.spawner.comboOf(combo).voice);
        var badges = new[] { k.killed_double, k.killed_triple, k.killed_four, k.killed_more };
        var marks = new[] { k.killedImg, k.killedImg2, k.killedImg3, k.killedImg4 };
        // Every visible badge is collected and compared with the whole expected list, so a second
        // badge left on fails as surely as a missing one. The marks are checked in the same way.
        Assert.Equal(badge is null ? [] : new[] { badge }, badges.Where(shown).Select(b => b!.Name));
        Assert.Equal([mark], marks.Where(shown).Select(m => m!.Name));
        Assert.Equal(badge is not null, shown(k.killtextbg));
        Assert.False(shown(k.killAssistImg));
        Assert.False(shown(k.assistTextBg));
        Assert.Equal("", k.assistDescText!.Value);
    }

    [Fact]
    public void AssistShowsTheAssistBannerAndOthersKillsShowNone()
    {
        using var t = new TagsFixture();
        var mate = t.player(2, 1, "mate");
        var foe = t.player(3, 2, "foe");
        var foe2 = t.player(4, 2, "foe2");
        // The banner object exists before any kill and is switched on and off, so this reference
        // stays good for the whole test.
        var k = t.spawner.killLogControl!;

        kill(t, foe, mate.id); // a team mate's kill: a feed row, no banner
        Assert.False(k.GameObject.ActiveSelf);

        kill(t, foe2, mate.id, assist: t.me.id);
        Assert.True(k.GameObject.ActiveSelf);
        // The count is for the assist: the player has no kill of their own here.
        Assert.Equal("1x", k.killCountText!.Value);
        Assert.True(shown(k.killAssistImg));
        Assert.True(shown(k.assistTextBg));
        Assert.Equal("kill assist", k.assistDescText!.Value);
        Assert.False(shown(k.killtextbg));
        Assert.Equal("", k.descText!.Value);
        Assert.DoesNotContain(new[] { k.killedImg, k.killedImg2, k.killedImg3, k.killedImg4, k.killed_double, k.killed_more }, shown);

        // The banner leaves by itself.
        t.f.Host.RunSeconds(k.showTime + 0.1f);
        Assert.False(k.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Gives the feed in container order, which is newest first. Children already destroyed but
    /// still listed are left out, so that they do not count towards the number of rows.
    /// </summary>
    private static List<LogRowControl> rows(TagsFixture t) =>
        t.spawner.logContainer!.Transform.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject.GetComponent<LogRowControl>()!).ToList();

    [Fact]
    public void FeedRowsNameBothSidesInTheKillersColourNewestFirstAndAtMostFour()
    {
        using var t = new TagsFixture();
        var mate = t.player(2, 1, "mate");
        var foe = t.player(3, 2, "foe");
        kill(t, foe, mate.id);
        kill(t, mate, foe.id);
        var list = rows(t);
        Assert.Equal(2, list.Count);
        Assert.Equal(("foe", "mate"), (list[0].killerText!.Value, list[0].killedText!.Value));
        // The edge and the killer's background take the killer's side, and the other background
        // takes the victim's. Here a foe killed an ally, giving red, red, blue; the older row is
        // the reverse.
        Assert.Equal((SpawnManager.Red, SpawnManager.Red, SpawnManager.Blue), (list[0].Edge!.Color, list[0].KillerBG!.Color, list[0].KilledBG!.Color));
        Assert.Equal(("mate", "foe"), (list[1].killerText!.Value, list[1].killedText!.Value));
        Assert.Equal((SpawnManager.Blue, SpawnManager.Blue, SpawnManager.Red), (list[1].Edge!.Color, list[1].KillerBG!.Color, list[1].KilledBG!.Color));

        // Four more kills make six in all, so the two rows from above must be pushed out and v3 to
        // v0 remain.
        for (var i = 0; i < 4; i++)
        {
            var victim = t.player(10 + i, 2, "v" + i);
            kill(t, victim, mate.id);
        }
        list = rows(t);
        Assert.Equal(SpawnManager.maxLogRows, list.Count);
        Assert.Equal(["v3", "v2", "v1", "v0"], list.Select(r => r.killedText!.Value));

        // No frame runs between the kills, so the rows are of the same age and one lifetime plus a
        // small margin clears them all.
        t.f.Host.RunSeconds(list[0].lifeTime + 0.2f);
        Assert.Empty(rows(t));
    }

    [Fact]
    public void NoRowWithoutAKillerAndNoneForARobotTakenBackForAnother()
    {
        using var t = new TagsFixture();
        var foe = t.player(2, 2, "foe");
        var pc = t.f.Robot(owner: foe, at: new Vector3(0f, 0f, 30f));
        // The health is used up directly and not through applyDamageFrom, so the robot dies with
        // no killer on record.
        pc.usedHealth = pc.healthCapacity;
        pc.healthControl();
        Assert.True(pc.isDead);
        Assert.Empty(rows(t));

        var changed = t.f.Robot(owner: t.me, at: new Vector3(0f, 0f, 5f));
        // A hit from a foe puts a possible killer on record. The missing row is then due to the
        // change flag, not to a missing killer as above.
        changed.applyDamageFrom(foe.id, 1f);
        // Must be set before healthControl, which is where the death is handled.
        changed.isDestroyingForChange = true;
        changed.usedHealth = changed.healthCapacity;
        changed.healthControl();
        Assert.Empty(rows(t));
        Assert.False(t.spawner.killLogControl!.GameObject.ActiveSelf);
    }
}
