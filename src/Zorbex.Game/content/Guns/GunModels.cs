using System.Numerics;
using System.Text.Json;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Guns;

/// <summary>Builds a gun's model by the kind its model row names (fire, laser, lightning, energy, rocket).</summary>
public static class GunModels
{
    private static Dictionary<string, string>? s_kinds;

    public static string kindOf(string resName)
    {
        s_kinds ??= loadKinds();
        return s_kinds.TryGetValue(resName, out var k) ? k : "";
    }

    /// <summary>The gun of design row <paramref name="g"/>, by its kind.</summary>
    public static GameObject build(GunTable g)
    {
        // Last: the parts that never move on their own draw merged.
        var gun = buildKind(g);
        MeshBatch.Build(gun);
        return gun;
    }

    private static GameObject buildKind(GunTable g) => kindOf(g.ResName) switch
    {
        "fire" => FireGunModel.build(g),
        "laser" => LaserGunModel.build(g),
        "lightning" => LightningGunModel.build(g),
        "energy" => EnergyGunModel.build(g),
        "rocket" => RocketGunModel.build(g),
        _ => plain(g),
    };

    /// <summary>
    /// For a model made with its barrel along +z: turns its parts under one pivot onto the gun's up
    /// axis, the axis the gun base aims along.
    /// </summary>
    public static GameObject barrelUp(GameObject gun)
    {
        var pivot = new GameObject("pivot");
        var parts = new List<Transform>();
        for (var i = 0; i < gun.Transform.ChildCount; i++) parts.Add(gun.Transform.GetChild(i));
        pivot.Transform.SetParent(gun.Transform, false);
        pivot.Transform.LocalRotation = Mathx.Euler(-90f, 0f, 0f);
        foreach (var p in parts) p.SetParent(pivot.Transform, false);
        return gun;
    }

    /// <summary>A barrel on a block, for a gun whose kind brings no model of its own.</summary>
    public static GameObject plain(GunTable g)
    {
        var root = new GameObject(g.ResName);
        var block = Primitives.Create(PrimitiveType.Cube, "gunBody", new Material { Name = "gun", Color = new Color(0.3f, 0.32f, 0.35f) }, collider: false);
        block.Transform.SetParent(root.Transform, false);
        block.Transform.LocalScale = new Vector3(0.45f, 0.45f, 0.9f);
        var barrel = Primitives.Create(PrimitiveType.Cylinder, "gunBarrel", new Material { Name = "barrel", Color = new Color(0.15f, 0.15f, 0.17f) }, collider: false);
        barrel.Transform.SetParent(root.Transform, false);
        barrel.Transform.LocalPosition = new Vector3(0f, 0f, 0.9f);
        barrel.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        barrel.Transform.LocalScale = new Vector3(0.18f, 0.5f, 0.18f);
        return barrelUp(root);
    }

    private static Dictionary<string, string> loadKinds()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in DesignAssets.rowTexts("Design/GunModels"))
        {
            using var doc = JsonDocument.Parse(row);
            var r = doc.RootElement;
            d[r.GetProperty("ResName").GetString() ?? ""] = r.GetProperty("kind").GetString() ?? "";
        }
        return d;
    }
}
