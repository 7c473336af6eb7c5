using Zorbex.Engine.Core;
using Zorbex.Engine.Scheduling;

namespace Zorbex.Engine.Scenes;

/// <summary>The active scene and the loads waiting for the next frame, per runtime.</summary>
internal sealed class SceneState
{
    private readonly Queue<(string Name, AsyncOperation Operation)> _pending = new();

    public string ActiveSceneName { get; set; } = "";

    public void Enqueue(string name, AsyncOperation operation) => _pending.Enqueue((name, operation));

    /// <summary>Loads in single mode: every object not kept across scenes goes, then the builder runs.</summary>
    public void ProcessLoads(Runtime runtime)
    {
        while (_pending.Count > 0)
        {
            var (name, operation) = _pending.Dequeue();
            var build = SceneManager.BuilderFor(name)!;
            var previous = ActiveSceneName;
            var roots = runtime.Roots.ToArray();
            foreach (var root in roots)
            {
                if (!root.KeptAcrossScenes) runtime.DestroyNow(root);
            }
            if (previous.Length > 0) SceneManager.RaiseUnloaded(previous);
            ActiveSceneName = name;
            Exception? error = null;
            try { build(); }
            catch (Exception e)
            {
                error = e;
                runtime.ReportException(e, null, $"building scene '{name}'");
            }
            operation.Complete(error);
            SceneManager.RaiseLoaded(name);
        }
    }
}
