using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Traffic;
using Zorbex.Game.Content.Arenas;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// Still views of an arena's scenery with the camera held in place: cars on the ring road with a
/// robot standing on it, and the effects (hot vents with haze, conveyor, lamps, crates, a robot
/// dropped into the pond, crows).
/// </summary>
public static class ArenaSceneryDemo
{
    public static void traffic(ArenaStyle style)
    {
        var match = ArenaDemoMatch.start(style, 2);
        var spawner = CarSpawnManager.instance!;
        // A fleet already under way: a car from each gate.
        foreach (var name in new[] { "Gate0", "Gate1", "Gate2", "Gate3" })
        {
            if (GameObject.Find(name)?.GetComponent<CarWayPointNode>() is not { } node) continue;
            node.SpawnDisable();
            spawner.SpawnCar(node);
            spawner.carCount++;
        }
        hold(new Vector3(-30f, 9f, -122f), new Vector3(0f, 0f, -141f));
        var driver = new GameObject("SceneryDemoDriver").AddComponent<Driver>();
        driver.set(match, new Vector3(-36f, 1f, -139.5f), 0f);
        driver.feed = spawner;
    }

    public static void effects(ArenaStyle style, bool pond)
    {
        var match = ArenaDemoMatch.start(style, 2);
        if (pond)
        {
            hold(new Vector3(104f, 9f, -44f), new Vector3(124f, 0f, -20f));
            new GameObject("SceneryDemoDriver").AddComponent<Driver>().set(match, new Vector3(122f, 9f, -22f), 0.6f);
        }
        else
        {
            hold(new Vector3(-100f, 9f, -12f), new Vector3(-126f, 2f, 22f));
        }
    }

    /// <summary>The battle camera off, the main camera at <paramref name="eye"/> looking at <paramref name="at"/>.</summary>
    private static void hold(Vector3 eye, Vector3 at)
    {
        var rig = GameObject.FindObjectOfType<CameraControl>()!;
        rig.traceEnabled = false;
        var cam = rig.cam!.Transform;
        cam.Position = eye;
        cam.Rotation = Mathx.LookRotation(at - eye);
    }

    /// <summary>Moves the second robot to a place once it has come (on the road, or above the pond).</summary>
    private sealed class Driver : Behaviour
    {
        private Battle.Robot.SimpleRobotMatch? _match;
        private Vector3 _at;
        private float _after;
        private bool _done;
        private float _nextCar = 0.6f;
        public CarSpawnManager? feed;

        public void set(Battle.Robot.SimpleRobotMatch match, Vector3 at, float after)
        {
            _match = match;
            _at = at;
            _after = after;
        }

        protected override void Update()
        {
            // More traffic than the spawner's pace: a car out of the south gate now and then.
            if (feed is not null && feed.carCount < 9 && (_nextCar -= Time.DeltaTime) <= 0f && GameObject.Find("Gate0")?.GetComponent<CarWayPointNode>() is { isSpawningEnable: true } gate)
            {
                _nextCar = 2.6f;
                gate.SpawnDisable();
                feed.SpawnCar(gate);
                feed.carCount++;
            }
            if (_done || _match is null || _match.players.Count < 2 || _match.players[1].pControl is not { } robot || (_after -= Time.DeltaTime) > 0f) return;
            _done = true;
            robot.Transform.Position = _at;
            robot.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
            if (robot.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        }
    }
}
