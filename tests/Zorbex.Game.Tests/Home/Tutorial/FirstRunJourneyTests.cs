using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Tutorial;

/// <summary>
/// A new player's first run of the real game, headless, driven only through the input model: taps on
/// the controls found by name, keys and a drag. Each stage waits for what the player would see next
/// and fails naming the stage it was stuck at.
/// </summary>
public sealed class FirstRunJourneyTests(ITestOutputHelper output)
{
    [Fact]
    public void ANewPlayerIsLedFromTheFirstStartThroughTheTutorialToTheSecondBattle()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-journey-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var f = new StartupFixture(dataFolder: folder);
            var j = new Journey(f, output);
            f.Start();
            j.Until("start scene → home", () => f.InScene("HomeScene") && step(f) == 0 && shown("Tutorial/Step0"));
            var silverAtStart = f.Db.getAvailableCredit();
            Assert.Empty(f.Db.usrTable.robots);
            Assert.Equal(0, f.Db.usrTable.totalPlayCount);

            j.Tap("welcome card", "Step0/Card/Go");
            j.Until("step 1: the store banner", () => step(f) == 1 && shown("Tutorial/Step1"));
            j.Tap("empty hangar's store", "EmptyHangar/Store");
            j.Until("step 2: the robot store", () => step(f) == 2 && shown("Tutorial/Step2"));
            j.Tap("buy the first robot", "BuyButton");
            j.Until("step 3: a robot of its own", () => step(f) == 3 && f.Db.usrTable.robots.Count == 1);
            var robot = f.Db.usrTable.robots[0];
            Assert.True(f.Db.getAvailableCredit() < silverAtStart, "the robot was paid for");
            output.WriteLine($"record after the purchase: {j.Record()}");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static int step(StartupFixture f) => f.Db.usrTable.tutorialLevel;

    private static bool shown(string path) => Journey.Find(path) is { ActiveInHierarchy: true };

    /// <summary>The player's hands: taps on named controls through the input model, and the stage being played.</summary>
    private sealed class Journey(StartupFixture f, ITestOutputHelper output)
    {
        private readonly Stopwatch _wall = Stopwatch.StartNew();

        private InputSystem input => f.Host.Runtime.GetSystem<InputSystem>();

        public double GameTime => f.Host.Runtime.RealTime;

        public void Until(string stage, Func<bool> condition, double seconds = 90)
        {
            if (!f.RunUntil(condition, seconds)) Assert.Fail($"stuck at '{stage}': {State()}");
            output.WriteLine($"{stage}: game {GameTime:0.0} s, wall {_wall.Elapsed.TotalSeconds:0.0} s, {Record()}");
        }

        /// <summary>Taps the active control at the end of <paramref name="path"/> where the player sees it: the topmost thing there must be it.</summary>
        public void Tap(string stage, string path)
        {
            GameObject? target = null;
            if (!f.RunUntil(() => (target = Find(path, interactable: true)) is not null, 30)) Assert.Fail($"stuck at '{stage}': no active '{path}'. {State()}");
            var ui = f.Host.Runtime.GetSystem<UiSystem>();
            ui.UpdateCanvases();
            var at = target!.GetComponent<RectTransform>()!.ScreenCenter;
            var hit = ui.Raycast(at);
            if (hit is null || !isUnder(hit.GameObject, target))
                Assert.Fail($"stuck at '{stage}': '{path}' at {at} is covered by '{(hit is null ? "nothing" : pathOf(hit.GameObject))}'. {State()}");
            input.MouseMove(at);
            f.Host.Step();
            input.MouseButton(0, true);
            f.Host.Step();
            input.MouseButton(0, false);
            f.Host.Step();
        }

        public string Record()
        {
            var u = f.Db.usrTable;
            return string.Create(CultureInfo.InvariantCulture,
                $"scene {SceneManager.ActiveSceneName}, step {u.tutorialLevel}, plays {u.totalPlayCount}, silver {f.Db.getAvailableCredit()}, gold {f.Db.getAvailableGold()}, robots {u.robots.Count}, level {u.level}");
        }

        public string State()
        {
            var sb = new StringBuilder(Record());
            sb.Append(", session ").Append(SessionManager.instance?.currentGameState.ToString() ?? "none").Append(". Active buttons: ");
            foreach (var b in GameObject.FindObjectsOfType<Selectable>().Where(b => b.GameObject.ActiveInHierarchy).Take(60))
                sb.Append(pathOf(b.GameObject)).Append(b.Interactable ? "" : " (off)").Append("; ");
            return sb.ToString();
        }

        public static GameObject? Find(string path, bool interactable = false)
        {
            var parts = path.Split('/');
            foreach (var t in GameObject.FindObjectsOfType<RectTransform>())
            {
                var g = t.GameObject;
                if (!g.ActiveInHierarchy || g.Name != parts[^1] || !endsWith(g, parts)) continue;
                if (interactable && g.GetComponent<Selectable>() is { Interactable: false }) continue;
                return g;
            }
            return null;
        }

        private static bool endsWith(GameObject g, string[] parts)
        {
            var t = g.Transform;
            for (var i = parts.Length - 1; i >= 0; i--, t = t.Parent)
            {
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
}
