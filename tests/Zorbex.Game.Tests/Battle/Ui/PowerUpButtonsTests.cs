/*
 * Drives the power-up buttons and the strike map through their public controls, in simulated time.
 * The constructor points the static lookups for rows, stock, level and refill speed at
 * dictionaries owned by the test, so a test changes the rules by editing those. The build helper
 * then stores a loadout in the preferences, builds the canvas and steps one frame. From there the
 * tests press buttons, run the host's clock and report damage or kills, and read the result from
 * the button fields, the stock and the count of live power-ups.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Content;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>The battle's power-up buttons as the controls canvas builds them, over a robot in an offline room.</summary>
public sealed class PowerUpButtonsTests : IDisposable
{
    /// <summary>
    /// A fresh name for each instance keeps one test's loadout out of another's, since xUnit makes
    /// a new instance for every case.
    /// </summary>
    private readonly string _prefsFile = Path.Combine(Path.GetTempPath(), "zorbex-powerups-" + Guid.NewGuid().ToString("N") + ".prefs");
    private readonly PowerUpFixture _pf;
    /// <summary>
    /// A kind without an entry counts as five charges, so tests only write the stocks that should
    /// differ.
    /// </summary>
    private readonly Dictionary<PowerUpCardType, int> _stock = new();
    private readonly Dictionary<PowerUpCardType, PowerUpTable> _rows = new();
    private readonly TestRobot _robot;
    private PowerupListControl? _list;

    public PowerUpButtonsTests()
    {
        // The preferences are redirected before any slot is written, so the loadouts go to the
        // temporary file.
        Prefs.UseFile(_prefsFile);
        _pf = new PowerUpFixture();
        foreach (var (t, r) in PowerUpFixture.rows)
            _rows[t] = new PowerUpTable { type = t, duration = r.duration, durationUpg = r.durationUpg, val = r.val, valUpg = r.valUpg, rate = 1f };
        // Both lookups return the same row object, so an edit made through the rate helper reaches
        // the buttons and the power-ups alike.
        BasePowerUp.metaLookup = t => _rows.GetValueOrDefault(t);
        PowerupListControl.powerUpRow = t => _rows.GetValueOrDefault(t);
        PowerupListControl.getPowerupCount = t => _stock.GetValueOrDefault(t, 5);
        // The first charge taken from a kind without an entry stores 4; the floor at 0 keeps an
        // empty stock from turning negative.
        PowerupListControl.decPowerupCount = t => _stock[t] = Math.Max(_stock.GetValueOrDefault(t, 5) - 1, 0);
        PowerupListControl.claimedLevel = _ => 2;
        PowerupListControl.tutorialLevel = () => 30;
        // These speeds set the price of a refill together with the robot's 6000 damage per minute,
        // so changing either one shifts the damage figures in the refill tests.
        PowerupListControl.refillSpeeds = () => (500, 500);
        var me = _pf.f.Player(1, 1);
        _pf.f.Match.myPlayer = me;
        _robot = _pf.f.Robot(owner: me);
        _robot.dpmCapacity = 6000f;
    }

    public void Dispose()
    {
        // The file is released before it is deleted. Deleting one that was never written does no
        // harm, because File.Delete ignores a missing file.
        _pf.Dispose();
        Prefs.UseFile(null);
        File.Delete(_prefsFile);
    }

    /// <summary>The controls canvas with the given loadout, after its first frame.</summary>
    private PowerupListControl build(params int[] slots)
    {
        // Slots are written before the canvas exists because the list reads them as it starts.
        // Only the given slots are written: a second build with fewer arguments keeps the earlier
        // values in the rest.
        for (var i = 0; i < slots.Length; i++) Prefs.SetInt(PowerupListControl.SlotKey + i, slots[i]);
        var panel = BattleUiBuilder.buildControls();
        panel.pControl = _robot;
        _pf.Host.Step();
        // Inactive objects are included because the tutorial switches the list's own object off,
        // and the search would otherwise return null.
        _list = panel.GameObject.GetComponentInChildren<PowerupListControl>(true)!;
        return _list;
    }

    /// <summary>
    /// Changes the shared row in place. It is called before build, so that the button already has
    /// the new rate when it is first read.
    /// </summary>
    private void rate(PowerUpCardType t, float rate, float rateUpg = 0f) => (_rows[t].rate, _rows[t].rateUpg) = (rate, rateUpg);

    private void seconds(float s) => _pf.Host.RunSeconds(s);

    /// <summary>
    /// Looks at the image's own switch only, so an image under a hidden parent still counts as
    /// shown.
    /// </summary>
    private static bool shown(Image? i) => i is not null && i.GameObject.ActiveSelf;

    private static int live<T>() where T : BasePowerUp => PowerUpFixture.live<T>().Length;

    [Fact]
    public void TheLoadoutFillsTheSlotsAndTheTutorialHidesThemAll()
    {
        var list = build((int)PowerUpCardType.ARMOR, -1, 42);
        var (armor, empty, bad) = (list.powerups[0]!, list.powerups[1]!, list.powerups[2]!);
        Assert.Equal((false, PowerUpCardType.ARMOR, "ARMOR"), (armor.isEmpty, armor.type, armor.shortName));
        Assert.True(armor.interactable && armor.GameObject.ActiveSelf);
        // An empty slot, and one naming no kind, are hidden and cannot be pressed.
        foreach (var b in new[] { empty, bad }) Assert.Equal((true, false, false), (b.isEmpty, b.interactable, b.GameObject.ActiveSelf));

        // The level is lowered before the second build, so the new list finds it on its first
        // frame.
        PowerupListControl.tutorialLevel = () => 4;
        var tutorial = build((int)PowerUpCardType.ARMOR);
        Assert.False(tutorial.GameObject.ActiveSelf);
    }

    // rate, rate growth (claimed level 2 adds it once) -> uses per cycle
    [Theory]
    [InlineData(1f, 0f, 1)]
    [InlineData(3f, 0f, 3)]
    [InlineData(1f, 1.6f, 2)] // 2.6 uses: truncated
    public void ACycleTakesOneChargeAtItsFirstPressAndReloadsBetweenItsUses(float baseRate, float upg, int uses)
    {
        rate(PowerUpCardType.ARMOR, baseRate, upg);
        var b = build((int)PowerUpCardType.ARMOR).powerups[0]!;
        Assert.Equal((uses, uses.ToString()), (b.rate, b.countText!.Value));
        // The count badge appears only when a cycle has more than one use.
        Assert.Equal(uses > 1, b.countObj!.ActiveSelf);
        for (var use = 1; use <= uses; use++)
        {
            Assert.True(b.interactable, "use " + use + " is ready");
            b.button!.Click();
            Assert.Equal(4, _stock[PowerUpCardType.ARMOR]); // only the first press of the cycle takes a charge
            Assert.Equal(1, live<Armor_PU>()); // the last use's armour has ended
            Assert.Equal((uses - use).ToString(), b.countText.Value);
            Assert.False(b.interactable);
            // The armour runs 8.5 s at level 2; the ring shows it and the reload waits for it.
            Assert.Equal(8.5f, b.maxDestroyTime);
            // Eight seconds in, the armour has 0.5 s left. Between uses the reload must still
            // stand at its full 5 s, while after the last use there is no reload at all.
            seconds(8f);
            Assert.True(use < uses ? b.reloadAmounth == 5f : b.reloadAmounth <= 0f, $"use {use}: reload {b.reloadAmounth} while the armour runs");
            if (use == uses) break;
            // This ends the armour and runs 4.8 s of the 5 s reload, leaving 0.2 s; the 0.3 s that
            // follows carries it past the end.
            seconds(0.5f + 4.8f);
            Assert.False(b.interactable, "still reloading");
            seconds(0.3f);
        }
        // The cycle is spent: nothing more until a refill.
        seconds(10f);
        Assert.False(b.interactable);
        Assert.True(shown(b.disableImg));
        b.button!.Click();
        // The handler is also called directly, so the refusal must hold in the handler and not
        // only in the disabled button.
        b.OnClick();
        Assert.Equal(uses, b.usageCount);
        Assert.Equal(4, _stock[PowerUpCardType.ARMOR]);
    }

    [Fact]
    public void PressesInsideASecondAndHealsDuringAHealAreIgnored()
    {
        rate(PowerUpCardType.HEALTH, 2f);
        var list = build((int)PowerUpCardType.HEALTH, (int)PowerUpCardType.MISSILE_STORM);
        var heal = list.powerups[0]!;

        // A heal from elsewhere (an area heal) is running: the button refuses and shows the lock.
        _robot.usedHealth = 30000f;
        // The heal is created on the robot and not through the button, so the button's use count
        // and stock must stay as they were.
        var other = _robot.createPowerUp(PowerUpCardType.HEALTH, 1, 1)!;
        seconds(0.5f);
        Assert.True(shown(heal.restrictedImg));
        heal.button!.Click();
        Assert.Equal((0, 5), (heal.usageCount, _stock.GetValueOrDefault(PowerUpCardType.HEALTH, 5)));
        other.doDestroy();
        // The lock is refreshed as frames run, so some time must pass before it is seen to go.
        seconds(0.3f);
        Assert.False(shown(heal.restrictedImg));
        heal.button.Click();
        Assert.Equal(1, heal.usageCount);

        // The storm's map cancel gives its use back at once, but a second press within 1 s is still too soon.
        var storm = list.powerups[1]!;
        // The storm cannot be pressed for its first 25 seconds, so the wait comes before the
        // press.
        seconds(25f);
        storm.button!.Click();
        _pf.Host.Step();
        Assert.Equal(1, storm.usageCount);
        MapSelectionControl map = GameObject.FindObjectOfType<MapSelectionControl>()!;
        Assert.True(map.isShown);
        map.cancelButtonClick();
        // No frame is stepped after the cancel, so the use must come back within the call itself.
        Assert.Equal(0, storm.usageCount);
        Assert.True(storm.interactable);
        storm.button.Click();
        // The button looks ready here, but hardly a frame has passed since the first press, so the
        // one-second guard drops this one without counting it.
        Assert.Equal(0, storm.usageCount);
        seconds(1f);
        storm.button.Click();
        Assert.Equal(1, storm.usageCount);
        // Two accepted presses take the stock from 5 to 4 to 3: after the cancel the use count is
        // 0 again, so the next press starts a new cycle and pays again.
        Assert.Equal(3, _stock[PowerUpCardType.MISSILE_STORM]); // the cancelled cycle's charge stays spent
    }

    [Fact]
    public void TheStormIsGreyedForItsFirstTwentyFiveSecondsAndACancelEndsItsPowerUp()
    {
        var b = build((int)PowerUpCardType.MISSILE_STORM).powerups[0]!;
        Assert.Equal((25f, false), (b.maxReloadAmounth, b.interactable));
        Assert.True(shown(b.reloadImg));
        seconds(24.5f);
        Assert.False(b.interactable);
        // About 0.5 s of 25 is left, a fill near 0.02; the range leaves room for the frames
        // already stepped.
        Assert.InRange(b.reloadImg!.FillAmount, 0.001f, 0.05f);
        seconds(0.6f);
        Assert.True(b.interactable);
        Assert.False(shown(b.reloadImg));

        b.button!.Click();
        _pf.Host.Step();
        Assert.Equal(1, live<MissileStorm_PU>());
        GameObject.FindObjectOfType<MapSelectionControl>()!.cancelButtonClick();
        // The button gets its use back at once, but the power-up object is checked after a further
        // frame.
        _pf.Host.Step();
        Assert.Equal(0, live<MissileStorm_PU>());
        Assert.True(b.interactable);
    }

    [Fact]
    public void TheStockIsCheckedAsEachCycleStartsAndNeverGoesBelowZero()
    {
        _stock[PowerUpCardType.ARMOR] = 0;
        _stock[PowerUpCardType.HEALTH] = 1;
        var list = build((int)PowerUpCardType.ARMOR, (int)PowerUpCardType.HEALTH);
        var (none, one) = (list.powerups[0]!, list.powerups[1]!);
        Assert.Equal((false, true, true, false), (none.interactable, shown(none.disableImg), shown(none.minusImg), none.countObj!.ActiveSelf));
        // A refill does not open a button that has nothing to spend.
        none.usageCount = none.rate;
        // The damage is over three times a full refill, so only the missing stock can keep the
        // button shut.
        list.collectDamage(1_000_000);
        Assert.False(none.interactable);

        one.button!.Click();
        Assert.Equal(0, _stock[PowerUpCardType.HEALTH]);
        // A button does not refill while its power-up runs, so time passes before the damage is
        // reported.
        seconds(9f);
        list.collectDamage(300_000); // a full refill: 6000 dpm × 0.1 × 500
        // A refill opens this button although its stock is now 0; the shortage is found at the
        // press, which then shuts it.
        Assert.True(one.interactable);
        one.button.Click();
        // The new cycle finds no charge: nothing is used and the stock stays at 0.
        Assert.Equal((0, 0), (one.usageCount, _stock[PowerUpCardType.HEALTH]));
        Assert.Equal(0, live<Health_PU>());
        Assert.False(one.interactable);
        Assert.True(shown(one.minusImg));
    }

    [Fact]
    public void SpentButtonsRefillFromDamageAndKillsMeasuredAgainstTheRobotsDamagePerMinute()
    {
        var list = build((int)PowerUpCardType.ARMOR, (int)PowerUpCardType.HEALTH);
        var (armor, heal) = (list.powerups[0]!, list.powerups[1]!);
        armor.button!.Click();
        // A kill before the robot's first damage refills nothing.
        SessionPlayerManager.SessionPlayer.onCollectKill?.Invoke(1);
        Assert.Equal(0f, armor.fillAmounth);
        // While the armour runs the spent button does not refill; the ready heal button never does.
        list.collectDamage(60_000);
        // The reference is fixed by the first damage report, 6000 × 0.1 × 500, even though that
        // damage fills no button.
        Assert.Equal(300_000d, list.maxDamageCapacity);
        Assert.Equal((0f, 0f), (armor.fillAmounth, heal.fillAmounth));
        seconds(9f);
        list.collectDamage(150_000);
        // 150,000 of the 300,000 needed is half a button.
        Assert.Equal(0.5f, armor.fillAmounth, 5);
        Assert.Equal(0.5f, armor.refillImg!.FillAmount, 5);
        // With both speeds at 500 a kill is worth 1/240 of a button.
        SessionPlayerManager.SessionPlayer.onCollectKill?.Invoke(1);
        Assert.Equal(0.5f + 1f / 240f, armor.fillAmounth, 5);
        // This adds about 0.4933 to 0.5042 and stops at 0.9975, just short of full.
        list.collectDamage(148_000);
        Assert.False(armor.interactable);
        list.collectDamage(2_000);
        // The last 2,000 takes the sum to about 1.004. The fill restarts at 0, so the excess is
        // dropped and not carried into the next refill.
        Assert.Equal((0, 0f, 0f, true), (armor.usageCount, armor.fillAmounth, armor.refillImg.FillAmount, armor.interactable));

        // The reference belongs to one robot; a robot without damage per minute never refills.
        armor.button.Click();
        seconds(9f);
        _robot.dpmCapacity = 0f;
        // The panel's robot and the ownRobot lookup are both emptied, so that the frame below
        // really finds no robot and drops the reference.
        list.gcp!.pControl = null;
        GunControlPanel.ownRobot = () => null;
        _pf.Host.Step();
        Assert.Equal(0d, list.maxDamageCapacity);
        list.gcp.pControl = _robot;
        GunControlPanel.ownRobot = () => _robot;
        // With 0 damage per minute there is no reference to measure against, so even this amount
        // must leave the fill at exactly 0.
        list.collectDamage(1_000_000);
        Assert.Equal(0f, armor.fillAmounth);
    }

    // map units from its centre -> world point, for a 500 × 500 arena on the 289.95 × 272.46 map
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(144.975f, 0f, 250f, 0f)]
    [InlineData(-144.975f, -136.23f, -250f, -250f)]
    [InlineData(57.99f, 68.115f, 100f, 125f)]
    public void AMapPointIsScaledToTheArenaAndTheRobotsBack(float lx, float ly, float wx, float wz)
    {
        MapSelectionControl.arenaSize = () => new Vector2(500f, 500f);
        var map = PowerUpUiBuilder.buildMap();
        map.show();
        // Each axis is scaled on its own: 57.99 is 0.2 of the map's width and gives 100, and
        // 68.115 is 0.25 of its height and gives 125. The map's vertical axis becomes world Z.
        var p = map.toWorld(new Vector2(lx, ly));
        Assert.Equal(wx, p.X, 2);
        // The height is 500 for every point, and the way back to the map ignores it.
        Assert.Equal(500f, p.Y);
        Assert.Equal(wz, p.Z, 2);
        var back = map.toMap(p);
        Assert.Equal(lx, back.X, 2);
        Assert.Equal(ly, back.Y, 2);
    }

    [Fact]
    public void OneChoicePerShowingIsAnnouncedAQuarterSecondLaterAndTheMarksFollowTheRobots()
    {
        MapSelectionControl.arenaSize = () => new Vector2(300f, 300f);
        var map = PowerUpUiBuilder.buildMap();
        var chosen = new List<Vector3>();
        var canceled = new List<Vector3>();
        // Named handlers let the same delegates be removed from the static events at the end.
        void onSel(Vector3 v) => chosen.Add(v);
        void onCan(Vector3 v) => canceled.Add(v);
        MapSelectionControl.OnSelected += onSel;
        MapSelectionControl.OnCancel += onCan;
        try
        {
            var enemy = _pf.f.Robot(owner: _pf.f.Player(2, 2), at: new Vector3(60f, 0f, -30f));
            _robot.setPositions(new Vector3(-30f, 0f, 0f));
            map.show();
            _pf.Host.Step();
            // A tap off the map chooses nothing.
            Assert.False(map.screenTap(new Vector2(-5000f, -5000f)));
            // 96.65 is a third of the map's width, which is 100 in a 300-wide arena. Had the
            // second tap replaced it, the result would be -100.
            map.chooseLocal(new Vector2(96.65f, 0f));
            map.chooseLocal(new Vector2(-96.65f, 0f)); // later taps are ignored
            Assert.True(shown(map.selectedIcon!.GetComponent<Image>()));
            // At 0.2 s the choice is still held back; at 0.3 s in total it has been announced once
            // and the map has closed.
            seconds(0.2f);
            Assert.Empty(chosen);
            seconds(0.1f);
            var p = Assert.Single(chosen);
            Assert.Equal(100f, p.X, 1);
            Assert.False(map.isShown);

            map.show();
            _pf.Host.Step();
            // Showing the map again must clear the mark left by the previous choice.
            Assert.False(shown(map.selectedIcon.GetComponent<Image>()));
            var marks = map.robotMapIndies;
            // Two robots are out, so two marks are on and the next one stays off, with the
            // player's own robot first.
            Assert.Equal((true, true, false), (marks[0].GameObject.ActiveSelf, marks[1].GameObject.ActiveSelf, marks[2].GameObject.ActiveSelf));
            Assert.Equal(MapSelectionControl.OwnRobotColor, marks[0].Color);
            Assert.Equal(MapSelectionControl.EnemyColor, marks[1].Color);
            Assert.Equal(60f * map.mapCoef2Vec2.X, marks[1].GetComponent<RectTransform>()!.AnchoredPosition.X, 2);
            map.cancelButtonClick();
            // A cancel is announced at once with a zero vector, and the list of choices still
            // holds only the earlier one.
            Assert.Equal([Vector3.Zero], canceled);
            Assert.Single(chosen);
            _ = enemy;
        }
        finally
        {
            // The events are static and would keep calling these handlers in later tests, so they
            // are removed even when an assert fails.
            MapSelectionControl.OnSelected -= onSel;
            MapSelectionControl.OnCancel -= onCan;
        }
    }
}
