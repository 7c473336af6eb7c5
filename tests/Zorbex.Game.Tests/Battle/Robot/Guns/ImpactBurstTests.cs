using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Content.Guns;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

public class ImpactBurstTests
{
    [Fact]
    public void A_stream_of_impacts_keeps_each_burst_in_the_room_it_was_made_with()
    {
        using var host = new HeadlessHost(1f / 30f);
        var container = new GameObject("impacts").Transform;
        // The machine gun's stone chips: five a hit, half a second each.
        var chips = GunFx.burst(container, "chips", Color.White, speed: 6f, lifetime: 0.5f, size: 0.07f, angle: 50f, gravity: 1f);
        chips.Emit(5);
        host.RunFrames(30);

        // Three hits a frame for a second: far more chips than a burst keeps.
        var most = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 30; frame++)
        {
            for (var hit = 0; hit < 3; hit++) chips.Emit(5);
            most = Math.Max(most, chips.ParticleCount);
            host.Step();
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(GunFx.BurstMax, most);
        Assert.Equal(0L, bytes);
    }
}
