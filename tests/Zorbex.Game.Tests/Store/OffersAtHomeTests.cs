using Zorbex.Engine.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Tutorial;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Store;

/// <summary>The home's start-up with its offer steps, as the game builds and runs it.</summary>
public sealed class OffersAtHomeTests
{
    [Fact]
    public void AHomeVisitAtTheFourthMatchOfAWinnerOpensTheDoubleBonusAndTheStarterPackOnceAndTheirButtonsShowInTheHangar()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        // The remote configuration's default, as a fetch that found no value of its own parses it.
        MetaDataManager.instance!.parseStore2xBonusPrms("y|2|10");
        var u = f.Db.usrTable;
        (u.tutorialLevel, u.totalPlayCount, u.totalWinCount) = (30, 4, 3);
        u.robots.Add(new UsrRobotTable(900, 5, 0));
        u.guns.Add(new UsrGunTable(900, 2, 900, 0, 1, false));
        u.currentRobotId = 900;
        f.Db.saveLocal();

        home = visitAgain(f, home);
        Assert.True(f.RunUntil(() => f.Db.usrTable.bonusEndDate > 0 && f.Db.usrTable.starterPackTimeout > 0), "no offers opened");
        // The announcement opens with the start-up; the first hangar's cards queue behind it and never stand over it.
        Assert.True(f.RunUntil(() => home.store2xBonusDialog!.ActiveSelf), "the announcement never came");
        f.Host.RunSeconds(1f);
        Assert.False(MainMenuManager.panelCardShown());
        Assert.True(TutorialMenuControl.instance!.cardWaiting);
        u = f.Db.usrTable;
        var (bonusEnd, packEnd) = (u.bonusEndDate, u.starterPackTimeout);
        Assert.True(f.RunUntil(() => home.starterPackPanel is { ActiveSelf: true } && home.store2xBonusPanel is { ActiveInHierarchy: true }
            && find(home, "OfferButtons/StarterPack") is { ActiveInHierarchy: true }), "the offers' buttons never showed");

        // The next visit: the windows run on, neither opens again.
        home.store2xBonusDialog!.SetActive(false);
        u.totalPlayCount = 5;
        f.Db.saveLocal();
        home = visitAgain(f, home);
        f.Host.RunSeconds(1f);
        u = f.Db.usrTable;
        Assert.Equal((bonusEnd, packEnd, false), (u.bonusEndDate, u.starterPackTimeout, home.store2xBonusDialog!.ActiveSelf));
        Assert.True(home.store2xBonusPanel!.ActiveInHierarchy);
    }

    private static MainMenuManager visitAgain(StartupFixture f, MainMenuManager home)
    {
        home.homeButtonClick();
        Assert.True(f.RunUntil(() => f.InScene("HomeLoadingScene")));
        MainMenuManager? next = null;
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && (next = GameObject.FindObjectOfType<MainMenuManager>()) is { isReady: true }));
        return next!;
    }

    private static GameObject? find(MainMenuManager home, string path) => home.hangarPanel?.Transform.Find(path)?.GameObject;
}
