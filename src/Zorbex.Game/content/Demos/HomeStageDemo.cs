using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// A demo of the real home on one of its stages: the start scene runs its real start-up; once the home is
/// ready on the synced network clock the demo sets the record up for its stage (<see cref="prepare"/>) and,
/// <see cref="framesToOpen"/> frames later, opens what the stage shows (<see cref="open"/>).
/// </summary>
public abstract class HomeStageDemo<TStage> : Behaviour where TStage : struct, Enum
{
    public TStage stage;
    private bool _prepared;

    /// <summary>Frames from now to <see cref="open"/>; -1 while nothing is to open.</summary>
    protected int framesToOpen = -1;

    /// <summary>The start scene with a demo of kind <typeparamref name="TDemo"/> on <paramref name="stage"/>, kept across scenes.</summary>
    protected static void start<TDemo>(TStage stage) where TDemo : HomeStageDemo<TStage>, new()
    {
        var go = new GameObject(typeof(TDemo).Name);
        DontDestroyOnLoad(go);
        go.AddComponent<TDemo>().stage = stage;
        StartScene.Build();
    }

    // A scene given on the command line opens after the run's first resume: the demo asks for the network clock itself.
    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        if (MainMenuManager.instance is not { isReady: true } home || NistDate.inst is not { isSynced: true } clock) return;
        if (framesToOpen > 0 && --framesToOpen == 0) open(home);
        everyFrame(home);
        if (_prepared) return;
        _prepared = true;
        if (UsrDbManager.instance is { } db) prepare(db, home, clock);
    }

    /// <summary>Sets the record and the home up for the stage, once.</summary>
    protected abstract void prepare(UsrDbManager db, MainMenuManager home, NistDate clock);

    /// <summary>Opens what the stage shows.</summary>
    protected abstract void open(MainMenuManager home);

    /// <summary>Each frame once the home is ready.</summary>
    protected virtual void everyFrame(MainMenuManager home) { }
}
