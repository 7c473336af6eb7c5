/*
 * Logs the hooks a behaviour receives and lets a test run code of its own from Start, Update or
 * OnDestroy. Tests attach one through On, run frames, then call Take to read and empty the log.
 * The log is static, so entries of one test reach the next unless it is cleared first.
 */
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared log, as "name:Hook".</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Log = new();

    public string Label = "r";
    public Action<Recorder>? OnStartDo;
    public Action<Recorder>? OnUpdateDo;
    public Action<Recorder>? OnDestroyDo;

    protected internal override void Awake() => Log.Add(Label + ":Awake");
    protected internal override void OnEnable() => Log.Add(Label + ":OnEnable");
    protected internal override void Start()
    {
        Log.Add(Label + ":Start");
        OnStartDo?.Invoke(this);
    }
    protected internal override void FixedUpdate() => Log.Add(Label + ":FixedUpdate");
    protected internal override void Update()
    {
        Log.Add(Label + ":Update");
        OnUpdateDo?.Invoke(this);
    }
    protected internal override void LateUpdate() => Log.Add(Label + ":LateUpdate");
    protected internal override void OnDisable() => Log.Add(Label + ":OnDisable");
    protected internal override void OnDestroy()
    {
        // The entry is written before the action runs, so it stays even if the action throws, and
        // whatever the action causes is logged after it.
        Log.Add(Label + ":OnDestroy");
        OnDestroyDo?.Invoke(this);
    }
    protected internal override void OnApplicationPause(bool paused) => Log.Add(Label + ":Pause(" + paused + ")");

    public static Recorder On(GameObject go, string label, bool enabled = true)
    {
        // Set the label before the hooks see it: add to an inactive object, then activate.
        var wasActive = go.ActiveSelf;
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        r.Enabled = enabled;
        // Going back to the former state, instead of simply activating, leaves an inactive object
        // inactive.
        go.SetActive(wasActive);
        return r;
    }

    public static List<string> Take()
    {
        // Handing out Log itself would not do, as the Clear below would empty the caller's list
        // too.
        var copy = Log.ToList();
        Log.Clear();
        return copy;
    }
}
