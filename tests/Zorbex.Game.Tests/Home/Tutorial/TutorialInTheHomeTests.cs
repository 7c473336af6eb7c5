using System.Numerics;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Production;
using Zorbex.Game.Home.Tutorial;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Tutorial;

/// <summary>The menu tutorial's frames and the panel tutorials in the real home.</summary>
public sealed class TutorialInTheHomeTests
{
    private static (Vector2 Min, Vector2 Max) onScreen(RectTransform r) =>
        (r.ScreenCenter - r.Size / 2f, r.ScreenCenter + r.Size / 2f);

    /// <summary>The frame is shown and stands around the control, clear of its edges, centred on it.</summary>
    private static void assertFramed(RectTransform frame, RectTransform control, string what)
    {
        Assert.True(frame.GameObject.ActiveInHierarchy && frame.GameObject.GetComponent<Image>()!.Enabled, what + ": no frame shows");
        var (fMin, fMax) = onScreen(frame);
        var (cMin, cMax) = onScreen(control);
        const float clear = 3f;
        Assert.True(fMin.X <= cMin.X - clear && fMin.Y <= cMin.Y - clear && fMax.X >= cMax.X + clear && fMax.Y >= cMax.Y + clear,
            $"{what}: the frame {fMin}-{fMax} is not around {cMin}-{cMax}");
        Assert.True(Vector2.Distance(frame.ScreenCenter, control.ScreenCenter) < 2f, what + ": the frame is off the control's centre");
    }

    private static void enter(StartupFixture f, MainMenuManager home, int tutorialLevel, int played)
    {
        var u = f.Db.usrTable;
        u.tutorialLevel = tutorialLevel;
        u.totalPlayCount = played;
        if (f.Db.getUsrRobotTableById(900) is null)
        {
            u.robots.Add(new UsrRobotTable(900, 5, 0));
            u.guns.Add(new UsrGunTable(900, 2, 900, 0, 1, false));
        }
        u.currentRobotId = 900;
        var hangar = home.hangarPanel!.GetComponent<HangarControl>()!;
        hangar.onLoadSuccess();
        home.hideHangar();
        home.showHangar();
        // Past the list's snap into place.
        f.Host.RunSeconds(1.5f);
        closeStartUpWindows(home);
        f.Host.RunSeconds(0.2f);
    }

    /// <summary>The windows the home's start-up opened by itself: the calendar, the missions and a new player's ladder.</summary>
    private static void closeStartUpWindows(MainMenuManager home)
    {
        home.freeRewardPanel?.GetComponent<FreeRewardPanelControl>()?.showHideContent(false);
        home.DailyGiftPanel!.Transform.Find("Content")!.GameObject.SetActive(false);
        home.missionsDialogPanel!.SetActive(false);
    }

    [Fact]
    public void TheEquipStepFramesTheEquipButtonWhereItIsDrawnAndLeavesItInItsRow()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        enter(f, home, 5, 1);
        Assert.Equal(5, f.Db.usrTable.tutorialLevel);
        var step = TutorialMenuControl.instance!.tutorials[5]!;
        Assert.True(step.ActiveSelf);
        var row = home.hangarPanel!.GetComponent<HangarControl>()!.robotList[0];
        var equip = row.equipButtonObj!.GetComponent<RectTransform>()!;
        assertFramed(step.Transform.Find("Frame")!.GameObject.GetComponent<RectTransform>()!, equip, "the equip step");
        Assert.Same(row.GetComponent<RectTransform>(), equip.ParentRect);

        // Leaving the home while the step shows tears nothing down twice.
        home.homeButtonClick();
        Assert.True(f.RunUntil(() => f.InScene("HomeLoadingScene")));
        Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
    }

    [Fact]
    public void EachPanelExplainsItselfOnceAfterTheMenuTutorialOneCardAtATimeAndTheRecordKeepsWhatWasSeen()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var tutorial = TutorialMenuControl.instance!;
        var cards = tutorial.extraTutorials;
        Assert.Equal(6, cards.Length);
        int shown() => Array.FindIndex(cards, c => c!.GameObject.ActiveSelf);
        void ok(int index) => cards[index]!.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Ok").Click();

        // The first hangar of a home past the tutorial: production, then boosters, then power-ups, each framed.
        home.hangarPanel!.GetComponent<HangarControl>()!.hangarPanelTutorialShowed = false;
        enter(f, home, 30, 5);
        Assert.Equal(0, shown());
        var frame = cards[0]!.Transform.Find("Frame")!.GameObject.GetComponent<RectTransform>()!;
        var production = home.hangarPanel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "BpProductionButton").GetComponent<RectTransform>()!;
        assertFramed(frame, production, "the production card");
        ok(0);
        Assert.Equal(1, shown());
        ok(1);
        Assert.Equal(2, shown());
        ok(2);
        Assert.Equal(-1, shown());
        Assert.Equal(0b111, f.Db.usrTable.extraTutorialLevel);

        // A panel's card shows each time the panel opens until it is closed, then never again.
        (Action Open, Action Close, int Card)[] panels =
        [
            (home.showEquipmentPanel, home.returnToHangarFromEquipment, 3),
            (home.showPowerUpsPanel, home.returnToHangarFromPowerUps, 4),
            (() => BpProductionPanelControl.instance!.show(), () => BpProductionPanelControl.instance!.close(), 5),
        ];
        foreach (var (open, close, card) in panels)
        {
            open();
            f.Host.RunSeconds(0.3f);
            Assert.Equal(card, shown());
            close();
            f.Host.RunSeconds(0.3f);
            Assert.Equal(-1, shown());
            open();
            f.Host.RunSeconds(0.3f);
            Assert.Equal(card, shown());
            ok(card);
            close();
            f.Host.RunSeconds(0.3f);
            open();
            f.Host.RunSeconds(0.3f);
            Assert.Equal(-1, shown());
            close();
            f.Host.RunSeconds(0.3f);
        }
        Assert.Equal(0b111111, f.Db.usrTable.extraTutorialLevel);

        // A new home, the record read again from the disk: nothing more to explain.
        home.homeButtonClick();
        Assert.True(f.RunUntil(() => f.InScene("HomeLoadingScene")));
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && MainMenuManager.instance is { isReady: true }));
        f.Host.RunSeconds(1f);
        Assert.Equal(0b111111, f.Db.usrTable.extraTutorialLevel);
        Assert.DoesNotContain(TutorialMenuControl.instance!.extraTutorials, c => c!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AHangarCardQueuesBehindTheStartUpsPopUpsStepsAsideForALaterWindowAndIsNotLost()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        // Back from a battle with the ladder due to open by itself and no panel explained yet.
        var u = f.Db.usrTable;
        (u.tutorialLevel, u.level, u.oldLevel, u.freeRewardCnt, u.extraTutorialLevel) = (30, 3, 3, 0, 0);
        f.Db.saveLocal();
        FreeRewardPanelControl.isShowed = false;
        home.homeButtonClick();
        Assert.True(f.RunUntil(() => f.InScene("HomeLoadingScene")));
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && MainMenuManager.instance is { isReady: true }));
        home = MainMenuManager.instance!;
        var card = TutorialMenuControl.instance!.extraTutorials[0]!.GameObject;
        var ladder = home.freeRewardPanel!.GetComponent<FreeRewardPanelControl>()!.content!;

        // The pop-ups open first; frame by frame the card never stands over them, nor before them.
        for (var t = 0f; t < 3f; t += f.Host.FrameTime)
        {
            Assert.False(card.ActiveInHierarchy, $"the card shows at {t:0.00} s while the start-up's pop-ups are due or open");
            f.Host.Step();
        }
        Assert.True(ladder.ActiveInHierarchy, "the ladder did not open by itself");
        // The calendar and the missions opened with it; the ladder is left on screen.
        home.DailyGiftPanel!.Transform.Find("Content")!.GameObject.SetActive(false);
        home.missionsDialogPanel!.SetActive(false);
        f.Host.RunSeconds(0.5f);
        Assert.False(card.ActiveInHierarchy, "the card shows over the ladder");

        // The ladder closed: the hangar is in sight and its card shows.
        home.freeRewardPanel.GetComponent<FreeRewardPanelControl>()!.exitButtonClick();
        f.Host.RunSeconds(0.2f);
        Assert.True(card.ActiveInHierarchy, "the card was lost behind the ladder");

        // A window the player opens over it: the card steps aside and comes back once it closes.
        home.openFreeRewardPanel();
        f.Host.RunSeconds(0.2f);
        Assert.False(card.ActiveInHierarchy, "the card stays over the ladder opened from its button");
        home.freeRewardPanel.GetComponent<FreeRewardPanelControl>()!.exitButtonClick();
        f.Host.RunSeconds(0.2f);
        Assert.True(card.ActiveInHierarchy, "the card did not come back");
        Assert.Equal(0, f.Db.usrTable.extraTutorialLevel);

        // The other panels' cards do the same.
        var cards = TutorialMenuControl.instance!.extraTutorials;
        (Action Open, Action Close, int Card)[] panels =
        [
            (home.showEquipmentPanel, home.returnToHangarFromEquipment, 3),
            (home.showPowerUpsPanel, home.returnToHangarFromPowerUps, 4),
            (() => BpProductionPanelControl.instance!.show(), () => BpProductionPanelControl.instance!.close(), 5),
        ];
        foreach (var (open, close, index) in panels)
        {
            open();
            f.Host.RunSeconds(0.3f);
            Assert.True(cards[index]!.GameObject.ActiveInHierarchy, $"card {index} did not show on its panel");
            home.openFreeRewardPanel();
            f.Host.RunSeconds(0.2f);
            Assert.False(cards[index]!.GameObject.ActiveInHierarchy, $"card {index} stays over the ladder");
            home.freeRewardPanel.GetComponent<FreeRewardPanelControl>()!.exitButtonClick();
            f.Host.RunSeconds(0.2f);
            Assert.True(cards[index]!.GameObject.ActiveInHierarchy, $"card {index} did not come back");
            close();
            f.Host.RunSeconds(0.3f);
        }
    }
}
