using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Cards;
using Zorbex.Game.Content.Hangar;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Content;

/// <summary>The chest screen inside the real home: the hangar it covers and its light, on the way in and out.</summary>
public sealed class HomeChestScreenTests
{
    [Fact]
    public void TheChestScreenTakesTheHangarsPlaceAndLightAndLeavingItGivesThemBackWithoutOpeningAgain()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var widget = GameObject.FindObjectOfType<ChestPanelControl>(includeInactive: true)!;
        var screen = widget.openChestPanel!.GetComponent<ChestOpenPanelControl>()!;
        var hangarLight = GameObject.Find(HangarBay.KeyLightName)!.GetComponent<Light>()!;
        Assert.Same(hangarLight, screen.hangarLight);
        Assert.Same(home.hangar, screen.canvasObj);

        var u = f.Db.usrTable;
        // Past the tutorial, so the hangar shows its chest widget.
        u.tutorialLevel = HangarControl.TutorialDone;
        home.hangarPanel!.GetComponent<HangarControl>()!.prepareTutorial();
        Assert.True(widget.GameObject.ActiveInHierarchy);
        u.earnedChests.Add(new UsrEarnedChestTable(u.lastChestTableId++, ChestType.WIN_SILVER, 2));
        widget.showChestOpenPanel();
        f.Host.Step();
        Assert.Equal((true, false, false), (screen.listLight!.IsActiveAndEnabled, hangarLight.Enabled, home.hangar!.ActiveSelf));

        // One chest opened, one left: leaving the screen brings the hangar back and the screen stays shut.
        screen.openHeld(u.earnedChests[0], 0.3f);
        for (var i = 0; i < 5; i++) screen.ClaimButtonClick();
        Assert.Equal(1, f.Db.GetChestQuantity());
        screen.cancelButtonClick();
        f.Host.RunSeconds(0.5f);
        Assert.False(screen.isShown);
        Assert.Equal((false, true, true), (screen.listLight.IsActiveAndEnabled, hangarLight.Enabled, home.hangar.ActiveSelf));
        Assert.True(widget.GameObject.ActiveInHierarchy);

        // A home built with an only chest held opens the screen by itself, over its hangar; closing it leaves the home.
        home.homeButtonClick();
        Assert.True(f.RunUntil(() => f.InScene("HomeLoadingScene")));
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is { isReady: true }));
        f.Host.RunSeconds(0.5f);
        home = GameObject.FindObjectOfType<MainMenuManager>()!;
        screen = GameObject.FindObjectOfType<ChestOpenPanelControl>(includeInactive: true)!;
        hangarLight = GameObject.Find(HangarBay.KeyLightName)!.GetComponent<Light>()!;
        Assert.True(screen.isShown);
        Assert.Equal((true, false, false), (screen.listLight!.IsActiveAndEnabled, hangarLight.Enabled, home.hangar!.ActiveSelf));
        screen.cancelButtonClick();
        f.Host.RunSeconds(0.5f);
        Assert.False(screen.isShown);
        Assert.Equal((false, true, true), (screen.listLight.IsActiveAndEnabled, hangarLight.Enabled, home.hangar.ActiveSelf));
    }
}
