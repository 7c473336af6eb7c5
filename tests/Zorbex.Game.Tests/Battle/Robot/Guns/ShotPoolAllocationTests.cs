using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Content.Guns;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

public class ShotPoolAllocationTests
{
    // A kind of shot of its own: nothing else in the process has ever pooled or compared one.
    private sealed class Dart : PooledTraceControl
    {
        public DartPool? pool;

        public override float maxFlightTime => 1f;

        public override void init() { }

        public override void despawn() => pool!.Despawn(this);
    }

    private sealed class DartPool : TraceTracker<Dart>
    {
        protected override void onMade(Dart s) => s.pool = this;

        public Dart launch()
        {
            var s = take(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
            s.GameObject.SetActive(true);
            return s;
        }
    }

    [Fact]
    public void The_first_shot_of_a_kind_back_in_its_pool_allocates_nothing_and_a_stranger_is_turned_away()
    {
        using var host = new HeadlessHost(0.1f);
        var template = new GameObject("dart");
        template.AddComponent<Dart>();
        template.SetActive(false);
        var holder = new GameObject("gun");
        var pool = holder.AddComponent<DartPool>();
        pool.preSpawnCount = 2;
        pool.bulletTrace = template;
        var other = new GameObject("other gun").AddComponent<DartPool>();
        host.RunFrames(2);
        var shot = pool.launch();
        host.Step();

        // A shot comes back in the frame its explosion ends: a quiet one, for the first rocket of a battle too.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        shot.despawn();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0L, bytes);
        Assert.True(shot.isPooled);
        Assert.False(shot.GameObject.ActiveSelf);
        Assert.Equal(2, pool.madeCount);

        var again = pool.launch();
        other.Despawn(again);
        Assert.False(again.isPooled);
        Assert.True(again.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_gun_gone_leaves_its_waiting_shots_to_the_arena_and_the_next_gun_of_that_shot_builds_none()
    {
        using var host = new HeadlessHost(0.1f);
        var arena = new GameObject("SceneControl") { Tag = "scenecontrolobj" };
        var kept = arena.AddComponent<SpareShots>();
        var template = new GameObject("dart");
        template.AddComponent<Dart>();
        template.SetActive(false);
        DartPool gun(int made)
        {
            var pool = new GameObject("gun").AddComponent<DartPool>();
            pool.preSpawnCount = made;
            pool.bulletTrace = template;
            return pool;
        }

        var first = gun(3);
        host.RunFrames(2);
        var flying = first.launch();
        var waiting = first.inactives.ToArray();
        EngineObject.Destroy(first.GameObject);
        host.Step();
        // The two waiting shots stay for the next gun; the one in the air went with its gun.
        Assert.Equal(2, kept.count(template));
        Assert.True(flying.IsDestroyed);

        var made = host.Runtime.ObjectsMade;
        // The next gun takes the one it makes ahead at its start; the other waits for another pool of the shot.
        var next = gun(1);
        host.RunFrames(2);
        Assert.Equal(made + 1, host.Runtime.ObjectsMade); // the gun's own object only
        Assert.Equal(1, kept.count(template));
        // Under fire with none waiting, it grows by the kept shot rather than by a new one.
        var a = next.launch();
        var b = next.launch();
        Assert.Equal(made + 1, host.Runtime.ObjectsMade);
        Assert.Equal(0, kept.count(template));
        Assert.Equal(waiting.OrderBy(d => d.GetHashCode()), new[] { a, b }.OrderBy(d => d.GetHashCode()));
        // The shots are the new pool's now: they fly for it and come back to it.
        Assert.Same(next, b.pool);
        b.despawn();
        Assert.True(b.isPooled);
        Assert.Equal(2, next.madeCount);
    }

    [Fact]
    public void A_gun_kept_and_brought_back_takes_the_shots_it_left_instead_of_making_new_ones()
    {
        using var host = new HeadlessHost(0.1f);
        var arena = new GameObject("SceneControl") { Tag = "scenecontrolobj" };
        var kept = arena.AddComponent<SpareShots>();
        var shotTemplate = new GameObject("dart");
        shotTemplate.AddComponent<Dart>();
        shotTemplate.SetActive(false);
        var gunTemplate = new GameObject("gun");
        var templatePool = gunTemplate.AddComponent<DartPool>();
        templatePool.preSpawnCount = 2;
        templatePool.bulletTrace = shotTemplate;
        gunTemplate.SetActive(false);

        var gun = EngineObject.Instantiate(gunTemplate);
        gun.SetActive(true);
        host.RunFrames(2);
        var pool = gun.GetComponent<DartPool>()!;
        Assert.Equal(2, pool.madeCount);

        // Kept as a wreck's gun is: its waiting shots go to the arena.
        EngineObject.Keep(gun);
        host.Step();
        Assert.Equal(2, kept.count(shotTemplate));
        Assert.True(EngineObject.Reuse(gunTemplate, gun, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
        gun.SetActive(true);
        var made = host.Runtime.ObjectsMade;
        host.RunFrames(2);
        // Its start takes the kept shots back instead of making new ones.
        Assert.Equal(made, host.Runtime.ObjectsMade);
        Assert.Equal(2, pool.madeCount);
        Assert.Equal(0, kept.count(shotTemplate));
    }

    /// <summary>
    /// A near shot's pool under fire, played in a fresh runtime with and without shots made ready before the battle: with
    /// them it builds none, and the runtime's seeds and the shared random source are where building left them (each
    /// shot's systems drew their seeds, its arcs their first pick), so what comes after is seeded as before.
    /// </summary>
    [Fact]
    public void A_pool_growing_under_fire_takes_the_shots_made_ready_and_draws_what_building_them_would()
    {
        (int NextSeed, int NextShared, long Made, int Taken, int Built) play(bool ready)
        {
            using var host = new HeadlessHost(0.1f);
            GameRandom.SeedShared(11);
            var template = Zorbex.Engine.Content.Load(EnergyGunModel.registerTraces(EnergyGunModel.NearTraceAddress))!;
            var arena = new GameObject("SceneControl") { Tag = "scenecontrolobj" };
            var kept = arena.AddComponent<SpareShots>();
            var gunObject = new GameObject("gun");
            var gun = gunObject.AddComponent<EnergyGunControl>();
            var pool = gunObject.AddComponent<EnergyTraceTracker>();
            pool.preSpawnCount = 1;
            pool.maxCount = 8;
            pool.bulletTrace = template;
            host.Step();
            if (ready) pool.readyFor(5, kept);
            var made = host.Runtime.ObjectsMade;
            host.RunFrames(2);
            var shots = new List<GameObject>();
            for (var i = 0; i < 3; i++) shots.Add(pool.Spawn(new Vector3(i, 1f, 0f), Quaternion.Identity, null, gun)!);
            Assert.Equal(new Vector3(2f, 1f, 0f), shots[2].Transform.Position);
            // Its growth by a quarter, a frame at a time.
            host.RunFrames(3);
            Assert.Equal(shots.Count, shots.Distinct().Count());
            foreach (var shot in shots)
            {
                Assert.True(shot.ActiveInHierarchy);
                Assert.Null(shot.Transform.Parent);
                Assert.Same(pool, shot.GetComponent<EnergyTraceControl>()!.manager);
            }
            return (host.Runtime.NextSeed(), GameRandom.Shared.Range(0, 1 << 30), host.Runtime.ObjectsMade - made, kept.readyTaken, kept.shotsBuilt);
        }

        var built = play(ready: false);
        var readied = play(ready: true);

        Assert.Equal(built.NextSeed, readied.NextSeed);
        Assert.Equal(built.NextShared, readied.NextShared);
        // Four shots: the one its start built (before the guns were readied), two more fired, and one of growth.
        Assert.Equal((0, 4), (built.Taken, built.Built));
        Assert.Equal((3, 1), (readied.Taken, readied.Built));
        Assert.Equal(0L, readied.Made);
        Assert.True(built.Made > 0);
    }
}
