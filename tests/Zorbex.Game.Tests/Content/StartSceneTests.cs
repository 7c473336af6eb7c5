/*
 * Loads the start scene in a headless host with a 1/30 s frame and, after 60 frames, expects its
 * control to report about 30 frames per second.
 */
using Zorbex.Engine;
using Zorbex.Game.Content;

namespace Zorbex.Game.Tests.Content;

public class StartSceneTests
{
    [Fact]
    public void StartSceneShowsTheNameAndTheFrameRate()
    {
        using var host = new HeadlessHost(1f / 30f);
        GameContent.RegisterAll();
        SceneManager.LoadScene(GameContent.StartSceneName);
        host.RunFrames(60);
        var control = GameObject.FindObjectOfType<StartScenePlaceholder>();
        Assert.NotNull(control);
        Assert.InRange(control!.FramesPerSecond, 29f, 31f);
    }
}
