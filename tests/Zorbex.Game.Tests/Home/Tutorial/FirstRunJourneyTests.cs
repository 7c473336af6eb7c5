using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Xunit.Abstractions;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home.Tutorial;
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
    public void ANewPlayerIsLedByTapsFromTheFirstStartThroughEveryTutorialStepAndThreeBattles()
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
            Assert.False(shown("Hangar/LeftButtons"), "the hangar's left buttons wait for the end of the tutorial");
            j.Tap("empty hangar's store", "EmptyHangar/Store", banner: 1);
            j.Until("step 2: the robot store", () => step(f) == 2 && shown("Tutorial/Step2"));
            j.Tap("buy the first robot", "BuyButton", banner: 2);
            j.Until("step 3: a robot of its own", () => step(f) == 3 && f.Db.usrTable.robots.Count == 1);
            Assert.Equal(f.Db.usrTable.robots[0].id, f.Db.usrTable.currentRobotId);
            var design = MetaDataManager.instance!.getRobotMetadata(f.Db.usrTable.robots[0].robotId)!;
            Assert.Equal(design.priceType == PriceType.CREDIT ? silverAtStart - design.price : silverAtStart, f.Db.getAvailableCredit());

            // The purchase takes the player back to the hangar.
            j.Until("step 3: the first battle's banner in the hangar", () => shown("Tutorial/Step3") && shown("HomeCanvas/Battle"));
            j.Tap("the first BATTLE", "HomeCanvas/Battle", banner: 3);
            j.Until("the first battle plays", () => SessionManager.instance is { currentGameState: GameState.PLAY });
            var toPlay = (game: j.GameTime, wall: j.Wall);
            output.WriteLine($"fresh start to the first battle's PLAY: game {toPlay.game:0.0} s, wall {toPlay.wall:0.0} s");

            // The four hints, each answered the way its text asks.
            j.Until("hint: move", () => shown("TutorialHints/Move"));
            j.Input.KeyDown(KeyCode.W);
            j.Until("hint: turn", () => shown("TutorialHints/Turn"));
            j.Input.KeyUp(KeyCode.W);
            j.Drag(new Vector2(900f, 360f), new Vector2(1200f, 360f));
            j.Until("hint: fly", () => shown("TutorialHints/Fly"));
            j.Input.TapKey(KeyCode.Space);
            j.Until("hint: fire", () => shown("TutorialHints/Fire"));
            j.Input.KeyDown(KeyCode.F);
            j.Until("the first shot ends the battle's step", () => step(f) == 5 && !shown("TutorialHints/Fire"));
            j.Input.KeyUp(KeyCode.F);
            j.Until("the first battle ends", () => SessionManager.instance is { matchResultsShown: true }, 300);
            var (silverBefore, goldBefore) = (f.Db.getAvailableCredit(), f.Db.getAvailableGold());
            j.Result("the first battle's result");
            Assert.Equal(1, f.Db.usrTable.totalPlayCount);
            Assert.True(f.Db.getAvailableCredit() > silverBefore && f.Db.usrTable.earnedXP > 0, "the first battle paid: " + j.Record());
            j.Until("step 5: home after the first battle", () => f.InScene("HomeScene") && shown("Tutorial/Step5") && shown("RobotToggle/Equip"));

            // The first upgrade: a gun, then back to the hangar.
            j.Tap("the robot row's EQUIP", "RobotToggle/Equip", banner: 5);
            j.Until("step 6: the robot's gun slots", () => step(f) == 6 && shown("Tutorial/Step6") && shown("GunSlots/GunSlot0"));
            j.Tap("a gun slot", "GunSlots/GunSlot0");
            j.Until("step 7: the gun list", () => step(f) == 7 && shown("Tutorial/Step7"));
            var gun = f.Db.usrTable.guns.First(g => g.rI == f.Db.usrTable.currentRobotId);
            var gunLevel = gun.uV;
            j.Tap("the gun list's UPGRADE", "GunList/DetailColumn/ActionBlock/UpgradeButton", banner: 7);
            j.Until("step 8: the gun upgrade panel", () => step(f) == 8 && shown("Tutorial/Step8") && shown("UpgradeGunPanel/Content/Box/Upgrade"));
            (silverBefore, goldBefore) = (f.Db.getAvailableCredit(), f.Db.getAvailableGold());
            j.Tap("start the gun upgrade", "UpgradeGunPanel/Content/Box/Upgrade", banner: 8);
            j.Until("step 9: finish it now", () => step(f) == 9 && shown("Tutorial/Step9") && shown("UpgradeGunPanel/Content/Box/FinishNow"));
            Assert.True(f.Db.getAvailableCredit() < silverBefore, "the gun upgrade was paid in silver: " + j.Record());
            j.Tap("finish the gun upgrade now", "UpgradeGunPanel/Content/Box/FinishNow", banner: 9);
            j.Until("step 10: close the panel", () => step(f) == 10 && shown("Tutorial/Step10"));
            Assert.Equal(gunLevel + 1, gun.uV);
            Assert.True(f.Db.getAvailableGold() < goldBefore, "finishing at once was paid in gold: " + j.Record());
            j.Tap("close the gun upgrade", "UpgradeGunPanel/Content/Box/Close", banner: 10);
            j.Until("step 11: the gun is ready", () => step(f) == 11 && shown("Tutorial/Step11"));
            j.Tap("the gun list's BACK", "GunList/Back", banner: 11);
            j.Until("step 12: the robot screen again", () => step(f) == 12 && shown("Tutorial/Step12"));
            j.Tap("the robot screen's BACK", "RobotList2/Back", banner: 12);
            j.Until("step 13: the second battle's banner", () => step(f) == 13 && shown("Tutorial/Step13") && shown("HomeCanvas/Battle"));

            // The second battle: no hints now, and the player takes the robot in from the battle's hangar.
            j.Tap("the second BATTLE", "HomeCanvas/Battle", banner: 13);
            Assert.Equal(14, step(f));
            j.Until("the second battle plays", () => SessionManager.instance is { currentGameState: GameState.PLAY });
            Assert.Null(Journey.Find("TutorialHints/Move"));
            j.Tap("the battle hangar's BATTLE", "BattleButton");
            j.Until("the robot is in the arena", () => SessionPlayerManager.instance?.myPlayer?.pControl is { isDead: false });
            j.Until("the second battle ends", () => SessionManager.instance is { matchResultsShown: true }, 400);
            var xpBefore = f.Db.usrTable.earnedXP;
            j.Result("the second battle's result");
            Assert.True(f.Db.usrTable.earnedXP > xpBefore, "the second battle paid: " + j.Record());
            j.Until("step 14: home after the second battle", () => f.InScene("HomeScene") && step(f) == 14 && shown("Tutorial/Step14"));
            Assert.Equal(2, f.Db.usrTable.totalPlayCount);

            // The robot's upgrade.
            j.Tap("the robot row's EQUIP", "RobotToggle/Equip", banner: 14);
            j.Until("step 15: the robot screen", () => step(f) == 15 && shown("Tutorial/Step15"));
            j.Tap("the robot screen's UPGRADE", "RobotList2/DetailColumn/ActionBlock/UpgradeButton", banner: 15);
            j.Until("step 16: the robot upgrade panel", () => step(f) == 16 && shown("Tutorial/Step16") && shown("RobotUpgradePanel/Kind0/Upgrade"));
            var robot = f.Db.usrTable.robots[0];
            var health = robot.healthUpgrade;
            (silverBefore, goldBefore) = (f.Db.getAvailableCredit(), f.Db.getAvailableGold());
            j.Tap("start the health upgrade", "RobotUpgradePanel/Kind0/Upgrade", banner: 16);
            j.Until("step 17: finish it now", () => step(f) == 17 && shown("Tutorial/Step17") && shown("RobotUpgradePanel/Kind0/FinishNow"));
            Assert.True(f.Db.getAvailableCredit() < silverBefore, "the robot upgrade was paid in silver: " + j.Record());
            j.Tap("finish the robot upgrade now", "RobotUpgradePanel/Kind0/FinishNow", banner: 17);
            j.Until("step 18: close the upgrade", () => step(f) == 18 && shown("Tutorial/Step18"));
            Assert.Equal(health + 1, robot.healthUpgrade);
            Assert.True(f.Db.getAvailableGold() < goldBefore, "finishing at once was paid in gold: " + j.Record());
            j.Tap("close the robot upgrade", "RobotUpgradePanel/Close", banner: 18);
            j.Until("step 19: back to the hangar", () => step(f) == 19 && shown("Tutorial/Step19"));
            j.Tap("the robot screen's BACK", "RobotList2/Back", banner: 19);
            j.Until("step 20: the third battle's banner", () => step(f) == 20 && shown("Tutorial/Step20") && shown("HomeCanvas/Battle"));

            j.Tap("the third BATTLE", "HomeCanvas/Battle", banner: 20);
            Assert.Equal(21, step(f));
            j.Until("the third battle plays", () => SessionManager.instance is { currentGameState: GameState.PLAY });
            j.Tap("the battle hangar's BATTLE", "BattleButton");
            j.Until("the third battle ends", () => SessionManager.instance is { matchResultsShown: true }, 400);
            j.Result("the third battle's result");
            j.Until("home with the tutorial done", () => f.InScene("HomeScene") && step(f) == 22 && shown("HomeCanvas/Battle") && shown("Hangar/LeftButtons"));
            Assert.Equal(3, f.Db.usrTable.totalPlayCount);
            Assert.All(GameObject.FindObjectOfType<TutorialMenuControl>()!.tutorials, o => Assert.False(o!.ActiveSelf));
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

        public double Wall => _wall.Elapsed.TotalSeconds;

        public InputSystem Input => input;

        /// <summary>The result screen: the winners' view, the counters, then on to whatever follows until home.</summary>
        public void Result(string stage)
        {
            Until(stage + ": the winners' view", () => shown("WinnersPanel/Continue"), 60);
            Tap(stage + ": past the winners", "WinnersPanel/Continue");
            Until(stage + ": the counters finish", () => Find("Buttons/Continue") is { } c && c.GetComponent<CanvasGroup>() is { Interactable: true }, 60);
            Tap(stage + ": continue", "Buttons/Continue");
        }

        /// <summary>A finger's drag with the mouse, a little each frame.</summary>
        public void Drag(Vector2 from, Vector2 to, int frames = 20)
        {
            input.MouseMove(from);
            f.Host.Step();
            input.MouseButton(0, true);
            f.Host.Step();
            for (var i = 1; i <= frames; i++)
            {
                input.MouseMove(Vector2.Lerp(from, to, i / (float)frames));
                f.Host.Step();
            }
            input.MouseButton(0, false);
            f.Host.Step();
        }

        public void Until(string stage, Func<bool> condition, double seconds = 90)
        {
            if (!f.RunUntil(condition, seconds)) Assert.Fail($"stuck at '{stage}': {State()}");
            output.WriteLine($"{stage}: game {GameTime:0.0} s, wall {_wall.Elapsed.TotalSeconds:0.0} s, {Record()}");
        }

        /// <summary>Taps the active control at the end of <paramref name="path"/> where the player sees it: the topmost thing there must be it.</summary>
        /// <summary>With a <paramref name="banner"/> step, that step's banner must name the control by the label it shows.</summary>
        public void Tap(string stage, string path, int? banner = null)
        {
            GameObject? target = null;
            if (!f.RunUntil(() => (target = Find(path, interactable: true)) is not null, 30)) Assert.Fail($"stuck at '{stage}': no active '{path}'. {State()}");
            var ui = f.Host.Runtime.GetSystem<UiSystem>();
            ui.UpdateCanvases();
            var at = target!.GetComponent<RectTransform>()!.ScreenCenter;
            var hit = ui.Raycast(at);
            if (hit is null || !isUnder(hit.GameObject, target))
                Assert.Fail($"stuck at '{stage}': '{path}' at {at} is covered by '{(hit is null ? "nothing" : pathOf(hit.GameObject))}'. {State()}");
            if (banner is { } b)
            {
                var bannerPath = "Tutorial/Step" + b.ToString(CultureInfo.InvariantCulture) + "/Banner";
                if (Find(bannerPath)?.GetComponent<RectTransform>() is { } box && box.ContainsScreenPoint(at)) Assert.Fail($"at '{stage}' the banner (centre {box.ScreenCenter}, {box.Rect}) lies over '{path}' at {at}");
                var said = Find(bannerPath + "/Text")?.GetComponent<Text>()?.Value ?? "";
                var labels = target.GetComponentsInChildren<Text>().Select(t => t.Value).Where(v => v.Any(char.IsLetter)).ToArray();
                Assert.True(labels.Any(l => said.Contains(l, StringComparison.Ordinal)), $"at '{stage}' the banner says \"{said}\" but the control reads \"{string.Join(" ", labels)}\"");
            }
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
                $"scene {SceneManager.ActiveSceneName}, step {u.tutorialLevel}, plays {u.totalPlayCount}, silver {f.Db.getAvailableCredit()}, gold {f.Db.getAvailableGold()}, robots {u.robots.Count}, level {u.level}, xp {u.earnedXP}");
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
