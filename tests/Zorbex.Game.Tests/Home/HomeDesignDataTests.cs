using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home;

/// <summary>What the first home visit brings into the running game: the design text's tuning, the design version in a match, a new player's name.</summary>
public class HomeDesignDataTests
{
    private static MainMenuManager Home() => GameObject.FindObjectOfType<MainMenuManager>()!;

    [Fact]
    public void TheDesignTextsTuningHoldsFromTheFirstHomeVisitAndAMatchCarriesItsVersion()
    {
        using var f = new StartupFixture();
        f.Start();
        var meta = MetaDataManager.instance!;
        // Only the design text's "AH" and "AD" records set the bots' hardness; before home it is all 0.
        Assert.All(meta.aIHealthHardness, h => Assert.Equal(0f, h));
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && Home() is { isReady: true }));
        Assert.Equal([0.6f, 1.7f], [meta.aIHealthHardness[0], meta.aIHealthHardness[9]]);
        Assert.Equal([0.5f, 1.5f], [meta.aIDamageHardness[0], meta.aIDamageHardness[9]]);

        // A new player's first battle is an offline room; it carries the design version like any other.
        f.Host.RunSeconds(0.5f);
        // The first robot, as the tutorial has the player buy it before the first battle.
        f.Db.usrTable.robots.Add(new UsrRobotTable(1, RobotModelBuilder.designRows()[0].id, 0));
        f.Db.usrTable.currentRobotId = 1;
        Home().battleButtonClick();
        Assert.True(f.RunUntil(() => MultiConnManager.instance?.client.CurrentRoom?.CustomProperties.ContainsKey(RoomPropertyKeys.MetaVersion) == true, 120), "the match's room");
        Assert.Equal("1.0.0", MultiConnManager.instance!.client.CurrentRoom!.CustomProperties[RoomPropertyKeys.MetaVersion]);
    }

    [Fact]
    public void ANewPlayerGetsAPilotNameShownInTheHeaderAndKeptByTheNextRun()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-pilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            string name;
            using (var first = new StartupFixture(dataFolder: folder))
            {
                first.Start();
                Assert.Equal("", first.Db.usrTable.userName);
                Assert.True(first.RunUntil(() => first.InScene("HomeScene") && Home() is { isReady: true }));
                name = first.Db.usrTable.userName;
                Assert.Matches("^Pilot [a-z0-9]{8}[0-9]{1,2}$", name);
                Assert.Equal(name, Home().usernameText!.Value);
            }
            using var second = new StartupFixture(dataFolder: folder);
            second.Start();
            Assert.True(second.RunUntil(() => second.InScene("HomeScene") && Home() is { isReady: true }));
            Assert.Equal(name, second.Db.usrTable.userName);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheSettingsLightTheOpenTabAndTakeTheHeadersButtonsAway()
    {
        using var f = new StartupFixture();
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && Home() is { isReady: true }));
        var home = Home();
        var settingsButton = home.upPanel!.Transform.FindDeep("Settings")!.GameObject;
        Assert.True(settingsButton.ActiveInHierarchy);
        home.showSettings();
        f.Host.Step();
        var s = home.settingsPanel!.GetComponent<SettingsPanelControl>()!;
        Assert.False(settingsButton.ActiveInHierarchy);
        Assert.Equal(3, s.tabImages.Length);
        // The tab row lays its buttons out at their full height.
        Assert.All(s.tabImages, i => Assert.Equal(52f, i.GameObject.GetComponent<RectTransform>()!.Rect.Height, 1f));
        Assert.Equal([SettingsPanelControl.TabOpen, SettingsPanelControl.TabClosed, SettingsPanelControl.TabClosed], s.tabImages.Select(i => i.Color));
        s.graphicsTabClick();
        Assert.Equal([SettingsPanelControl.TabClosed, SettingsPanelControl.TabClosed, SettingsPanelControl.TabOpen], s.tabImages.Select(i => i.Color));
        home.returnToHangarFromSettings();
        Assert.True(settingsButton.ActiveInHierarchy);
    }
}
