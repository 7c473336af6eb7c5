using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Arena;
using Color = Zorbex.Engine.Color;
using Piece = Zorbex.Game.Content.SceneryMeshes.Piece;

namespace Zorbex.Game.Content;

/// <summary>
/// What makes an arena live, placed clear of the fight's lanes: breakable lamps, crates and walls,
/// a pond, a flock of crows, hot vents with their haze, a conveyor and drifting dust.
/// </summary>
public static class ArenaEffectsContent
{
    /// <summary>The colours an arena gives its effects.</summary>
    public readonly record struct Look(Color ground, Color water, Color scenery, Color haze);

    /// <summary>Places every effect; before the walkable grid is made, since the props stand in the way.</summary>
    public static void build(Look look, Random rnd)
    {
        breakables(look, rnd);
        pond(look, new Vector3(122f, 0f, -24f), new Vector2(16f, 26f));
        crows(rnd);
        vents(look, new Vector3(-122f, 0f, 30f));
        conveyor(look, new Vector3(-122f, 0f, -40f));
        dust(look, rnd);
    }

    /// <summary>Street lamps along the ring road, crate stacks by the gates and low walls on the flanks.</summary>
    private static void breakables(Look look, Random rnd)
    {
        var props = new GameObject("Breakables");
        const float lampLine = TrafficContent.RingHalf - TrafficContent.RoadWidth / 2f - 1.5f;
        for (var i = 0; i < 12; i++)
        {
            // Three lamps on each side of the ring, on its inner edge, between the corners and the gates.
            var side = i / 3;
            var along = (i % 3 - 1) * 46f + 23f;
            var at = side switch
            {
                0 => new Vector3(along, 0f, -lampLine),
                1 => new Vector3(lampLine, 0f, along),
                2 => new Vector3(-along, 0f, lampLine),
                _ => new Vector3(-lampLine, 0f, -along),
            };
            var lamp = BreakablePropContent.fallingPole(at);
            lamp.Transform.Rotation = Mathx.Euler(0f, side * 90f, 0f);
            lamp.Transform.SetParent(props.Transform, true);
        }
        // Two crates beside each gate's road, along the ring.
        foreach (var gate in new[] { new Vector3(0f, 0f, -1f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(-1f, 0f, 0f) })
        {
            var tangent = new Vector3(-gate.Z, 0f, gate.X);
            for (var k = 0; k < 2; k++)
            {
                var crate = BreakablePropContent.shatteringCrate(gate * 144.5f + tangent * (9f + k * 2.4f));
                crate.Transform.Rotation = Mathx.Euler(0f, (float)rnd.NextDouble() * 20f - 10f, 0f);
                crate.Transform.SetParent(props.Transform, true);
            }
        }
        // Low walls out on the flanks, clear of the middle where the fight is.
        var walls = new[] { (new Vector3(-112f, 0f, -95f), 15f), (new Vector3(112f, 0f, 95f), 15f), (new Vector3(-100f, 0f, 112f), 70f), (new Vector3(100f, 0f, -112f), 70f) };
        foreach (var (at, yaw) in walls)
        {
            var wall = BreakablePropContent.crumblingWall(at, new Vector3(6f, 2.2f, 0.8f), 140);
            wall.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
            wall.Transform.SetParent(props.Transform, true);
        }
    }

    private static Texture2D stripes(string name, int w, int h, Func<int, int, Color> pixel)
    {
        var t = new Texture2D(w, h) { Name = name };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = pixel(x, y);
                var i = (y * w + x) * 4;
                t.Pixels[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
                t.Pixels[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
                t.Pixels[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
                t.Pixels[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255f);
            }
        t.Apply();
        return t;
    }

    /// <summary>A shallow pond: robots wade through it (and cool faster), a fall into it splashes.</summary>
    private static void pond(Look look, Vector3 centre, Vector2 size)
    {
        var root = new GameObject("Pond");
        root.Transform.Position = centre;
        var bank = new Material { Name = "PondBank", Color = look.ground * 0.72f };
        // The bed is ground to walk on (and what the map shows of the pond).
        var bed = Primitives.Create(PrimitiveType.Cube, "bed", bank);
        bed.Layer = Zorbex.Game.Core.GameLayers.Ground;
        bed.Transform.SetParent(root.Transform, false);
        bed.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        bed.Transform.LocalScale = new Vector3(size.X + 2.5f, 0.06f, size.Y + 2.5f);

        var ripples = stripes("WaterRipples", 64, 8, (x, y) =>
        {
            var wave = 0.5f + 0.5f * MathF.Sin(x / 64f * MathF.Tau * 3f + y * 0.8f);
            return new Color(0.82f + 0.18f * wave, 0.9f + 0.1f * wave, 1f, 1f);
        });
        var waterMat = new Material("Transparent") { Name = "Water", Color = look.water with { A = 0.72f }, MainTexture = ripples, MainTextureScale = new Vector2(3f, 3f) };
        var surface = Primitives.Create(PrimitiveType.Cube, "surface", waterMat, collider: false);
        surface.Transform.SetParent(root.Transform, false);
        surface.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        surface.Transform.LocalScale = new Vector3(size.X, 0.04f, size.Y);
        surface.AddComponent<ShiftObjMatControl2>().speed = 0.04f;

        var zone = new GameObject("WaterZone") { Layer = LayerMask.IgnoreRaycast };
        zone.Transform.SetParent(root.Transform, false);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(size.X, 2f, size.Y);
        trigger.Center = new Vector3(0f, 1f, 0f);
        var water = zone.AddComponent<WaterEffectControl>();
        water.useRobotYVal = false;
        var splash = new GameObject("splash");
        splash.Transform.SetParent(root.Transform, false);
        splash.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var vert = ParticleLooks.onDemand(splash.AddComponent<ParticleSystem>());
        vert.StartColor = new Color(0.75f, 0.85f, 0.95f, 0.8f);
        vert.EndColor = new Color(0.75f, 0.85f, 0.95f, 0f);
        vert.StartSpeed = 7f;
        vert.StartSize = 0.7f;
        vert.StartLifetime = 0.9f;
        vert.GravityModifier = 1.4f;
        vert.ShapeAngle = 20f;
        vert.ShapeRadius = 1f;
        var ring = new GameObject("ripple");
        ring.Transform.SetParent(root.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var horz = ParticleLooks.onDemand(ring.AddComponent<ParticleSystem>());
        horz.StartColor = new Color(0.6f, 0.72f, 0.8f, 0.55f);
        horz.EndColor = new Color(0.6f, 0.72f, 0.8f, 0f);
        horz.StartSpeed = 0f;
        horz.StartLifetime = 1.2f;
        horz.EndSizeFactor = 2.2f;
        water.vertPs = vert;
        water.horzPs = horz;
        MeshBatch.Build(root);
    }

    /// <summary>Three crows on circuits over the arena.</summary>
    private static void crows(Random rnd)
    {
        var flock = new GameObject("Crows");
        var black = new Color(0.07f, 0.07f, 0.08f);
        var beak = new Color(0.45f, 0.38f, 0.2f);
        var mesh = SceneryMeshes.build("Crow",
            new Piece(PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.5f, 0.45f, 1.1f), black),
            new Piece(PrimitiveType.Sphere, new Vector3(0f, 0.12f, 0.55f), new Vector3(0.36f, 0.34f, 0.38f), black),
            new Piece(PrimitiveType.Cone, new Vector3(0f, 0.1f, 0.82f), new Vector3(0.12f, 0.3f, 0.12f), beak, new Vector3(90f, 0f, 0f)),
            new Piece(PrimitiveType.Cube, new Vector3(0.75f, 0.08f, 0f), new Vector3(1.3f, 0.05f, 0.5f), black, new Vector3(0f, 0f, 14f)),
            new Piece(PrimitiveType.Cube, new Vector3(-0.75f, 0.08f, 0f), new Vector3(1.3f, 0.05f, 0.5f), black, new Vector3(0f, 0f, -14f)),
            new Piece(PrimitiveType.Cube, new Vector3(0f, 0f, -0.7f), new Vector3(0.36f, 0.04f, 0.5f), black));
        var mat = new Material { Name = "Crow", Color = Color.White };
        // One circling the warm air over the vents, one wide over the middle, one over the east flank.
        var circuits = new (Vector3 centre, float radius)[] { (new Vector3(-118f, 15f, 36f), 20f), (new Vector3(0f, 30f, 0f), 70f), (new Vector3(100f, 22f, -30f), 32f) };
        for (var c = 0; c < circuits.Length; c++)
        {
            var circuit = new GameObject("CrowCircuit" + c);
            circuit.Transform.SetParent(flock.Transform, false);
            var points = new List<Transform>();
            var (centre, radius) = circuits[c];
            for (var k = 0; k < 6; k++)
            {
                var a = k * MathF.Tau / 6f + c;
                var wp = new GameObject("wp" + k);
                wp.Transform.SetParent(circuit.Transform, false);
                wp.Transform.Position = centre + new Vector3(MathF.Cos(a) * radius, (float)rnd.NextDouble() * 3f, MathF.Sin(a) * radius);
                points.Add(wp.Transform);
            }
            var crow = new GameObject("Crow" + c);
            crow.Transform.SetParent(flock.Transform, false);
            crow.Transform.Position = points[0].Position;
            SceneryMeshes.place("model", mesh, mat, crow.Transform).Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
            var flight = crow.AddComponent<CrowFlightControl>();
            flight.WayPoints = points;
            flight.wpIndex = 1;
            flight.runSpeed = 14f;
            flight.minRunSpeed = 9f;
            flight.maxRunSpeed = 22f;
        }
    }

    /// <summary>Two hot vents, their grates glowing, a haze over each that always faces the camera.</summary>
    private static void vents(Look look, Vector3 centre)
    {
        var root = new GameObject("HotVents");
        root.Transform.Position = centre;
        var housing = new Material { Name = "VentHousing", Color = look.scenery * 0.8f };
        var glow = new Material { Name = "VentGlow", Color = new Color(1f, 0.45f, 0.15f), EmissionColor = new Color(1f, 0.4f, 0.1f) };
        // Wavy streaks, repeating both ways so the scroll runs on without a seam.
        var hazeTex = stripes("Haze", 32, 32, (x, y) =>
        {
            var u = x / 32f * MathF.Tau;
            var w = y / 32f * MathF.Tau;
            var streak = 0.5f + 0.5f * MathF.Sin(w * 4f + MathF.Sin(u * 2f) * 1.6f);
            return new Color(1f, 0.9f + 0.1f * streak, 0.8f + 0.2f * streak, 0.2f + 0.8f * streak);
        });
        var hazeMesh = hazeSheet();
        for (var v = 0; v < 2; v++)
        {
            var vent = new GameObject("Vent" + v);
            vent.Transform.SetParent(root.Transform, false);
            vent.Transform.LocalPosition = new Vector3(0f, 0f, v * 14f);
            var body = Primitives.Create(PrimitiveType.Cube, "housing", housing);
            body.Transform.SetParent(vent.Transform, false);
            body.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            body.Transform.LocalScale = new Vector3(6f, 1.2f, 6f);
            var visuals = new GameObject("grate");
            visuals.Transform.SetParent(vent.Transform, false);
            for (var k = 0; k < 4; k++)
            {
                var bar = Primitives.Create(PrimitiveType.Cube, "glow", glow, collider: false);
                bar.Transform.SetParent(visuals.Transform, false);
                bar.Transform.LocalPosition = new Vector3(-1.8f + k * 1.2f, 1.22f, 0f);
                bar.Transform.LocalScale = new Vector3(0.6f, 0.05f, 4.6f);
            }
            var plane = new GameObject("HeatHaze");
            plane.Transform.SetParent(vent.Transform, false);
            plane.Transform.LocalPosition = new Vector3(0f, 5.8f, 0f);
            plane.AddComponent<HeatHazePlane>();
            // A material of its own, so each vent shimmers at its own pace.
            var hazeMat = new Material("Transparent") { Name = "HeatHaze", Color = look.haze, MainTexture = hazeTex, EmissionColor = look.haze * 0.55f };
            var quad = Primitives.Create(PrimitiveType.Plane, "haze", hazeMat, collider: false);
            quad.GetComponent<MeshFilter>()!.SharedMesh = hazeMesh;
            quad.Transform.SetParent(plane.Transform, false);
            // Its face (up) turned to the plane's forward, which points at the camera.
            quad.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
            quad.Transform.LocalScale = new Vector3(0.8f, 1f, 0.9f);
            quad.AddComponent<ShiftObjMatControl2>().speed = 0.45f + v * 0.12f;
        }
        MeshBatch.Build(root);
    }

    /// <summary>
    /// The haze's sheet: the plane with its texture's u running down it (a growing offset lifts the
    /// streaks) and its vertex alpha fading to the rim, so the scrolling texture needs no edge of its own.
    /// </summary>
    private static Mesh hazeSheet()
    {
        var mesh = MeshFactory.Plane(10f, 10f);
        var n = mesh.VertexCount;
        var uv = new Vector2[n];
        var colors = new Color[n];
        for (var i = 0; i < n; i++)
        {
            var p = mesh.Vertices[i];
            // Turned up to face the camera, the plane's +z runs down: height 0 at the grate, 1 at the top.
            float across = p.X / 10f + 0.5f, height = 0.5f - p.Z / 10f;
            uv[i] = new Vector2(1f - height, across);
            // Thickest just over the grate, thinning out to the sides and the top.
            var fade = MathF.Sin(across * MathF.PI) * MathF.Sin(MathF.Min(1f, height * 4f) * MathF.PI * 0.5f) * (1f - height);
            colors[i] = new Color(1f, 1f, 1f, Math.Clamp(fade, 0f, 1f));
        }
        mesh.Uv = uv;
        mesh.Colors = colors;
        mesh.Name = "HazeSheet";
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A conveyor belt whose surface runs along it.</summary>
    private static void conveyor(Look look, Vector3 centre)
    {
        var root = new GameObject("Conveyor");
        root.Transform.Position = centre;
        var frame = new Material { Name = "ConveyorFrame", Color = look.scenery * 0.7f };
        var beltTex = stripes("Belt", 64, 8, (x, y) => x % 16 < 3 ? new Color(0.45f, 0.45f, 0.44f) : new Color(0.16f, 0.16f, 0.17f));
        var beltMat = new Material { Name = "Belt", Color = Color.White, MainTexture = beltTex, MainTextureScale = new Vector2(6f, 1f) };
        var bed = Primitives.Create(PrimitiveType.Cube, "frame", frame);
        bed.Transform.SetParent(root.Transform, false);
        bed.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        bed.Transform.LocalScale = new Vector3(3f, 1.2f, 22f);
        var legs = new GameObject("legs");
        legs.Transform.SetParent(root.Transform, false);
        foreach (var z in new[] { -10f, 10f })
            foreach (var x in new[] { -1.7f, 1.7f })
            {
                var leg = Primitives.Create(PrimitiveType.Cube, "rail", frame, collider: false);
                leg.Transform.SetParent(legs.Transform, false);
                leg.Transform.LocalPosition = new Vector3(x, 0.75f, z);
                leg.Transform.LocalScale = new Vector3(0.3f, 1.5f, 2f);
            }
        var belt = Primitives.Create(PrimitiveType.Cube, "belt", beltMat, collider: false);
        belt.Transform.SetParent(root.Transform, false);
        belt.Transform.LocalPosition = new Vector3(0f, 1.23f, 0f);
        // Turned so the texture's u runs along the belt.
        belt.Transform.LocalRotation = Mathx.Euler(0f, 90f, 0f);
        belt.Transform.LocalScale = new Vector3(22f, 0.06f, 2.4f);
        belt.AddComponent<ShiftObjMatControl2>().speed = 0.25f;
        MeshBatch.Build(root);
    }

    /// <summary>Dust the wind lifts off patches of open ground, one on each flank, paler than the ground it comes off.</summary>
    private static void dust(Look look, Random rnd)
    {
        var root = new GameObject("WindDust");
        var patches = new[] { new Vector3(-114f, 1.2f, 10f), new Vector3(100f, 1.2f, 40f), new Vector3(-20f, 1.2f, 96f), new Vector3(30f, 1.2f, -96f) };
        // Particles add their light to what is behind: dust the ground's own colour would not show on it.
        var pale = Color.Lerp(look.ground, Color.White, 0.55f);
        for (var i = 0; i < patches.Length; i++)
        {
            var go = new GameObject("dust" + i);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.Position = patches[i] + new Vector3((float)rnd.NextDouble() * 8f - 4f, 0f, (float)rnd.NextDouble() * 8f - 4f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.StartColor = pale with { A = 0.32f };
            ps.EndColor = pale with { A = 0f };
            ps.StartSize = 2.6f;
            ps.EndSizeFactor = 1.8f;
            ps.StartSpeed = 0.6f;
            ps.StartLifetime = 4f;
            ps.ShapeAngle = 80f;
            ps.ShapeRadius = 6f;
            ps.RateOverTime = 4f;
            ps.MaxParticles = 20;
            ps.VelocityOverLifetimeEnabled = true;
            ps.VelocityOverLifetime = new Vector3(2.2f, 0.3f, 0.8f);
        }
    }
}
