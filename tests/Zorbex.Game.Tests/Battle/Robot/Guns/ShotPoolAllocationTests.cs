using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Battle.Robot.Guns;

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
}
