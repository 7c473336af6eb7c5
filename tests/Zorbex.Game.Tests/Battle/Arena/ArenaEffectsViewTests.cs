/*
 * Looks at the dunes' effects through the main camera and checks that they come into view, not
 * merely that they exist. The scene is built and run for a second, the haze planes are checked for
 * facing and movement, and then 600 steps are sampled to find how often a crow and the dust are in
 * sight. The inView helper decides by position alone, so an object hidden behind another still
 * counts.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Arena;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Content.Demos;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Battle.Arena;

/// <summary>The effects as the held camera of the effects view sees them.</summary>
public class ArenaEffectsViewTests
{
    /// <summary>
    /// Viewport x and y run from 0 to 1 across the picture and z is the distance ahead, so this
    /// asks for a point between the near plane and 200 units, at least 2% inside the edges.
    /// </summary>
    private static bool inView(Camera cam, Vector3 p)
    {
        var v = cam.WorldToViewportPoint(p);
        return v.Z > cam.NearClipPlane && v.Z < 200f && v.X is > 0.02f and < 0.98f && v.Y is > 0.02f and < 0.98f;
    }

    [Fact]
    public void TheHazeFacesTheCameraAndShimmersAndTheDustAndACrowAreInSight()
    {
        GameStatics.Reset();
        GameRandom.SeedShared(7);
        using var host = new HeadlessHost(1f / 30f);
        ArenaSceneryDemo.effects(ArenaScenes.Dunes, pond: false);
        host.RunFrames(30);
        var cam = Camera.Main!;

        var hazes = GameObject.FindObjectsOfType<HeatHazePlane>();
        Assert.Equal(2, hazes.Length);
        var quads = hazes.Select(h => h.GetComponentInChildren<MeshRenderer>()!).ToArray();
        Vector2 offset(MeshRenderer q) => q.SharedMaterial.GetTextureOffset(Material.MainTexProperty);
        var before = quads.Select(offset).ToArray();
        foreach (var q in quads)
        {
            Assert.True(inView(cam, q.Transform.Position));
            Assert.True(MeshDrawList.IsTransparent(q.SharedMaterial));
            // The drawn side (the one its normals give) towards the camera: the back side is culled.
            var normal = Vector3.Transform(q.GetComponent<MeshFilter>()!.SharedMesh!.Normals[0], q.Transform.Rotation);
            // A dot product above 0.9 between unit vectors means less than about 26 degrees off
            // the line to the camera.
            Assert.True(Vector3.Dot(normal, Vector3.Normalize(cam.Transform.Position - q.Transform.Position)) > 0.9f);
        }
        host.RunFrames(10);
        for (var i = 0; i < quads.Length; i++) Assert.NotEqual(before[i], offset(quads[i]));

        // Over twenty seconds a crow is in sight most of the time, and the wind's dust all along.
        var crows = GameObject.FindObjectsOfType<CrowFlightControl>();
        var dust = GameObject.Find("WindDust")!.GetComponentsInChildren<ParticleSystem>();
        int crowFrames = 0, dustFrames = 0, frames = 30 * 20;
        for (var f = 0; f < frames; f++)
        {
            host.Step();
            if (crows.Any(c => inView(cam, c.Transform.Position))) crowFrames++;
            if (dust.Any(ps => ps.Particles.ToArray().Any(p => inView(cam, ps.WorldPosition(p))))) dustFrames++;
        }
        // Of 600 frames, over 360 must show a crow and over 540 some dust; one crow or one
        // particle is enough for a frame.
        Assert.True(crowFrames > frames * 0.6f, $"a crow in sight {crowFrames} of {frames} frames");
        Assert.True(dustFrames > frames * 0.9f, $"dust in sight {dustFrames} of {frames} frames");
    }
}
