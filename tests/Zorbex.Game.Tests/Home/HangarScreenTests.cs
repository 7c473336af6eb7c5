/*
 * Checks the hangar screen against player records that each test writes itself. Activating the
 * screen counts as entering the hangar: it repairs the tutorial step and the current robot, builds
 * the list and starts the model. Tests therefore fill the record first and then call `Show`, or
 * activate the screen themselves when a panel must be assigned beforehand. The list order and the
 * tutorial repair are also tested directly through static methods of `HangarControl`. The last
 * tests cover the back key, where the order of the checks decides which open panel reacts.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Tests.Home;

/// <summary>The hangar screen: its list, choosing a robot, its empty state, tutorial repairs and the back key.</summary>
public sealed class HangarScreenTests : IDisposable
{
    private readonly HangarFixture _f = new();

    public void Dispose() => _f.Dispose();

    private HangarControl Show()
    {
        var h = _f.Hangar;
        h.GameObject.SetActive(true);
        // Twelve steps of 0.05 seconds, enough for the model to be built and the rows to be free
        // again.
        _f.Run(0.6f);
        return h;
    }

    [Fact]
    public void RobotsAreListedByDesignLevelHighestFirstWithEqualLevelsInRecordOrderAndDisabledOnesLeftOut()
    {
        // Keys are design ids and values are design levels. Design 4 has the highest level, but
        // its robot is disabled.
        var levels = new Dictionary<int, int> { [1] = 3, [2] = 5, [3] = 5, [4] = 9 };
        HangarControl.robotLookup = id => new RobotTable { id = id, level = levels[id] };
        var robots = new List<UsrRobotTable>
        {
            new(10, 1, 0), new(11, 2, 0), new(12, 3, 0), new(13, 4, 0) { isDisabled = true },
        };
        // Robots 11 and 12 tie at level 5 and keep their record order, then comes 10 at level 3.
        // The sort has to be stable for this to hold.
        Assert.Equal([11, 12, 10], HangarControl.listOrder(robots).Select(r => r.id));
    }

    [Fact]
    public void ChoosingARobotRaisesTheChangeOnceMakesItCurrentAndRebuildsTheModel()
    {
        _f.Robot(1, 1, (1, 0));
        _f.Robot(2, 6, (2, 0), (5, 1), (2, 1));
        _f.Db.usrTable.currentRobotId = 1;
        var h = Show();
        Assert.Equal(2, h.robotList.Count);
        // The spawner remembers the record id of the robot it built, not the design id: further
        // down it reads 2 for a robot of design 6.
        Assert.Equal(1, h.robotSpawner!.oldRobotId);
        var raised = 0;
        // Subscribed after the screen has opened, so that only the switch below is counted.
        HangarControl.onListIndexChanged += () => raised++;
        var sprinter = h.robotList.Single(r => r.robotId == 1);
        var crusher = h.robotList.Single(r => r.robotId == 2);
        // A chosen row opens as far as its guns need: halfway for this robot's single gun.
        Assert.Equal(RobotSwitchToggleControl.HalfExpand, sprinter.animState);

        crusher.toggle!.IsOn = true;
        // One row collapses and another expands, yet the change is announced once.
        Assert.Equal(1, raised);
        Assert.Equal(2, _f.Db.usrTable.currentRobotId);
        Assert.Equal(RobotSwitchToggleControl.Collapse, sprinter.animState);
        Assert.False(sprinter.equipButtonObj!.ActiveSelf);
        Assert.Equal(RobotSwitchToggleControl.Expand, crusher.animState);   // three guns
        Assert.True(crusher.equipButtonObj!.ActiveSelf);
        // While the new model is built no row can be switched.
        Assert.False(sprinter.toggle!.Interactable);
        _f.Run(0.5f);
        Assert.True(sprinter.toggle.Interactable);
        Assert.Equal(2, h.robotSpawner.oldRobotId);
        Assert.True(h.opButtons[0].button!.Interactable);
    }

    [Fact]
    public void TheEquipAndAddButtonsOpenTheRobotScreenTheAddButtonOnItsStore()
    {
        _f.Robot(1, 1, (1, 0));
        _f.Db.usrTable.currentRobotId = 1;
        _f.Db.usrTable.tutorialLevel = 5;
        var h = Show();
        h.robotList[0].onEquipButtonClick();
        Assert.Equal(1, _f.Shell.robotListOpened);
        // The equip button also moves the tutorial on, from step 5 to step 6.
        Assert.Equal(6, _f.Db.usrTable.tutorialLevel);
        h.endOfListObj!.GetComponent<HangarListAddRobotButtonControl>()!.onAddRobotButtonClick();
        Assert.Equal(2, _f.Shell.robotListOpened);
        // The shell call is the same for each button. What the robot screen should show on opening
        // travels in static flags, set here for the store and below for the upgrade.
        Assert.True(Zorbex.Game.Home.Robots.RobotList2Control.forceShowStore);
        h.robotList[0].onUpgradeButtonClick();
        Assert.True(Zorbex.Game.Home.Robots.RobotList2Control.forceOpenUpgrade);
        Assert.Equal(3, _f.Shell.robotListOpened);
    }

    [Fact]
    public void AFreshRecordShowsTheEmptyHangarWithNoModelAndTheGunButtonOff()
    {
        var h = Show();
        Assert.Empty(h.robotList);
        Assert.Null(h.endOfListObj);
        Assert.True(h.emptyHangarObj!.ActiveSelf);
        Assert.Null(h.robotSpawner!.currentRobot);
        Assert.Equal(3, h.opButtons.Length);
        // With no robot, all three buttons are off and their texts faded, not the gun button
        // alone.
        Assert.All(h.opButtons, b => Assert.False(b.button!.Interactable));
        Assert.All(h.opButtons, b => Assert.Equal(0.2f, b.text!.Color.A));
        // No missions at all reads as 0 of 0 and takes the colour of finished missions.
        Assert.StartsWith("0/0 ", h.missionStatusText!.Value, StringComparison.Ordinal);
        Assert.Equal(HangarControl.MissionsDone, h.missionStatusText.Color);
    }

    [Fact]
    public void TheOperationButtonsComeBackWithTheFirstRobotAndGreyAgainWhenTheHangarReturnsEmpty()
    {
        var h = Show();
        _f.Robot(1, 1);
        _f.Db.usrTable.currentRobotId = 1;
        // Refreshes a hangar that is already open, as the robot was added to the record after
        // `Show`.
        h.onLoadSuccess();
        _f.Run(0.5f);
        Assert.False(h.emptyHangarObj!.ActiveSelf);
        // Still no guns on it: that button alone stays off.
        Assert.Equal([false, true, true], h.opButtons.Select(b => b.button!.Interactable));

        h.GameObject.SetActive(false);
        // The record is emptied while the screen is inactive, so the new entry has to switch the
        // buttons off again by itself.
        _f.Db.usrTable.robots.Clear();
        h.GameObject.SetActive(true);
        _f.Run(0.6f);
        Assert.True(h.emptyHangarObj.ActiveSelf);
        Assert.All(h.opButtons, b => Assert.False(b.button!.Interactable));
    }

    [Fact]
    public void ACurrentIdOfNoRobotFallsToTheFirstRobotNotDisabledAndIsSaved()
    {
        _f.Robot(1, 1).isDisabled = true;
        _f.Robot(2, 2, (1, 0));
        _f.Db.usrTable.currentRobotId = 99;
        // Id 99 belongs to no robot and robot 1 is disabled, so the choice falls on robot 2. It is
        // written back to the record, and the model is built for it.
        var h = Show();
        Assert.Equal(2, _f.Db.usrTable.currentRobotId);
        Assert.Equal(2, h.robotSpawner!.oldRobotId);
        Assert.Single(h.robotList);
    }

    [Fact]
    public void ARobotWithoutGunsKeepsTheGunButtonOff()
    {
        _f.Robot(1, 1);
        _f.Db.usrTable.currentRobotId = 1;
        var h = Show();
        Assert.False(h.opButtons[0].button!.Interactable);
        Assert.True(h.opButtons[1].button!.Interactable);
        Assert.All(h.robotList[0].gunContainers, g => Assert.False(g!.ActiveSelf));
    }

    [Fact]
    public void TheCommunityPanelWaitsForAMatchOfThisRunAndShowsOnce()
    {
        _f.Robot(1, 1);
        _f.Db.usrTable.totalPlayCount = 50;
        // Taken without `Show`, because the panel has to be assigned before the screen is first
        // activated.
        var h = _f.Hangar;
        h.CommunityPanel = new GameObject("Community");
        h.CommunityPanel.SetActive(false);
        h.GameObject.SetActive(true);
        // The 50 matches in the record are not enough: the session's own count is still zero.
        Assert.False(h.CommunityPanel.ActiveSelf);
        h.GameObject.SetActive(false);
        Zorbex.Game.Match.SessionManager.sessionTotalPlayCount = 1;
        h.GameObject.SetActive(true);
        Assert.True(h.CommunityPanel.ActiveSelf);
        // The key is stored when the panel appears, which is why the third entry below leaves it
        // closed.
        Assert.Equal(1, Zorbex.Engine.Data.Prefs.GetInt(HangarControl.CommunityPanelKey));
        h.CommunityPanel.SetActive(false);
        h.GameObject.SetActive(false);
        h.GameObject.SetActive(true);
        Assert.False(h.CommunityPanel.ActiveSelf);
    }

    // ---- Tutorial repairs ---------------------------------------------------------------------

    [Theory]
    [InlineData(7, 1, 2, true, 5)]
    [InlineData(7, 2, 2, true, 14)]
    [InlineData(9, 0, 2, true, 14)]
    [InlineData(9, 3, 2, true, 22)]
    [InlineData(9, 3, 2, false, 9)]
    [InlineData(5, 0, 0, true, 22)]
    [InlineData(22, 0, 0, true, 22)]
    [InlineData(16, 1, 1, true, 22)]
    [InlineData(15, 1, 1, true, 13)]
    [InlineData(21, 0, 2, false, 22)]
    [InlineData(12, 0, 2, false, 13)]
    [InlineData(19, 0, 2, false, 20)]
    [InlineData(2, 0, 2, false, 2)]
    public void TheTutorialStepIsRepairedAtEachEntryAndSkippedAheadOnceARun(int level, int plays, int tutorialLength, bool firstEntryOfRun, int expected)
    {
        // An enabled robot keeps the fallback from step 2 to step 1 out of these cases. Steps 12,
        // 19 and 21 move on by one even on a later entry. Step 9 with 3 plays jumps to 22 on the
        // first entry of a run but stays 9 afterwards. Step 7 goes back to 5 after one play and
        // ahead to 14 after two, and a tutorial length of 0 sends step 5 straight to 22.
        _f.Robot(1, 1);
        _f.Db.usrTable.tutorialLevel = level;
        _f.Db.usrTable.totalPlayCount = plays;
        // The flag means that the check has already been made in this run, so it is the reverse of
        // the parameter. It must be true afterwards in both cases.
        HangarControl.isTutorialCheck = !firstEntryOfRun;
        HangarControl.repairTutorial(_f.Db, tutorialLength);
        Assert.Equal(expected, _f.Db.usrTable.tutorialLevel);
        Assert.True(HangarControl.isTutorialCheck);
    }

    [Fact]
    public void StepTwoWithoutARobotGoesBackToOneEvenWhenTheOnlyRobotIsDisabled()
    {
        _f.Db.usrTable.tutorialLevel = 2;
        HangarControl.repairTutorial(_f.Db, 2);
        Assert.Equal(1, _f.Db.usrTable.tutorialLevel);
        // A disabled robot still counts as owned here, so step 2 stays as it is.
        _f.Robot(1, 1).isDisabled = true;
        _f.Db.usrTable.tutorialLevel = 2;
        HangarControl.repairTutorial(_f.Db, 2);
        Assert.Equal(2, _f.Db.usrTable.tutorialLevel);
    }

    [Fact]
    public void TheLeftPanelsAppearInTheSameEntryThatEndsTheTutorial()
    {
        _f.Robot(1, 1);
        _f.Db.usrTable.tutorialLevel = 21;
        var h = _f.Hangar;
        h.leftButtonPanel = new GameObject("Left");
        h.storeEventPanel = new GameObject("StoreEvent");
        h.GameObject.SetActive(true);
        _f.Run(0.2f);
        // Step 21 is repaired to 22 during this entry, and the panels must already follow the
        // repaired step.
        Assert.Equal(22, _f.Db.usrTable.tutorialLevel);
        Assert.True(h.leftButtonPanel.ActiveSelf && h.storeEventPanel.ActiveSelf);
    }

    // ---- Back key -----------------------------------------------------------------------------

    public static TheoryData<string[], string> BackKeyCases => new()
    {
        { ["missions", "dialog"], "missions closed" },
        { ["nickname", "missions"], "nothing" },
        { ["tournaments", "leagues"], "tournaments closed" },
        { ["gift"], "gifts hidden" },
        // The squad entry closes first, a notice over it before it; the squad lobby keeps the key from everything.
        { ["customMatch", "tournaments"], "squad entry closed" },
        { ["customMatch", "dialog"], "dialog cancelled" },
        { ["lobby", "tournaments"], "nothing" },
        { ["dialog"], "dialog cancelled" },
        { [], "quit asked" },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void TheBackKeyDoesOnlyTheFirstThingThatApplies(string[] open, string expected)
    {
        var h = Show();
        GameObject Panel(string name)
        {
            var go = new GameObject(name);
            // All panels exist in each case, and only the named ones are open, so a case differs
            // from the others just in what is showing.
            go.SetActive(open.Contains(name));
            return go;
        }
        h.missionsDialogPanel = Panel("missions");
        h.nickNamePanel = Panel("nickname");
        h.tournamentsPanel = Panel("tournaments");
        h.leaguesPanel = Panel("leagues");
        h.giftPanel = Panel("gift");
        h.customMatchPanel = Panel("customMatch");
        // The squad lobby is known to the back key by a static flag and not by a panel.
        Zorbex.Game.Social.SquadMatchPanelControl.isActive = open.Contains("lobby");
        var dialog = MessageDialog.instance!;
        // Stays null until the dialog is answered, so a cancel, which gives false, can be told
        // from no answer at all.
        bool? answer = null;
        if (open.Contains("dialog")) dialog.show("other", MessageDialog.Type.DIALOG, ok => answer = ok);

        h.backKey();

        // Each arm looks for the expected effect, and several also check that something later in
        // the order was left alone. With missions and a dialog open, the missions close and the
        // dialog stays. For "nothing", the dialog and lobby are skipped, as they are not among the
        // panels, and no dialog may have appeared. The last arm covers the question to quit, which
        // shows up as an active dialog.
        var happened = expected switch
        {
            "missions closed" => !h.missionsDialogPanel.ActiveSelf && dialog.isActive,
            "squad entry closed" => !h.customMatchPanel.ActiveSelf && h.tournamentsPanel.ActiveSelf && !dialog.isActive,
            "nothing" => open.All(n => n is "dialog" or "lobby" || (n switch { "missions" => h.missionsDialogPanel, "nickname" => h.nickNamePanel, "tournaments" => h.tournamentsPanel, "customMatch" => h.customMatchPanel, _ => h.leaguesPanel }).ActiveSelf) && !dialog.isActive,
            "tournaments closed" => !h.tournamentsPanel.ActiveSelf && h.leaguesPanel.ActiveSelf,
            "gifts hidden" => _f.Shell.giftsHidden == 1,
            "dialog cancelled" => answer == false && !dialog.isActive,
            _ => dialog.isActive,
        };
        Assert.True(happened, expected);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheBackKeyClosesThePremiumDialogUnlessItsPurchaseRuns(bool purchasing, bool staysOpen)
    {
        var h = Show();
        var premium = new GameObject("premium").AddComponent<Zorbex.Game.Store.PremiumSellPanelControl>();
        // While a purchase runs the press is swallowed: the dialog stays open and nothing behind
        // it reacts. Otherwise the same press closes it.
        premium.isInPurhaseState = purchasing;
        h.sellPremiumPanel = premium.GameObject;

        h.backKey();

        Assert.Equal(staysOpen, premium.GameObject.ActiveSelf);
        // The press went to the dialog: no question to quit.
        Assert.False(MessageDialog.instance!.isActive);
    }
}
