using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Home;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Content;

public class HomeSceneTests
{
    [Fact]
    public void TheBattleButtonShowsOnceTheMatchSceneExistsAndTheOtherButtonGoesRoundThroughTheTransitScene()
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

            home.battleButtonClick();
            Assert.True(f.RunUntil(() => matchLoaded));
        }
        finally
        {
            MainMenuManager.matchSceneName = "CreateMatchScene";
        }
    }
}
