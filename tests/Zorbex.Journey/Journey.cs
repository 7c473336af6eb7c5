using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Journey;

/// <summary>
/// The player's hands: taps on the controls found by name where the player sees them, keys and drags, all
/// through the input model, and the stage being played. Each wait is for what the player would see next, and
/// a failure names the stage it was stuck at and what the game showed.
/// </summary>
public sealed class Journey(IJourneyHost host)
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private string _last = "the start";

    public IJourneyHost Host => host;

    public InputSystem Input => host.Runtime.GetSystem<InputSystem>();

    public double GameTime => host.Runtime.RealTime;

    public double Wall => _wall.Elapsed.TotalSeconds;

    /// <summary>How many stages were reached.</summary>
    public int Stages { get; private set; }

    /// <summary>The last stage reached.</summary>
    public string LastStage => _last;

    public static UsrDbManager Db => UsrDbManager.instance ?? throw new InvalidOperationException("no record manager");

    public static int TutorialStep => UsrDbManager.instance?.usrTable.tutorialLevel ?? -1;

    public static bool InScene(string name) => SceneManager.ActiveSceneName == name;

    public static bool Shown(string path) => Find(path) is { ActiveInHierarchy: true };

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of wall time; then the stage is reached.</summary>
    public void Until(string stage, Func<bool> condition, double seconds = 90)
    {
        if (!RunUntil(condition, seconds)) throw new JourneyException(stage, State());
        Reached(stage);
    }

    /// <summary>Fails naming the stage after the last one reached unless <paramref name="condition"/> holds.</summary>
    public void Check(bool condition, string what)
    {
        if (!condition) throw new JourneyException("after " + _last, what + ". " + State());
    }

    public void Equal<T>(T expected, T actual, string what)
    {
        if (!EqualityComparer<T>.Default.Equals(expected, actual)) throw new JourneyException("after " + _last, $"{what}: expected {expected}, got {actual}. {State()}");
    }

    /// <summary>Frames until the condition holds or the wall-clock time-out passes; false on the time-out.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds >= seconds) return false;
            host.Step();
            // Lets the work on other threads (disk, sockets) run between fixed frames.
            if (!host.RealTime) Thread.Sleep(1);
        }
        return true;
    }

    private void Reached(string stage)
    {
        _last = stage;
        Stages++;
        host.StageReached(Stages, stage, string.Create(CultureInfo.InvariantCulture,
            $"stage {Stages:00} {stage}: game {GameTime:0.0} s, wall {Wall:0.0} s, {Record()}"));
    }

    /// <summary>The result screen: the winners' view, the counters, then on to whatever follows until home.</summary>
    public void Result(string stage)
    {
        Until(stage + ": the winners' view", () => Shown("WinnersPanel/Continue"), 60);
        Tap(stage + ": past the winners", "WinnersPanel/Continue");
        Until(stage + ": the counters finish", () => Find("Buttons/Continue") is { } c && c.GetComponent<CanvasGroup>() is { Interactable: true }, 60);
        Tap(stage + ": continue", "Buttons/Continue");
    }

    /// <summary>A finger's drag with the mouse, a little each frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20)
    {
        Input.MouseMove(from);
        host.Step();
        Input.MouseButton(0, true);
        host.Step();
        for (var i = 1; i <= frames; i++)
        {
            Input.MouseMove(Vector2.Lerp(from, to, i / (float)frames));
            host.Step();
        }
        Input.MouseButton(0, false);
        host.Step();
    }

    /// <summary>
    /// Taps the active control at the end of <paramref name="path"/> where the player sees it: the topmost thing
    /// there must be it. With a <paramref name="banner"/> step, that step's banner must name the control by the
    /// label it shows and must not lie over it.
    /// </summary>
    public void Tap(string stage, string path, int? banner = null)
    {
        GameObject? target = null;
        // A player waits out what passes over the control a moment (the busy overlay of a load in flight).
        RunUntil(() => (target = Find(path, interactable: true)) is not null && isTopmost(target), 30);
        if (target is null) throw new JourneyException(stage, $"no active '{path}'. {State()}");
        Tap(stage, target, path, banner);
    }

    private bool isTopmost(GameObject target)
    {
        var ui = host.Runtime.GetSystem<UiSystem>();
        ui.UpdateCanvases();
        return ui.Raycast(target.GetComponent<RectTransform>()!.ScreenCenter) is { } hit && isUnder(hit.GameObject, target);
    }

    /// <summary>Taps a control found otherwise than by its path (one of a list's rows), where the player sees it.</summary>
    public void Tap(string stage, GameObject target, string path, int? banner = null)
    {
        var ui = host.Runtime.GetSystem<UiSystem>();
        ui.UpdateCanvases();
        var at = target!.GetComponent<RectTransform>()!.ScreenCenter;
        var hit = ui.Raycast(at);
        if (hit is null || !isUnder(hit.GameObject, target))
            throw new JourneyException(stage, $"'{path}' at {at} is covered by '{(hit is null ? "nothing" : pathOf(hit.GameObject))}'. {State()}");
        if (banner is { } b)
        {
            var bannerPath = "Tutorial/Step" + b.ToString(CultureInfo.InvariantCulture) + "/Banner";
            if (Find(bannerPath)?.GetComponent<RectTransform>() is { } box && box.ContainsScreenPoint(at))
                throw new JourneyException(stage, $"the banner (centre {box.ScreenCenter}, {box.Rect}) lies over '{path}' at {at}");
            var said = Find(bannerPath + "/Text")?.GetComponent<Text>()?.Value ?? "";
            var labels = target.GetComponentsInChildren<Text>().Select(t => t.Value).Where(v => v.Any(char.IsLetter)).ToArray();
            if (!labels.Any(l => said.Contains(l, StringComparison.Ordinal)))
                throw new JourneyException(stage, $"the banner says \"{said}\" but the control reads \"{string.Join(" ", labels)}\"");
        }
        Input.MouseMove(at);
        host.Step();
        Input.MouseButton(0, true);
        host.Step();
        Input.MouseButton(0, false);
        host.Step();
    }

    /// <summary>
    /// Types into the input field at the end of <paramref name="path"/> as a player would: a tap to focus it,
    /// End and Backspace until what it held is gone, then the text through the keyboard's characters.
    /// </summary>
    public void Type(string stage, string path, string text)
    {
        Tap(stage, path);
        var field = Find(path)?.GetComponent<InputField>() ?? throw new JourneyException(stage, $"'{path}' is no input field. {State()}");
        if (!field.IsFocused) throw new JourneyException(stage, $"'{path}' took no focus from the tap. {State()}");
        Input.TapKey(KeyCode.End);
        host.Step();
        for (var left = field.Text.Length + 1; field.Text.Length > 0; left--)
        {
            if (left == 0) throw new JourneyException(stage, $"Backspace did not empty '{path}' (\"{field.Text}\")");
            Input.TapKey(KeyCode.Backspace);
            host.Step();
        }
        Input.TypeText(text);
        host.Step();
        if (field.Text != text) throw new JourneyException(stage, $"'{path}' reads \"{field.Text}\" after typing \"{text}\"");
        Reached(stage);
    }

    public static string Record()
    {
        if (UsrDbManager.instance is not { } db) return $"scene {SceneManager.ActiveSceneName}, no record yet";
        var u = db.usrTable;
        return string.Create(CultureInfo.InvariantCulture,
            $"scene {SceneManager.ActiveSceneName}, step {u.tutorialLevel}, plays {u.totalPlayCount}, silver {db.getAvailableCredit()}, gold {db.getAvailableGold()}, robots {u.robots.Count}, level {u.level}, levelProc {u.levelProc}, xp {u.earnedXP}");
    }

    public static string State()
    {
        var sb = new StringBuilder(Record());
        sb.Append(", session ").Append(SessionManager.instance?.currentGameState.ToString() ?? "none").Append(". Active buttons: ");
        foreach (var b in GameObject.FindObjectsOfType<Selectable>().Where(b => b.GameObject.ActiveInHierarchy).Take(60))
            sb.Append(pathOf(b.GameObject)).Append(b.Interactable ? "" : " (off)").Append("; ");
        return sb.ToString();
    }

    /// <summary>
    /// The active object at the end of a path of names ("Parent/Child"), optionally only an interactable control. A
    /// name "..." stands for any number of objects between its neighbours ("Panel/.../Close"). Where several match,
    /// the one the player sees at its place comes first.
    /// </summary>
    public static GameObject? Find(string path, bool interactable = false)
    {
        var all = FindAll(path, interactable).ToList();
        return all.Count > 1 ? all.FirstOrDefault(Seen) ?? all[0] : all.FirstOrDefault();
    }

    /// <summary>Every active object at the end of the path, as <see cref="Find"/> reads it.</summary>
    public static IEnumerable<GameObject> FindAll(string path, bool interactable = false)
    {
        var parts = path.Split('/');
        foreach (var t in GameObject.FindObjectsOfType<RectTransform>())
        {
            var g = t.GameObject;
            if (!g.ActiveInHierarchy || g.Name != parts[^1] || !endsWith(g.Transform, parts, parts.Length - 1)) continue;
            if (interactable && g.GetComponent<Selectable>() is { Interactable: false }) continue;
            yield return g;
        }
    }

    /// <summary>Whether the object is the topmost thing the player would touch at its centre: shown and not covered.</summary>
    public static bool Seen(GameObject g)
    {
        if (!g.ActiveInHierarchy || g.GetComponent<RectTransform>() is not { } rect) return false;
        var ui = Runtime.Current.GetSystem<UiSystem>();
        ui.UpdateCanvases();
        return ui.Raycast(rect.ScreenCenter) is { } hit && isUnder(hit.GameObject, g);
    }

    /// <summary>Whether the object at the end of the path is shown and not covered (see <see cref="Seen(GameObject)"/>).</summary>
    public static bool Seen(string path) => FindAll(path).Any(Seen);

    // The object's own name is parts[last]; its ancestors, nearest first, must read the names before it.
    private static bool endsWith(Transform? t, string[] parts, int last)
    {
        for (var i = last; i >= 0; i--, t = t.Parent)
        {
            if (parts[i] == "...")
            {
                if (i == 0) return true;
                // Any number of objects between: the names before the gap must end at some ancestor.
                for (var up = t; up is not null; up = up.Parent)
                {
                    if (endsWith(up, parts, i - 1)) return true;
                }
                return false;
            }
            if (t is null || t.GameObject.Name != parts[i]) return false;
        }
        return true;
    }

    private static bool isUnder(GameObject hit, GameObject target)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == target) return true;
        }
        return false;
    }

    private static string pathOf(GameObject g)
    {
        var names = new List<string>();
        for (var t = g.Transform; t is not null && names.Count < 4; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join('/', names);
    }
}
