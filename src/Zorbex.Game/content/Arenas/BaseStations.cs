using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Content.Arenas;

/// <summary>
/// The two capture bases of the arenas: a lit pad with side-coloured corner markers, a pole and flag, a
/// smoke column, an alarm and a trigger zone; and their on-screen tags on a canvas of their own.
/// </summary>
public static class BaseStations
{
    public const string StationA = "StationA";
    public const string StationB = "StationB";

    /// <summary>Radius of the capture zone; the pad is drawn a little wider.</summary>
    public const float ZoneRadius = 7f;

    /// <summary>Top of the rim, just over the arenas' metal decks (0.15 m) so the pad is never hidden in them.</summary>
    public const float PadTop = 0.2f;

    /// <summary>Height of the tag's point above the pad: over the flag, where it reads from afar.</summary>
    public const float TagHeight = 9f;

    /// <summary>Registers the two base models; the camera rig creates them when the arena loads.</summary>
    public static void registerContent()
    {
        if (!Zorbex.Engine.Content.Exists(StationA)) Zorbex.Engine.Content.Register(StationA, () => buildStation(StationA, 1));
        if (!Zorbex.Engine.Content.Exists(StationB)) Zorbex.Engine.Content.Register(StationB, () => buildStation(StationB, 2));
    }

    private static GameObject part(PrimitiveType type, string name, Transform parent, Material mat, Vector3 scale, Vector3 pos)
    {
        var go = Primitives.Create(type, name, mat, collider: false);
        go.Layer = LayerMask.IgnoreRaycast;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = scale;
        go.Transform.LocalPosition = pos;
        return go;
    }

    public static GameObject buildStation(string name, int teamCode)
    {
        var root = new GameObject(name);
        // The zone is a trigger out of the camera's and the shots' way.
        root.Layer = LayerMask.IgnoreRaycast;
        var t = root.Transform;
        var padMat = new Material { Name = name + "Pad", Color = new Color(0.22f, 0.23f, 0.26f) };
        var poleMat = new Material { Name = name + "Pole", Color = new Color(0.8f, 0.8f, 0.82f) };
        var markerMat = new Material { Name = name + "Marker", Color = Color.White };
        var ring = part(PrimitiveType.Cylinder, name + "Ring", t, markerMat, new Vector3(2f * ZoneRadius + 1.2f, 0.08f, 2f * ZoneRadius + 1.2f), new Vector3(0f, PadTop - 0.04f, 0f));
        part(PrimitiveType.Cylinder, name + "Pad", t, padMat, new Vector3(2f * ZoneRadius, 0.1f, 2f * ZoneRadius), new Vector3(0f, PadTop - 0.05f + 0.02f, 0f));
        part(PrimitiveType.Cylinder, name + "Pole", t, poleMat, new Vector3(0.4f, 4f, 0.4f), new Vector3(0f, 4f, 0f));

        var station = root.AddComponent<BaseStationControl>();
        station.teamCode = teamCode;
        // Side markers: the rim, four posts on it and the flag, coloured blue or red once play starts.
        station.renderers.Add(ring.GetComponent<Renderer>()!);
        for (var i = 0; i < 4; i++)
        {
            var angle = i * MathF.Tau / 4f + MathF.PI / 4f;
            var post = part(PrimitiveType.Cube, name + "Marker" + i, t, markerMat, new Vector3(0.7f, 1.6f, 0.7f),
                new Vector3(MathF.Cos(angle) * ZoneRadius, 0.8f, MathF.Sin(angle) * ZoneRadius));
            station.renderers.Add(post.GetComponent<Renderer>()!);
        }
        var flag = part(PrimitiveType.Cube, name + "Flag", t, markerMat, new Vector3(2.4f, 1.4f, 0.12f), new Vector3(1.4f, 7.2f, 0f));
        station.renderers.Add(flag.GetComponent<Renderer>()!);

        var smoke = new GameObject(name + "Smoke") { Layer = LayerMask.IgnoreRaycast };
        smoke.Transform.SetParent(t, false);
        smoke.Transform.LocalPosition = new Vector3(0f, 8.2f, 0f);
        // Particles leave along the emitter's forward axis: point it up.
        smoke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.EmissionEnabled = false;
        ps.StartColor = Color.White;
        // Fades out as it rises and widens.
        ps.EndColor = new Color(1f, 1f, 1f, 0f);
        ps.StartSpeed = 3f;
        ps.StartSize = 0.7f;
        ps.EndSizeFactor = 2.5f;
        ps.StartLifetime = 4f;
        ps.RateOverTime = 10f;
        ps.ShapeAngle = 6f;
        ps.ShapeRadius = 0.4f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        station.smokePs = ps;

        var alarm = root.AddComponent<AudioSource>();
        alarm.PlayOnAwake = false;
        alarm.Clip = makeAlarm();
        alarm.Volume = 0.6f;
        station.aSrc = alarm;

        var tagPoint = new GameObject(name + "TagPoint");
        tagPoint.Transform.SetParent(t, false);
        tagPoint.Transform.LocalPosition = new Vector3(0f, TagHeight, 0f);
        station.tagPoint = tagPoint.Transform;

        var zone = root.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = ZoneRadius;
        return root;
    }

    /// <summary>The alarm: a siren sweeping up and down, three times.</summary>
    public static AudioClip makeAlarm()
    {
        const int rate = 22050;
        const float seconds = 1.5f;
        var samples = new float[(int)(rate * seconds)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var time = i / (float)rate;
            // Sweeps 600 → 1000 Hz and back, twice a second; square-ish for a siren's edge.
            var sweep = 0.5f - 0.5f * MathF.Cos(time * MathF.Tau * 2f);
            phase += (600.0 + 400.0 * sweep) / rate;
            var s = MathF.Sin((float)(phase * Math.Tau));
            var fade = MathF.Min(1f, MathF.Min(time * 40f, (seconds - time) * 40f));
            samples[i] = 0.35f * fade * MathF.Tanh(3f * s);
        }
        return new AudioClip("baseAlarm", samples, 1, rate);
    }

    /// <summary>The battle screen's part for the bases of the arena's rig (none in an arena without one).</summary>
    public static GameObject? wire() => GameObject.FindObjectOfType<CameraControl>() is { } rig ? wire(rig) : null;

    /// <summary>
    /// Gives each base of the rig its tag on the tags canvas, then starts them, base A first, as the
    /// battle screen's wiring does.
    /// </summary>
    public static GameObject? wire(CameraControl rig)
    {
        var a = rig.stationA?.GetComponent<BaseStationControl>();
        var b = rig.stationB?.GetComponent<BaseStationControl>();
        if (a is null && b is null) return null;
        var canvas = UiNode.Canvas("BaseTags", 1280f, 720f, 0.5f, sortingOrder: -2);
        foreach (var station in new[] { a, b })
        {
            if (station is null) continue;
            canvas.Panel("BaseTag" + station.teamCode, tag =>
            {
                // Centred anchors: the tag is placed at its base's point relative to the canvas's centre.
                tag.Anchor(AnchorPreset.Center).Pivot(0.5f, 0f).Size(130f, 52f);
                tag.Image("tagImage", UiSprites.RoundedRect, i => i.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0f).Pos(0f, 18f).Size(120f, 32f).NoRaycast()
                    .Image("mark", BattleTagsBuilder.MarkerSprite, m => m.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 1f).Pos(0f, 2f).Size(20f, 14f).NoRaycast()));
                tag.Text("tagText", "", 18f, x => x.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0f).Pos(0f, 18f).Size(120f, 32f)
                    .Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast());
                station.tagTrans = tag.Rect;
                station.tagImage = tag.GameObject.GetComponentsInChildren<Image>(true).First(c => c.GameObject.Name == "tagImage");
                station.tagImage.Type = ImageType.Sliced;
                station.tagText = tag.GameObject.GetComponentsInChildren<Text>(true).First(c => c.GameObject.Name == "tagText");
            });
        }
        a?.init();
        b?.init();
        // Nothing to show, or to lay out, until play sets the sides.
        canvas.GameObject.SetActive(false);
        return canvas.GameObject;
    }
}
