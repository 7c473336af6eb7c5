/*
 * Builds each arena style in turn and checks the scene by what can be found in it: props, effects,
 * the map picture and, where the style has traffic, the cars. Traffic needs time to show, so those
 * styles go on to run 12 s of frames, while the others end once the spawner is known to be absent.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Battle.Arena;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Traffic;
using Zorbex.Game.Content.Arenas;

namespace Zorbex.Game.Tests.Battle.Arena;

public class ArenaSceneryTests
{
    public static TheoryData<int> Arenas => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Arenas))]
    public void EveryArenaHasItsEffectsAndMapAndTheStreetArenasDriveCarsOutOfTheirGates(int arena)
    {
        using var host = new HeadlessHost(1f / 30f);
        var style = ArenaScenes.Styles[arena];
        ArenaScenes.build(style);
        var props = GameObject.FindObjectsOfType<DestructableControl>();
        // Three sorts of prop must each occur: animated, driven by a rigid body, and plain with a
        // renderer but neither of those.
        Assert.Contains(props, p => p.anim is not null);
        Assert.Contains(props, p => p._rigidbody is not null);
        Assert.Contains(props, p => p.anim is null && p._rigidbody is null && p.mainRenderer is not null);
        Assert.All(props, p => Assert.True(p.CompareTag(DestructableControl.DestructableTag)));
        Assert.NotEmpty(GameObject.FindObjectsOfType<WaterEffectControl>());
        Assert.NotEmpty(GameObject.FindObjectsOfType<CrowFlightControl>());
        Assert.NotEmpty(GameObject.FindObjectsOfType<HeatHazePlane>());
        Assert.NotEmpty(GameObject.FindObjectsOfType<ShiftObjMatControl2>());

        var rig = GameObject.FindObjectOfType<CameraControl>()!;
        Assert.NotNull(rig.mapSprite);
        Assert.Equal(300f, rig.mapSizeX);
        // The map is the arena seen from above: the road and the pond are not the colour of the open ground.
        var tex = rig.mapSprite!.Texture;
        // Maps world to texture with the origin in the middle: with a width of 300, x -60 is 0.3
        // of the way across. Z is flipped because rows count down from the +z edge. A pixel takes
        // four bytes, of which the first three are packed into one int for comparing.
        int pixel(float x, float z)
        {
            var px = (int)((x / rig.mapSizeX + 0.5f) * tex.Width);
            var py = (int)((0.5f - z / rig.mapSizeY) * tex.Height);
            var i = (py * tex.Width + px) * 4;
            return tex.Pixels[i] << 16 | tex.Pixels[i + 1] << 8 | tex.Pixels[i + 2];
        }
        var open = pixel(-60f, 110f);
        Assert.NotEqual(open, pixel(122f, -24f));
        if (ArenaScenery.hasTraffic(style)) Assert.NotEqual(open, pixel(60f, -138f));

        var spawner = CarSpawnManager.instance;
        Assert.Equal(ArenaScenery.hasTraffic(style), spawner is not null);
        if (spawner is null) return;
        Assert.Equal(4, spawner.SpawnWayPointNodes.Count);
        Assert.All(spawner.SpawnWayPointNodes, n => Assert.Equal(CarWayPointNode.WayPointType.BeginEnd, n.nodeType));
        host.RunFrames(30 * 12);
        // Asserted first because Assert.All passes on an empty list.
        Assert.NotEmpty(spawner.activeCarLogics);
        // Out on the ring after 12 s, whole and on the road's top.
        Assert.All(spawner.activeCarLogics, c =>
        {
            Assert.False(c.isWrecked);
            Assert.InRange(c.Transform.Position.Y, 0.05f, 0.4f);
        });
    }
}
