/*
 * Exercises scene switching through SceneManager on a headless host whose frames advance only when
 * a test calls Step. The constructor empties the static Recorder log and registers two scenes by
 * name, each with a factory that builds one recorded object. A test asks for a load, steps the
 * host, then reads the outcome from the operation, the active scene name, GameObject.Find and the
 * log. Dispose clears the SceneManager listeners, since that class is static and a handler left
 * there would outlive its test.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.Tests.Core;

namespace Zorbex.Engine.Tests.Scenes;

public class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneTests()
    {
        Recorder.Log.Clear();
        SceneManager.Register("TestSceneA", () => Recorder.On(new GameObject("fromA"), "fromA"));
        SceneManager.Register("TestSceneB", () => Recorder.On(new GameObject("fromB"), "fromB"));
    }

    public void Dispose()
    {
        SceneManager.ClearListeners();
        _host.Dispose();
    }

    [Fact]
    public void SingleLoadReplacesAllButKeptObjects()
    {
        SceneManager.LoadScene("TestSceneA");
        _host.Step();
        var kept = new GameObject("kept");
        var keptChild = new GameObject("keptChild");
        keptChild.Transform.SetParent(kept.Transform);
        EngineObject.DontDestroyOnLoad(keptChild); // marks its root
        var loose = new GameObject("loose");
        // Empties the log here, so the order compared at the end comes from the switch to the
        // second scene alone.
        Recorder.Take();

        var loaded = new List<string>();
        SceneManager.SceneLoaded += loaded.Add;
        var op = SceneManager.LoadSceneAsync("TestSceneB");
        Assert.False(op.IsDone);
        Assert.Equal("TestSceneA", SceneManager.ActiveSceneName);
        _host.Step();

        Assert.True(op.IsDone);
        Assert.Equal("TestSceneB", SceneManager.ActiveSceneName);
        Assert.Equal(new[] { "TestSceneB" }, loaded);
        Assert.True(loose.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Null(GameObject.Find("fromA"));
        Assert.NotNull(GameObject.Find("fromB"));
        var log = Recorder.Take();
        Assert.True(log.IndexOf("fromA:OnDestroy") < log.IndexOf("fromB:Awake"));
        Assert.Contains("fromB:Start", log); // built at the start of the frame, so it starts in it
    }

    [Fact]
    public void UnknownSceneFailsWithoutChangingAnything()
    {
        SceneManager.LoadScene("TestSceneA");
        _host.Step();
        var op = SceneManager.LoadSceneAsync("NoSuchScene");
        // An unregistered name completes the operation at once and puts the exception in Error
        // instead of throwing it; the Step that follows shows that no load was left pending.
        Assert.True(op.IsDone);
        Assert.IsType<KeyNotFoundException>(op.Error);
        _host.Step();
        Assert.Equal("TestSceneA", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("fromA"));
    }
}
