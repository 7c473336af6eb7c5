/*
 * Runs the whole start-up to the home scene and follows blueprint production through the hangar's
 * own buttons. The test first goes from the hangar to the panel and back, then puts an order in
 * the record and shows the hangar twice, once before and once after the order is due.
 */
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Production;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home;

/// <summary>Blueprint production in the real home: the hangar opens it, its back button returns, and showing the hangar settles a due order.</summary>
public sealed class BpProductionHomeTests
{
    [Fact]
    public void TheHangarOpensProductionAndShowingTheHangarAfterTheDueTimeGrantsTheOrderAndOpensIt()
    {
        using var f = new StartupFixture();
        // The lambda below captures this variable, so assigning it later moves the clock that
        // production reads.
        DateTime? now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        BpProduction.utcNow = () => now;
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && MainMenuManager.instance is { isReady: true }));
        var home = MainMenuManager.instance!;
        var panel = BpProductionPanelControl.instance!;
        Assert.NotNull(panel);
        Assert.False(panel.isOpen);

        var open = home.hangarPanel!.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "BpProductionButton");
        open.OnClick.Invoke();
        Assert.True(panel.isOpen);
        Assert.False(home.hangarPanel.ActiveSelf);
        Assert.NotEmpty(panel.productRows);
        var back = panel.content!.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "Back");
        back.OnClick.Invoke();
        Assert.False(panel.isOpen);
        Assert.True(home.hangarPanel.ActiveSelf);

        var hopper = MetaDataManager.instance!.getRobotMetadata(2)!.robotCardType;
        RobotCardsManager.incrementConsumedFootPrintCount(hopper, 100, "test");
        f.Db.usrTable.bpProducts.Add(new UsrBpProductTable(2, BpProductType.ROBOT, 10, now.Value.AddHours(1).Ticks, 300));
        // The order still has an hour to go, so showing the hangar leaves the panel closed and
        // only the tip tells of it.
        home.showHangar();
        Assert.False(panel.isOpen);
        Assert.True(panel.tipObj!.ActiveSelf);

        // Two hours on, the one-hour order is due: showing the hangar adds its 10 blueprints to
        // the 100 held and opens the panel in the hangar's place.
        now = now.Value.AddHours(2);
        home.showHangar();
        Assert.True(panel.isOpen);
        Assert.Equal(110, RobotCardsManager.getConsumedFootPrintCount(hopper));
        Assert.True(f.Db.usrTable.bpProducts[0].isClaimed);
        Assert.False(home.hangarPanel.ActiveSelf);
    }
}
