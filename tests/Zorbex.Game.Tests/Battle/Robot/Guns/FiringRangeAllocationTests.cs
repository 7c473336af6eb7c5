using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

public class FiringRangeAllocationTests
{
    [Fact]
    public void Twelve_robots_firing_every_gun_kind_allocate_nothing_on_the_game_thread_once_warm()
    {
        GameStatics.Reset();
        GameRandom.SeedShared(19);
        using var host = new HeadlessHost(1f / 60f);
        try
        {
            GunRangeMatch.start(["fire", "laser", "lightning", "energy", "rocket", "fire"], range: 40f);
            // Long enough for every pool to reach what continuous fire needs: a guided rocket holds
            // its place for up to 25 s of flight and explosion.
            host.RunFrames(1800);
            var guns = GameObject.FindObjectsOfType<BaseGunControl>();
            var shots0 = guns.Sum(g => (long)g.fireCount);

            // Two minutes, so the rare frames are in it too: robots brought to critical damage switch
            // their smoke on for the first time.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(7200);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

            Assert.Equal(12, GameObject.FindObjectsOfType<PlayerControl>().Length);
            // The guns kept firing while measured, the pooled shots too.
            Assert.True(guns.Sum(g => (long)g.fireCount) - shots0 > 500);
            var pools = GameObject.FindWithTag("scenecontrolobj")!;
            Assert.True(pools.GetComponent<RocketTraceTracker>()!.madeCount > 10);
            Assert.True(pools.GetComponent<EnergyTraceTracker>()!.madeCount > 0);
            Assert.Equal(0L, bytes);
        }
        finally
        {
            GameStatics.Reset();
        }
    }
}
