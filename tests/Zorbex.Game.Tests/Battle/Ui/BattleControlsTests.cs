/*
 * Drives the battle's control panel against a test robot and checks what reaches that robot: gun
 * fire flags, flight, armor, and which buttons show and where. Each test makes its own robot and
 * points the static GunControlPanel.ownRobot at it, because the panel looks its robot up through
 * that delegate. Some tests call the panel's methods directly; others press the built buttons or
 * inject keys and let frames run. Preferences go to a temporary file during each test, and Dispose
 * puts the shared static state back.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Tests.Battle.Robot;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>
/// xUnit makes a new instance for every test case, theory rows included, so the constructor and
/// Dispose wrap each case and no stored layout or robot delegate carries over to the next.
/// </summary>
public class BattleControlsTests : IDisposable
{
    /// <summary>
    /// The GUID gives every instance its own file, so no case reads preferences that another one
    /// stored.
    /// </summary>
    private readonly string _prefsFile = Path.Combine(Path.GetTempPath(), "zorbex-controls-" + Guid.NewGuid().ToString("N") + ".prefs");
    /// <summary>
    /// A field initializer runs before the test body, so this holds the delegate as it was before
    /// the test replaced it.
    /// </summary>
    private readonly Func<PlayerControl?> _own = GunControlPanel.ownRobot;

    public BattleControlsTests() => Prefs.UseFile(_prefsFile);

    public void Dispose()
    {
        // Prefs is pointed away from the file before the file goes. File.Delete does not throw
        // when the file was never written, so tests that store nothing end the same way.
        Prefs.UseFile(null);
        File.Delete(_prefsFile);
        GunControlPanel.ownRobot = _own;
    }

    /// <summary>
    /// Makes a bare panel with no canvas or buttons, for tests that call its methods directly. The
    /// robot is set both in the delegate and in pControl, so AutoFire and the button methods work
    /// without a frame having run first.
    /// </summary>
    private static GunControlPanel panelFor(PlayerControl? robot)
    {
        GunControlPanel.ownRobot = () => robot;
        var panel = new GameObject("panel").AddComponent<GunControlPanel>();
        panel.pControl = robot;
        return panel;
    }

    // in distance, can auto fire, single held (on gun 1), fire held -> which of guns 0 and 1 fire
    [Theory]
    [InlineData(true, true, false, false, true, true)]
    [InlineData(true, false, false, false, false, false)]  // a gun that may not auto fire
    [InlineData(false, true, false, false, false, false)]  // out of range
    [InlineData(true, true, true, false, false, true)]     // single fire: only the chosen gun
    [InlineData(false, false, true, false, false, true)]   // the chosen gun fires even out of range
    [InlineData(false, false, false, true, true, true)]    // the fire button fires everything
    public void AutoFireTruthTable(bool inDistance, bool canAuto, bool singleHeld, bool fireHeld, bool gun0, bool gun1)
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f);
        var panel = panelFor(pc);
        // All four guns get the same reach and permission, so a difference between guns 0 and 1
        // can come only from the single-fire button, which is held for gun 1.
        for (var i = 0; i < 4; i++) (pc.gunInDistance[i], pc.gunCanAutoFire[i]) = (inDistance, canAuto);
        if (singleHeld) panel.singleFireButtonDown(1);
        if (fireHeld) panel.fireButtonDown();
        panel.AutoFire();
        Assert.Equal((gun0, gun1), (pc.isGunFired[0], pc.isGunFired[1]));
        // The reset takes back what auto fire raised and leaves what a button holds. The first row
        // goes from (true, true) to (false, false), the single-fire rows keep (false, true), and
        // the fire button row keeps (true, true).
        panel.resetAutoFire();
        Assert.Equal((fireHeld, singleHeld || fireHeld), (pc.isGunFired[0], pc.isGunFired[1]));
    }

    [Fact]
    public void MeleeSuppressesFireAndAnySingleReleaseClearsAll()
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f);
        var panel = panelFor(pc);
        // The melee flag is set before the press, so the press itself must leave both the guns and
        // the robot's button flag alone.
        pc.isMeleeAbility = true;
        panel.fireButtonDown();
        Assert.DoesNotContain(true, pc.isGunFired);
        Assert.False(pc.gunFireButtonPressed);

        pc.isMeleeAbility = false;
        panel.singleFireButtonDown(2);
        Assert.Equal([false, false, true, false], panel.singleFired);
        // Gun 2 is held but gun 0 is released: a release clears the whole array and the pressed
        // flag, whichever index it names.
        panel.singleFireButtonUp(0);
        Assert.DoesNotContain(true, panel.singleFired);
        Assert.False(panel.isUISingleFireButtonPressed);
    }

    [Fact]
    public void ButtonsHeldWhenTheRobotDiesDoNotFireTheNext()
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f);
        var panel = panelFor(pc);
        panel.frame(0.02f);
        panel.fireButtonDown();
        panel.singleFireButtonDown(1);
        // Neither button is released here. The frame that sees the dead robot has to drop it and
        // clear both held flags by itself, or the next robot would start out firing. The delegate
        // still returns the dead robot during that frame, and pControl must end up null all the
        // same.
        pc.isDead = true;
        panel.frame(0.02f);
        Assert.Null(panel.pControl);
        Assert.False(panel.isUIFireButtonPressed);
        Assert.False(panel.isUISingleFireButtonPressed);
        Assert.True(panel.isNeedInit);

        var next = MovingRobot.make(f);
        GunControlPanel.ownRobot = () => next;
        panel.frame(0.02f);
        Assert.Same(next, panel.pControl);
        Assert.DoesNotContain(true, next.isGunFired);
    }

    [Fact]
    public void AbilitySlotsSkipVultureAndStackTheRest()
    {
        using var f = new RobotFixture();
        var panel = BattleUiBuilder.buildControls();
        f.Host.Step(); // the panel starts: the dash and jump buttons give the slot defaults
        var row = RobotFixture.Row();
        // The order matters: VULTURE takes no slot, so SHIELD gets the first and DASH the second.
        // STEALTH comes after both slots are taken and lands on the second as well.
        row.abilities = [Ability.VULTURE, Ability.SHIELD, Ability.DASH, Ability.STEALTH];
        var pc = MovingRobot.make(f, row);
        // Stored before the frame that lays the buttons out. Only the second slot has a stored
        // scale, so STEALTH shrinks to 0.8 while SHIELD in the first slot stays at 1.
        Prefs.SetFloat("ability2ScaleFactor", 0.8f);
        panel.pControl = pc;
        GunControlPanel.ownRobot = () => pc;
        panel.frame(0.02f);
        Vector2 pos(Ability a) => panel.abilityButtons[a].GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.True(panel.abilityButtons[Ability.SHIELD].GameObject.ActiveSelf);
        Assert.False(panel.abilityButtons[Ability.JUMP].GameObject.ActiveSelf);
        Assert.Equal(panel.ab1InitPos, pos(Ability.SHIELD));
        Assert.Equal(panel.ab2InitPos, pos(Ability.DASH));
        Assert.Equal(panel.ab2InitPos, pos(Ability.STEALTH));
        Assert.Equal(0.8f, panel.abilityButtons[Ability.STEALTH].GetComponent<RectTransform>()!.LocalScale.X, 4);
        Assert.Equal(1f, panel.abilityButtons[Ability.SHIELD].GetComponent<RectTransform>()!.LocalScale.X, 4);
    }

    [Fact]
    public void EveryRoundControlLabelBreaksOnlyBetweenWordsAndFitsItsButton()
    {
        using var f = new RobotFixture();
        var panel = BattleUiBuilder.buildControls();
        f.Host.Step();
        // Passing true takes in inactive objects too, so the labels of hidden buttons are also
        // checked.
        var labels = panel.GetComponentsInChildren<Text>(true).Where(t => t.GameObject.Name == "Label").ToList();
        // Two known labels must be in the list, since the loop below would pass without checking
        // anything if the name filter found none.
        Assert.Contains(labels, l => l.Value == "PYROBLAST");
        Assert.Contains(labels, l => l.Value == "ARMOR");
        foreach (var label in labels)
        {
            var button = label.Transform.Parent!.GetComponent<RectTransform>()!;
            // Glyphs sharing a baseline form one line. The lines are sorted because the words are
            // matched against them from the first word on.
            var lines = label.Glyphs.GroupBy(g => g.Baseline).OrderBy(g => g.Key).ToList();
            // Spaces lay no glyph, so each line must be some whole words of the label run together.
            var words = label.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var next = 0;
            foreach (var line in lines)
            {
                var laid = string.Concat(line.OrderBy(g => g.X).Select(g => char.ConvertFromUtf32(g.Codepoint)));
                // Whole words are added until they are at least as long as the laid line. "AB CD"
                // laid as "AB" and "CD" takes one word per line; laid as "ABC" and "D", the first
                // line would collect "ABCD", which differs from "ABC" and fails.
                var joined = "";
                while (next < words.Length && joined.Length < laid.Length) joined += words[next++];
                Assert.True(joined == laid, $"\"{label.Value}\" breaks inside a word: a line reads \"{laid}\"");
                // A glyph gives its left edge, so its right edge is estimated as 0.62 of its size
                // further on: size 20 at X 100 ends at 112.4. The comparison below allows one unit
                // of slack.
                var right = line.Max(g => g.X + g.Size * 0.62f);
                Assert.True(right - line.Min(g => g.X) <= button.Width * BattleUiBuilder.LabelWidthShare + 1f, $"\"{laid}\" is wider than its button");
            }
            // Every word must have been used up, so a layout that drops the end of a label fails
            // too.
            Assert.Equal(words.Length, next);
        }
    }

    [Fact]
    public void AnArmorRobotGetsTheArmorSwitchInTheFirstSlotAndItSwitchesTheArmor()
    {
        using var rig = new AbilityRig();
        var panel = BattleUiBuilder.buildControls();
        rig.Host.Step();
        var row = AbilityRig.Row(Ability.ARMOR);
        row.armorHealth = 500;
        var pc = rig.Robot(row);
        rig.settle();
        panel.pControl = pc;
        GunControlPanel.ownRobot = () => pc;
        panel.frame(0.02f);
        var toggle = panel.armorToggle;
        Assert.NotNull(toggle);
        Assert.True(toggle!.GameObject.ActiveSelf);
        Assert.False(toggle.IsOn);
        Assert.Equal(panel.ab1InitPos, toggle.GetComponent<RectTransform>()!.AnchoredPosition);
        // Armor is this robot's sole ability and is worked by the toggle, so no ordinary ability
        // button may be showing.
        Assert.DoesNotContain(panel.abilityButtons.Values, b => b.GameObject.ActiveSelf);

        // The toggle starts off, so the first click turns the armor on and the second turns it
        // off. Each click must send one call, which makes the count 2.
        toggle.OnPointerClick(new PointerEventData(1));
        Assert.True(pc.isArmorEnabled);
        toggle.OnPointerClick(new PointerEventData(1));
        Assert.False(pc.isArmorEnabled);
        Assert.Equal(2, pc.sentCount("applyAbilityArmor"));
    }

    [Fact]
    public void PointerDownAndUpOnTheControlsDriveTheRobot()
    {
        using var f = new RobotFixture();
        var panel = BattleUiBuilder.buildControls();
        var pc = MovingRobot.make(f);
        // pControl is not set by hand here, so the panel has to find the robot through the
        // delegate.
        GunControlPanel.ownRobot = () => pc;
        f.Host.Step();
        // Searches inactive buttons as well, and First throws when no button has the name, so a
        // renamed button fails the test at once.
        BattleButton button(string name) => panel.GetComponentsInChildren<BattleButton>(true).First(b => b.GameObject.Name == name);
        var press = new PointerEventData(1);

        button("fireButton").OnPointerDown(press);
        panel.frame(0.02f);
        Assert.All(pc.isGunFired, Assert.True);
        button("fireButton").OnPointerUp(press);
        panel.frame(0.02f);
        Assert.DoesNotContain(true, pc.isGunFired);

        // Flight switches on the press and not on the release: flyActive is still true after the
        // button comes up, and the next press turns it off.
        button("flightButton").OnPointerDown(press);
        button("flightButton").OnPointerUp(press);
        Assert.True(pc.flyActive);
        pc.fly();
        Assert.True(pc.isFly);
        button("flightButton").OnPointerDown(press);
        Assert.False(pc.flyActive);
    }

    [Fact]
    public void TheFlySwitchLightsTheFlyButtonItself()
    {
        using var f = new RobotFixture();
        var panel = BattleUiBuilder.buildControls();
        BattleCanvasBuilder.build(panel);
        var pc = MovingRobot.make(f);
        GunControlPanel.ownRobot = () => pc;
        panel.pControl = pc;
        var fly = panel.GetComponentsInChildren<BattleButton>(true).First(b => b.GameObject.Name == "flightButton");
        var light = panel.flyActiveImg!;
        // Part of the button: it goes where the layout puts the button, and it is no second "FLY" beside it.
        Assert.True(light.Transform.IsChildOf(fly.Transform));
        Assert.Empty(light.GetComponentsInChildren<Text>(true));
        var press = new PointerEventData(1);
        // The first press switches flight on and the second switches it off. Comparing both values
        // with the same flag shows that the light follows the robot in each direction.
        foreach (var on in new[] { true, false })
        {
            fly.OnPointerDown(press);
            fly.OnPointerUp(press);
            panel.updateIndicators(0.02f, 0f);
            Assert.Equal((on, on), (pc.flyActive, light.ActiveSelf));
        }
    }

    [Fact]
    public void InjectedKeysWalkFlyAndLandTheRobot()
    {
        using var f = new RobotFixture();
        RobotFixture.Ground();
        var panel = BattleUiBuilder.buildControls();
        var pc = MovingRobot.make(f, at: new Vector3(0f, 0.05f, 0f), live: true);
        GunControlPanel.ownRobot = () => pc;
        var input = f.Host.Runtime.GetSystem<Zorbex.Engine.Input.InputSystem>();
        // W stays down through the walk and the flight, until the KeyUp below, whereas Space is
        // only tapped because each tap switches flight over.
        input.KeyDown(Zorbex.Engine.Input.KeyCode.W);
        f.Host.RunSeconds(1f);
        Assert.True(pc.Transform.Position.Z > 2f, pc.Transform.Position.ToString());
        Assert.False(pc.isInAir, $"{pc.Transform.Position} gd {pc.groundDistance} v {pc._rigidbody!.Velocity}");

        input.TapKey(Zorbex.Engine.Input.KeyCode.Space);
        f.Host.RunSeconds(1.5f);
        Assert.True(pc.isFly);
        Assert.True(pc.Transform.Position.Y > 3f, pc.Transform.Position.ToString());
        Assert.True(pc.usedFuel > 10f);

        input.TapKey(Zorbex.Engine.Input.KeyCode.Space);
        input.KeyUp(Zorbex.Engine.Input.KeyCode.W);
        f.Host.RunSeconds(0.1f);
        Assert.False(pc.flyActive);
        // RunUntil gives up after 10 seconds, so a robot that never comes down fails here instead
        // of hanging the test.
        Assert.True(f.Host.RunUntil(() => !pc.isInAir, 10f));
        Assert.False(pc.isFly, $"{pc.Transform.Position} gd {pc.groundDistance} active {pc.flyActive}");
        // "Grounded" starts up to 2 m above the ground; the fall finishes the landing.
        f.Host.RunSeconds(1f);
        Assert.InRange(pc.Transform.Position.Y, -0.3f, 0.3f);
    }
    [Fact]
    public void TheVKeySwitchesTheViewLikeTheCameraButtonSavedAndHeard()
    {
        using var x = new InfoPanelFixture();
        var prefs = new GameObject("GLUtils").AddComponent<GLUtils>().gamePrefs;
        var panel = GameObject.FindObjectOfType<GunControlPanel>()!;
        var pc = MovingRobot.make(x.f);
        GunControlPanel.ownRobot = () => pc;
        var heard = new List<bool>();
        // Records the preference as it stands when the event fires. A list of exactly one true
        // therefore shows that the event came once and that the setting had already changed by
        // then.
        MatchInfoPanelControl.MatchInfoPanelActions listener = () => heard.Add(prefs.isFpsCamera);
        MatchInfoPanelControl.onCameraTypeChanged += listener;
        try
        {
            var input = x.f.Host.Runtime.GetSystem<Zorbex.Engine.Input.InputSystem>();
            input.TapKey(Zorbex.Engine.Input.KeyCode.V);
            x.f.Host.RunFrames(2);
            Assert.True(prefs.isFpsCamera);
            Assert.Equal(1, Prefs.GetInt("isFpsCamera", 0));
            Assert.Equal([true], heard);
            Assert.Same(pc, panel.pControl);
        }
        finally
        {
            // The event is static, so the listener is removed even when an assertion fails;
            // otherwise it would go on being called in later tests.
            MatchInfoPanelControl.onCameraTypeChanged -= listener;
        }
    }
}
