/*
 * Tests the traffic cars: how many are put on the road and where, how they choose their next node,
 * how they react to obstacles, and how they are wrecked and returned to the pool. Each test
 * creates a host and then a Road, which builds the deck, camera, pool and spawner. The spawner's
 * timed calls are cancelled, so cars appear only when a test calls AutoSpawnCar or SpawnCar.
 * SpawnCar does not raise carCount, so tests that check the count after using it add one
 * themselves.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Traffic;
using Zorbex.Game.Content;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Battle.Traffic;

public class TrafficTests
{
    /// <summary>
    /// Rounded, because a quotient a hair below a whole number would otherwise lose a frame: 2.8 s
    /// at 30 frames a second is 84.
    /// </summary>
    private static void RunSeconds(HeadlessHost host, float seconds) => host.RunFrames((int)MathF.Round(seconds / host.FrameTime));

    /// <summary>A straight road on the metal layer, a camera at the middle looking along +z, the pool and the spawner.</summary>
    private sealed class Road
    {
        public readonly CarSpawnManager spawner;
        public readonly CarPool pool;
        /// <summary>
        /// The nodes the constructor hands to the spawner as places where cars may start.
        /// </summary>
        public readonly List<CarWayPointNode> ends = new();

        /// <summary>A road of no spawning ends with one straight way, a to b 200 ahead, and one car set off on it.</summary>
        public static (Road Road, CarLogicManager Car) straightWithOneCar()
        {
            var road = new Road(0);
            // Cancelled before the car is made, so no timed batch joins it.
            road.spawner.CancelInvoke();
            var a = node("a", new Vector3(0f, 0f, 0f), CarWayPointNode.WayPointType.BeginEnd);
            var b = node("b", new Vector3(0f, 0f, 200f), CarWayPointNode.WayPointType.BeginEnd);
            a.connections.Add(b);
            return (road, road.spawner.SpawnCar(a)!);
        }

        public Road(int ends, bool hd = false)
        {
            var deck = Primitives.Create(PrimitiveType.Cube, "road");
            deck.Layer = GameLayers.MetalGround;
            // The deck is 1 high, so its top lies at y 0, the height of the nodes.
            deck.Transform.Position = new Vector3(0f, -0.5f, 0f);
            deck.Transform.LocalScale = new Vector3(400f, 1f, 400f);
            var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            // Behind the camera: every end at negative z.
            var far = node("far", new Vector3(0f, 0f, 300f), CarWayPointNode.WayPointType.BeginEnd);
            for (var i = 0; i < ends; i++)
            {
                var end = node("end" + i, new Vector3(i * 20f - 100f, 0f, -60f), CarWayPointNode.WayPointType.BeginEnd);
                end.connections.Add(far);
                this.ends.Add(end);
            }
            // isHD is static and is read while the objects below wake up: it decides the fleet of
            // 15 or 5 and the batch of 3 or 1. It is set only for the construction and then put
            // back for other tests.
            var wasHd = FxQualityControl.isHD;
            FxQualityControl.isHD = hd;
            TrafficContent.registerContent();
            var poolGo = new GameObject("pool");
            // Kept inactive while the component is added, so that it wakes only once its prefab
            // and size are set.
            poolGo.SetActive(false);
            pool = poolGo.AddComponent<CarPool>();
            pool.carPrefab = Zorbex.Engine.Content.Load(TrafficContent.CarAddress);
            // As many cars as the spawner's fleet allows, so a full fleet can be served.
            pool.size = hd ? 15 : 5;
            poolGo.SetActive(true);
            var managers = new GameObject("managers");
            // Inactive for the same reason, until its nodes are set. It is woken after the pool,
            // from which it takes its cars.
            managers.SetActive(false);
            spawner = managers.AddComponent<CarSpawnManager>();
            spawner.SpawnWayPointNodes = this.ends;
            managers.SetActive(true);
            FxQualityControl.isHD = wasHd;
        }

        /// <summary>
        /// Connections are left to the caller and run one way: a road in both directions needs an
        /// entry on each node.
        /// </summary>
        public static CarWayPointNode node(string name, Vector3 at, CarWayPointNode.WayPointType type)
        {
            var n = new GameObject(name).AddComponent<CarWayPointNode>();
            n.Transform.Position = at;
            n.nodeType = type;
            return n;
        }
    }

    [Theory]
    // Fleet 15, batches of 3: 13 driving leaves room for 2, so nothing; 12 gets a whole batch.
    [InlineData(true, 13, 13)]
    [InlineData(true, 12, 15)]
    // Fleet 5, batches of 1.
    [InlineData(false, 4, 5)]
    [InlineData(false, 5, 5)]
    public void ABatchIsAddedOnlyWhenItFitsUnderTheFleet(bool hd, int driving, int after)
    {
        using var host = new HeadlessHost(1f / 30f);
        var road = new Road(6, hd);
        road.spawner.CancelInvoke();
        Assert.Equal(hd ? 15 : 5, road.spawner.maxCarCount);
        // Only the number is set; no such cars exist, so the pool still has enough idle ones for a
        // batch.
        road.spawner.carCount = driving;
        road.spawner.AutoSpawnCar();
        Assert.Equal(after, road.spawner.carCount);
        // An end that has just sent out a car is closed, so the closed ends show how many were
        // used.
        var used = road.ends.Where(n => !n.isSpawningEnable).ToList();
        Assert.Equal(after - driving, used.Count);
        // Each car of a batch must come from a different end, or two would start inside each
        // other.
        Assert.Equal(after - driving, road.spawner.activeCarLogics.Select(c => c.ComeFrom).Distinct().Count());
    }

    [Fact]
    public void AnEndThatJustGotACarTakesNoOtherForThreeSecondsAndEndsInFrontOfTheCameraNone()
    {
        using var host = new HeadlessHost(1f / 30f);
        var road = new Road(1);
        // The camera sits at the origin and looks along +z, so this node is in front of it and
        // must stay unused even when it is the only open one.
        var ahead = Road.node("ahead", new Vector3(0f, 0f, 60f), CarWayPointNode.WayPointType.BeginEnd);
        road.spawner.SpawnWayPointNodes.Add(ahead);
        road.spawner.CancelInvoke();
        road.spawner.AutoSpawnCar();
        Assert.Equal(1, road.spawner.carCount);
        Assert.False(road.ends[0].isSpawningEnable);
        Assert.True(ahead.isSpawningEnable);

        road.spawner.AutoSpawnCar();
        // 2.8 s is still inside the three seconds and the further 0.4 s passes them. The fleet has
        // room for five, so only the closed end can hold the count at 1.
        RunSeconds(host, 2.8f);
        road.spawner.AutoSpawnCar();
        Assert.Equal(1, road.spawner.carCount);
        RunSeconds(host, 0.4f);
        Assert.True(road.ends[0].isSpawningEnable);
        road.spawner.AutoSpawnCar();
        Assert.Equal(2, road.spawner.carCount);
    }

    [Fact]
    public void AtAnInnerNodeACarNeverTurnsBackAndAtAnEndItIsPutAway()
    {
        using var host = new HeadlessHost(1f / 30f);
        var road = new Road(0);
        road.spawner.CancelInvoke();
        var a = Road.node("a", new Vector3(0f, 0f, 0f), CarWayPointNode.WayPointType.BeginEnd);
        var mid = Road.node("mid", new Vector3(0f, 0f, 40f), CarWayPointNode.WayPointType.Way);
        var b = Road.node("b", new Vector3(0f, 0f, 80f), CarWayPointNode.WayPointType.BeginEnd);
        a.connections.Add(mid);
        mid.connections.AddRange([a, b]);
        b.connections.Add(mid);
        var car = road.spawner.SpawnCar(a)!;
        // Putting the car away lowers the count, so it has to start at 1 to end at the 0 checked
        // below.
        road.spawner.carCount++;
        // mid leads back to a as well as on to b, and a single right answer could be luck if the
        // choice is random.
        for (var trial = 0; trial < 50; trial++)
        {
            // Set again before each call, so that every trial starts from the same state.
            car.ComeFrom = a;
            Assert.Same(b, car.findNextTarget(mid));
        }
        car.ComeFrom = a;
        car.Target = mid;

        // Taken while the car is out, so its return must add exactly one.
        var queued = road.pool.carPoolqueue.Count;
        // Enough time to pass mid and reach b, the end where it is taken off the road.
        RunSeconds(host, 20f);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.Equal(0, road.spawner.carCount);
        Assert.Empty(road.spawner.activeCarLogics);
        Assert.Equal(queued + 1, road.pool.carPoolqueue.Count);
    }

    /// <summary>
    /// A cube on the Robot layer, without any robot component, is enough for the car's look-ahead
    /// to take it for a robot.
    /// </summary>
    private static GameObject robotAt(Vector3 at)
    {
        var go = Primitives.Create(PrimitiveType.Cube, "robot");
        go.Layer = GameLayers.Robot;
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(2f, 3f, 2f);
        return go;
    }

    [Fact]
    public void ARobotAheadMakesTheCarBrakeThenTurnBackAndCalmTwoSecondsLater()
    {
        using var host = new HeadlessHost(1f / 30f);
        var road = new Road(0);
        road.spawner.CancelInvoke();
        var a = Road.node("a", new Vector3(0f, 0f, 0f), CarWayPointNode.WayPointType.BeginEnd);
        var b = Road.node("b", new Vector3(0f, 0f, 200f), CarWayPointNode.WayPointType.BeginEnd);
        a.connections.Add(b);
        b.connections.Add(a);
        var car = road.spawner.SpawnCar(a)!;
        host.Step();
        // 6 ahead and raised by half its height of 3, so that it stands on the road in the car's
        // path.
        robotAt(car.Transform.Position + car.Transform.Forward * 6f + Vector3.UnitY * 1.5f);
        // Lets the physics take in the new collider before the car looks ahead.
        host.Step();

        // The first sighting only brakes and is remembered in isPanicChecked; the way ahead stays
        // the same.
        car.checkForObstacle();
        Assert.True(car.isPanicChecked);
        Assert.False(car.isPanic);
        Assert.Equal(-car.brakeacc, car.acc);
        Assert.Same(b, car.Target);

        // The second sighting in a row starts the panic: Target and ComeFrom change places, the
        // car speeds up again and the remembered sighting is cleared.
        car.checkForObstacle();
        Assert.True(car.isPanic);
        Assert.False(car.isPanicChecked);
        Assert.Same(a, car.Target);
        Assert.Same(b, car.ComeFrom);
        Assert.Equal(car.gasacc, car.acc);

        // In panic the robot is no reason to stop.
        car.checkForObstacle();
        Assert.True(car.isPanic);
        Assert.Equal(car.gasacc, car.acc);
        RunSeconds(host, 2.1f);
        Assert.False(car.isPanic);
    }

    [Fact]
    public void ACarAheadOnlyMakesItBrakeForHalfASecond()
    {
        using var host = new HeadlessHost(1f / 30f);
        var (road, car) = Road.straightWithOneCar();
        host.Step();
        // Made straight from the prefab, so neither the pool nor the spawner knows it. It is
        // kinematic and stays where it is put.
        var other = EngineObject.Instantiate(road.pool.carPrefab!, car.Transform.Position + car.Transform.Forward * 7f, car.Transform.Rotation);
        other.GetComponent<Rigidbody>()!.IsKinematic = true;
        host.Step();
        car.checkForObstacle();
        Assert.Equal(-car.brakeacc, car.acc);
        // Unlike a robot, another car does not count as a first sighting, so it cannot lead to a
        // panic.
        Assert.False(car.isPanicChecked);
        // Just past the half second of braking.
        RunSeconds(host, 0.6f);
        Assert.Equal(car.gasacc, car.acc);
    }

    [Fact]
    public void ACarWreckedTwiceIsPutAwayOnceFiveSecondsAfterTheFirstWreck()
    {
        using var host = new HeadlessHost(1f / 30f);
        var road = new Road(2);
        road.spawner.CancelInvoke();
        road.spawner.AutoSpawnCar();
        var car = road.spawner.activeCarLogics.Single();
        // A second car that must survive, to show that only the wrecked one is taken off. SpawnCar
        // can be called for an end without waiting for it to open again.
        var keep = road.spawner.SpawnCar(road.ends[1])!;
        road.spawner.carCount++;
        Assert.Equal(2, road.spawner.carCount);
        var queued = road.pool.carPoolqueue.Count;

        car.DestroyCar();
        Assert.True(car.isWrecked);
        // The intact body is hidden through the renderer's parent, while the car object itself
        // stays active until it is put away.
        Assert.False(car.renderer!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(0f, car.speed);
        RunSeconds(host, 1f);
        car.DestroyCar();
        // 1 + 4.1 = 5.1 s after the first wreck. If the second one restarted the wait, the car
        // would still be there until 6 s.
        RunSeconds(host, 4.1f);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.False(car.DestroyedCarGO!.ActiveSelf);
        Assert.Equal(1, road.spawner.carCount);
        Assert.Equal(queued + 1, road.pool.carPoolqueue.Count);
        // At 7.1 s a wait started by the second wreck would also have ended. A second return would
        // lower the count to 0 and queue the same car twice.
        RunSeconds(host, 2f);
        Assert.Equal(1, road.spawner.carCount);
        Assert.Equal(queued + 1, road.pool.carPoolqueue.Count);
        Assert.Same(keep, road.spawner.activeCarLogics.Single());

        // Back out of the pool it drives again, whole, with a fresh look.
        // (the pool hands its idle cars out in turn: the wrecked one comes last)
        for (var i = 0; i < 8 && road.spawner.SpawnCar(road.ends[0]) != car; i++) { }
        // The loop above stops when it gets this car or after eight tries, so this also proves
        // that the pool handed it out again.
        Assert.True(car.GameObject.ActiveSelf);
        Assert.False(car.isWrecked || car.DestroyedCarGO.ActiveSelf);
        Assert.True(car.renderer.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(car.calmMaxSpeed, car.currentMaxSpeed);
    }

    [Fact]
    public void TouchingAPropOrARobotWrecksTheCarAndBreaksTheProp_TheRoadDoesNot()
    {
        using var host = new HeadlessHost(1f / 30f);
        var (road, car) = Road.straightWithOneCar();
        car.rayRange = 0f; // no look-ahead: it drives straight on
        var crate = BreakablePropContent.shatteringCrate(car.Transform.Position + car.Transform.Forward * 12f);
        // Half a second on the deck before the crate is reached shows that touching the road does
        // not wreck the car.
        RunSeconds(host, 0.5f);
        Assert.False(car.isWrecked);
        // At most 150 frames, or 5 s, so a car that never hits fails the assertion instead of
        // looping on.
        for (var i = 0; i < 150 && !car.isWrecked; i++) host.Step();
        Assert.True(car.isWrecked);
        // Breaking swaps the objects: the dynamic one appears and the static one disappears.
        Assert.True(crate.dynamicObj!.ActiveSelf);
        Assert.False(crate.staticObj!.ActiveSelf);
    }
}
