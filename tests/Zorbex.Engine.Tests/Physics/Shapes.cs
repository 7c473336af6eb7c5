using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;

namespace Zorbex.Engine.Tests.Physics;

/// <summary>Test fixtures: one of each collider kind with its top surface at y = 0 over the origin.</summary>
internal static class Shapes
{
    public const string Sphere = "sphere";
    public const string Box = "box";
    public const string Capsule = "capsule";
    public const string Field = "field";

    public static readonly string[] Kinds = { Sphere, Box, Capsule, Field };

    /// <summary>
    /// Sphere r 1 and box 2×2×2 centred at (0, −1, 0); capsule r 1 lying along x (4 long);
    /// a flat height field over x, z in [−10, 10].
    /// </summary>
    public static Collider Make(string kind, int layer = 0, bool trigger = false, Vector3? offset = null)
    {
        var go = new GameObject(kind) { Layer = layer };
        go.Transform.Position = new Vector3(0f, -1f, 0f) + (offset ?? Vector3.Zero);
        Collider c;
        switch (kind)
        {
            case Sphere:
                c = go.AddComponent<SphereCollider>();
                ((SphereCollider)c).Radius = 1f;
                break;
            case Box:
                c = go.AddComponent<BoxCollider>();
                ((BoxCollider)c).Size = new Vector3(2f);
                break;
            case Capsule:
                var cap = go.AddComponent<CapsuleCollider>();
                cap.Radius = 1f;
                cap.Height = 4f;
                cap.Direction = 0;
                c = cap;
                break;
            default:
                go.Transform.Position = new Vector3(-10f, 0f, -10f) + (offset ?? Vector3.Zero);
                var f = go.AddComponent<HeightFieldCollider>();
                f.Field = HeightField.FromFunction(21, 21, 20f, 20f, (_, _) => 0f);
                c = f;
                break;
        }
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A thick static floor box with its top at y = 0.</summary>
    public static BoxCollider Floor(float size = 40f)
    {
        var go = new GameObject("floor") { Layer = TestLayers.Ground };
        go.Transform.Position = new Vector3(0f, -1f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 2f, size);
        return box;
    }
}
