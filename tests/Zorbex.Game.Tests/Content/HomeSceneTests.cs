using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Content;

public class HomeSceneTests
{
    [Fact]
    public void TheBattleButtonShowsOnceTheMatchSceneExistsAndOpensAMatchOnlyOnceThePlayerHasARobot()
    {
        using var f = new StartupFixture();
        // A name only this test registers, so the other tests still see no match scene.
        MainMenuManager.matchSceneName = "CreateMatchSceneForHomeTest";
        try
        {
            var matchLoaded = false;
            SceneManager.Register(MainMenuManager.matchSceneName, () => matchLoaded = true);
            f.Start();
            Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
            var home = GameObject.FindObjectOfType<MainMenuManager>()!;
            Assert.True(home.battleButton!.ActiveSelf);

            f.Db.setEarnedCredit(5, "test");
            home.homeButtonClick();
            Assert.True(f.RunUntil(() => f.InScene("HomeLoadingScene")));
            Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
            home = GameObject.FindObjectOfType<MainMenuManager>()!;
            f.Host.Step();
            Assert.Equal("600,005", home.creditText!.Value);

            // A new player owns no robot: the button is greyed, and neither it nor any other way in opens a match.
            var button = home.battleButton!.GetComponent<Button>()!;
            Assert.False(button.Interactable);
            home.battleButtonClick();
            home.startMatch();
            f.Host.RunSeconds(0.5f);
            Assert.False(matchLoaded);
            Assert.True(f.InScene("HomeScene"));

            // With the first robot it goes.
            f.Db.usrTable.robots.Add(new UsrRobotTable(900, 5, 0));
            f.Db.usrTable.currentRobotId = 900;
            var hangar = home.hangarPanel!.GetComponent<HangarControl>()!;
            hangar.onLoadSuccess();
            Assert.True(button.Interactable);
            home.battleButtonClick();
            Assert.True(f.RunUntil(() => matchLoaded));
        }
        finally
        {
            MainMenuManager.matchSceneName = "CreateMatchScene";
        }
    }
}
