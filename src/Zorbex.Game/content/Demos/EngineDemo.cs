/*
 * Builds a small 3D scene in code: fog and light, ground with a hill and boxes, two effect
 * pillars, then a body with beam, sparks and sound, and a camera. Build only creates and wires
 * objects; afterwards EngineDemoDriver moves the body and fires the ray, and EngineDemoCamera
 * follows. Order matters near the end, because the driver is handed the beam and sparks made
 * before it, and the camera takes the fog colour and the body's transform.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The 3D world on its own: fogged ground with cover, a body that drives about, a camera following
/// it, a ray drawn as a line, sparks and a sound wherever the ray hits.
/// </summary>
public static class EngineDemo
{
    public static void Build()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.55f, 0.62f, 0.7f);
        // Linear fog grows evenly between the two distances: none at 15, half at 52.5, full at 90.
        // The camera's background uses the same colour, so fully fogged ground merges with it.
        RenderSettings.FogStartDistance = 15f;
        RenderSettings.FogEndDistance = 90f;
        RenderSettings.AmbientLight = new Color(0.32f, 0.34f, 0.4f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Color = new Color(1f, 0.96f, 0.88f);

        var ground = Primitives.Create(PrimitiveType.Cube, "Ground", new Material { Name = "gravel", Color = new Color(0.42f, 0.45f, 0.36f) });
        ground.Layer = GameLayers.Ground;
        // The slab is 1 thick, so centring it at -0.5 puts its top face at y = 0, the level the
        // boxes are stood on.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(200f, 1f, 200f);

        // The formula stays between -2.5 and 3.5. With the object lowered by 0.6 the peak can
        // reach 2.9 at most, and wherever the surface drops below 0 the ground slab hides it.
        var hill = Primitives.Terrain(
            HeightField.FromFunction(33, 33, 40f, 40f, (x, z) => 3f * MathF.Sin(x * 0.15f) * MathF.Sin(z * 0.15f) + 0.5f),
            new Material { Name = "hill", Color = new Color(0.35f, 0.5f, 0.3f) }, "Hill");
        hill.Layer = GameLayers.Ground;
        hill.Transform.Position = new Vector3(20f, -0.6f, 10f);

        var cover = new Material { Name = "cover", Color = new Color(0.6f, 0.55f, 0.5f) };
        var metal = new Material { Name = "metal", Color = new Color(0.45f, 0.5f, 0.58f) };
        // A fixed seed gives the same layout on each run. Every box draws four numbers in order,
        // three for size and one for rotation, so an extra draw changes all boxes after it.
        var rnd = new Random(3);
        for (var i = 0; i < 24; i++)
        {
            var box = Primitives.Create(PrimitiveType.Cube, "Cover" + i, i % 3 == 0 ? metal : cover);
            // Boxes stand 15 degrees apart while the radius cycles through 9, 14, 19 and 24. Box
            // 5, for example, is at 75 degrees and radius 14. The smallest radius keeps the middle
            // open for the body.
            var angle = i * MathF.Tau / 24f;
            var radius = 9f + (i % 4) * 5f;
            var size = new Vector3(1.5f + rnd.NextSingle() * 3f, 1f + rnd.NextSingle() * 3f, 1.5f + rnd.NextSingle() * 2f);
            box.Transform.LocalScale = size;
            // Half the height as y rests the box on the ground: one 3 high is centred at 1.5.
            box.Transform.Position = new Vector3(MathF.Cos(angle) * radius, size.Y / 2f, MathF.Sin(angle) * radius);
            box.Transform.Rotation = Mathx.Euler(0f, rnd.NextSingle() * 90f, 0f);
        }

        // The two effect looks: a stealthy see-through pillar and a glowing raid pillar.
        var stealth = Primitives.Create(PrimitiveType.Capsule, "Stealth", new Material("Stealth") { Color = new Color(0.6f, 0.8f, 1f, 0.5f) });
        stealth.Transform.Position = new Vector3(-4f, 1f, 6f);
        // The block gives these values to this one renderer and leaves the material as it is.
        var block = new MaterialPropertyBlock();
        block.SetFloat("_ScrollSpeedU", 0.3f);
        block.SetFloat("_EffectIntensity", 0.8f);
        stealth.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        var raid = Primitives.Create(PrimitiveType.Cylinder, "Raid", new Material("Raid") { Color = new Color(0.7f, 0.3f, 0.2f) });
        raid.Transform.Position = new Vector3(4f, 1f, 6f);

        var body = Primitives.Create(PrimitiveType.Capsule, "Body", new Material { Name = "body", Color = new Color(0.9f, 0.55f, 0.15f) });
        // The driver's ray and the sparks both mask this layer out, so neither collides with the
        // body they come from.
        body.Layer = GameLayers.Robot;
        body.Transform.Position = new Vector3(0f, 1.2f, -2f);
        var rb = body.AddComponent<Rigidbody>();
        // The driver sets the heading through the transform; without the freeze, contacts could
        // tip the capsule over and turn its forward direction away from the ground plane.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        // Made without a collider, as the visor is not put on the Robot layer here and the masks
        // that spare the body would not cover it.
        var visor = Primitives.Create(PrimitiveType.Cube, "Visor", new Material("Unlit") { Color = new Color(0.2f, 0.9f, 1f) }, collider: false);
        visor.Transform.SetParent(body.Transform, false);
        visor.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.45f);
        visor.Transform.LocalScale = new Vector3(0.6f, 0.15f, 0.2f);

        var beam = body.AddComponent<LineRenderer>();
        beam.StartWidth = 0.06f;
        beam.EndWidth = 0.03f;
        beam.StartColor = new Color(1f, 0.3f, 0.2f);
        beam.EndColor = new Color(1f, 0.85f, 0.3f);
        beam.SharedMaterial = new Material("Unlit");

        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        // With both switches off no sparks appear by themselves; they come from the driver's Emit
        // call at each counted hit.
        sparks.PlayOnAwake = false;
        sparks.EmissionEnabled = false;
        // The driver moves this one emitter from hit to hit. World space lets sparks already in
        // flight carry on where they are instead of jumping along with it.
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.StartColor = new Color(1f, 0.75f, 0.3f);
        sparks.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        sparks.StartSpeed = 6f;
        sparks.StartLifetime = 0.6f;
        sparks.StartSize = 0.25f;
        sparks.EndSizeFactor = 0.3f;
        sparks.GravityModifier = 1f;
        sparks.ShapeAngle = 60f;
        sparks.Collision = true;
        sparks.Bounce = 0.4f;
        sparks.LifetimeLoss = 0.2f;
        sparks.CollidesWith = ~(1 << GameLayers.Robot);

        var sound = body.AddComponent<AudioSource>();
        sound.SpatialBlend = 0.5f;
        // Registration comes first because Load asks for the mixer by the same name. If the mixer
        // or the group is missing, the source is simply given no group.
        AudioMixer.Register("AudioMixer1", () => AudioMixer.CreateStandard("AudioMixer1"));
        sound.OutputAudioMixerGroup = AudioMixer.Load("AudioMixer1")?.FindMatchingGroups("otherSounds").FirstOrDefault();

        // The driver's Start looks up the Rigidbody and AudioSource on its own object, so both are
        // already in place here.
        var driver = body.AddComponent<EngineDemoDriver>();
        driver.Beam = beam;
        driver.Sparks = sparks;
        driver.HitSound = AudioClip.Noise("spark", 0.15f, 0.5f, seed: 7, decay: 12f);

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.BackgroundColor = RenderSettings.FogColor;
        // Indexed by layer number, 0 to 31; entries not set below stay 0.
        var distances = new float[32];
        distances[GameLayers.SceneryNear] = 150f;
        distances[GameLayers.SceneryFar] = 250f;
        camera.LayerCullDistances = distances;
        camera.LayerCullSpherical = true;
        cam.AddComponent<AudioListener>();
        // The follower does nothing while Target is null. On its first update with one it jumps
        // straight to its place, then eases from there.
        cam.AddComponent<EngineDemoCamera>().Target = body.Transform;
    }
}
