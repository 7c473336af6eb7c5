/*
 * Checks that the hangar camera shows no half-built robot or loose gun while a model is put
 * together. A set of the bay's own renderers is taken before any robot is spawned, and `strays`
 * later reports what the camera sees beyond that set and the models listed in `createdRobots`. One
 * test drives the spawner directly and looks after every frame. The other buys a robot in the full
 * game while the robot screen is still mounting guns, then looks at the hangar once things have
 * settled.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Content.Hangar;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home;

/// <summary>What the hangar's camera shows while the bay's robot is built, frame by frame.</summary>
public sealed class HangarBayViewTests : IDisposable
{
    private const int Sprinter = 1, Hornet = 1;
    private HangarFixture? _fixture;

    /// <summary>
    /// Made on first use, so the test that starts the full game on its own fixture does not also
    /// set up this one. `Dispose` reads the field and not this property, or it would create a
    /// fixture only to dispose it.
    /// </summary>
    private HangarFixture _f => _fixture ??= new HangarFixture();

    public void Dispose() => _fixture?.Dispose();

    private static bool under(Transform t, GameObject root)
    {
        // Starts at the transform itself, so the root counts as lying under itself, and climbs
        // until there is no parent left.
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject == root) return true;
        return false;
    }

    /// <summary>Every renderer the camera would draw that is neither one of the bay's own nor part of a finished model.</summary>
    private static List<string> strays(Camera camera, HashSet<Renderer> bay, MenuRobotSpawnControl spawner)
    {
        var found = new List<string>();
        foreach (var r in Runtime.Current.GetSystem<RenderWorld>().Renderers)
        {
            if (!r.IsActiveAndEnabled || !r.IsVisibleFrom(camera) || bay.Contains(r)) continue;
            // A model counts as finished once the spawner lists it in `createdRobots`. Parts of
            // one still being built are not under a listed root, so they are reported if the
            // camera can see them.
            if (spawner.createdRobots.Any(m => under(r.Transform, m))) continue;
            found.Add(r.GameObject.Name + " at " + r.Bounds.Center);
        }
        return found;
    }

    [Fact]
    public void WhileTheRobotAndItsGunsArePutTogetherTheCameraSeesOnlyTheBayAndAFinishedModel()
    {
        var (spawner, _, camera) = HangarBay.build();
        _f.Host.Step();
        // Taken before the coroutine starts. A renderer of the robot caught in this set would be
        // ignored in every later frame.
        var bay = Runtime.Current.GetSystem<RenderWorld>().Renderers.Where(r => r.IsActiveAndEnabled).ToHashSet();
        var robot = _f.Robot(1, Sprinter, (Hornet, 0), (Hornet, 1));
        var design = _f.Meta.getRobotMetadata(Sprinter)!;

        // The first robot just bought, then the same robot rebuilt (after an upgrade) with the old model still shown.
        foreach (var rebuild in new[] { false, true })
        {
            // The second pass asks for the robot that already stands there, so the flag is set to
            // have it built anew.
            spawner.forceToRespawn = rebuild;
            spawner.StartCoroutine(spawner.SpawnRobotForMenu(robot, design, 0));
            // The check runs after each of the 20 steps, because a part out of place for a single
            // frame would be gone by the end.
            for (var frame = 0; frame < 20; frame++)
            {
                _f.Host.Step();
                var seen = strays(camera, bay, spawner);
                Assert.True(seen.Count == 0, $"rebuild {rebuild}, frame {frame}: the hangar camera sees {string.Join(", ", seen)}");
            }
            // After the rebuild one model must remain: the old one has left the list when the new
            // one joined it.
            Assert.Single(spawner.createdRobots);
            Assert.Equal(2, spawner.currentRobot!.GetComponentsInChildren<Zorbex.Game.Battle.Robot.Guns.BaseGunControl>(true).Length);
            Assert.True(spawner.currentRobot.GetComponentsInChildren<Renderer>().Any(r => r.IsVisibleFrom(camera)), "the finished robot stands in view");
        }
    }

    [Fact]
    public void ARobotBoughtWhileTheRobotScreenStillMountsItsGunsLeavesNothingOfThatModelInTheHangar()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var hangar = home.hangarPanel!.GetComponent<HangarControl>()!;
        var camera = Runtime.Current.GetSystem<RenderWorld>().MainCamera!;
        // A new player's hangar: the bay alone.
        var bay = Runtime.Current.GetSystem<RenderWorld>().Renderers.Where(r => r.IsActiveAndEnabled && r.IsVisibleFrom(camera)).ToHashSet();

        hangar.openRobotStore();
        Assert.True(f.RunUntil(() => RobotList2Control.instance is { spawnedRobotObj: not null }));
        var screen = RobotList2Control.instance!;
        // Picks a design without blueprints, level or price, so that a new player can buy it, and
        // with at least one default gun, so that there is mounting to interrupt. Here `robotId` is
        // a design id, as the lookup shows.
        var row = screen.robotList.First(r => RobotList2Control.robotLookup(r.robotId) is { hasBluePrints: false, level: 0, price: 0, defaultGuns: { Length: > 0 } });
        row.toggle!.IsOn = true;
        // Bought the moment the screen has its model, while its guns are still being mounted.
        Assert.True(f.RunUntil(() => screen.currentRobotId == row.robotId && screen.spawnedRobotObj is not null, 30), "the store's model");
        screen.buyChangeRobotClick();
        // The purchase may or may not ask first, so the dialog is confirmed only if it is open.
        if (MessageDialog.instance is { isActive: true } dialog) dialog.OnOkButtonClick();
        Assert.True(f.RunUntil(() => home.hangarPanel.ActiveSelf && MenuRobotSpawnControl.instance is { createdRobots.Count: 1 }));
        // One more second lets any mounting still under way finish, so that a gun arriving late
        // would be caught.
        f.Host.RunSeconds(1f);

        var spawner = MenuRobotSpawnControl.instance!;
        var seen = strays(camera, bay, spawner);
        Assert.True(seen.Count == 0, "the hangar camera sees " + string.Join(", ", seen));
        Assert.True(spawner.currentRobot!.GetComponentsInChildren<Renderer>().Any(r => r.IsVisibleFrom(camera)), "the bought robot stands in view");
    }
}
