using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content;

/// <summary>
/// Small models made of primitives in one mesh each, their colours in the vertices: one draw for a
/// whole crow or a car's trim, however many pieces it has.
/// </summary>
public static class SceneryMeshes
{
    /// <summary>One piece: a primitive placed, scaled and turned in the model, in its colour.</summary>
    public readonly record struct Piece(PrimitiveType Type, Vector3 Position, Vector3 Scale, Color Color, Vector3 Euler = default);

    /// <summary>The pieces merged into one mesh.</summary>
    public static Mesh build(string name, params Piece[] pieces)
    {
        var members = new List<(Mesh, Matrix4x4)>(pieces.Length);
        foreach (var p in pieces)
        {
            var source = MeshFactory.Get(p.Type);
            var tinted = Tinted(source, p.Color);
            // The coarse copies go along in the same colour, so the merged model has them too.
            for (var (from, to) = (source, tinted); from.Coarse is { } coarse; from = coarse)
            {
                var copy = Tinted(coarse, p.Color);
                to.SetCoarse(copy, from.CoarseError);
                to = copy;
            }
            members.Add((tinted, Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(p.Euler)) * Matrix4x4.CreateTranslation(p.Position)));
        }
        var mesh = MeshBatch.Merge(members);
        mesh.Name = name;
        return mesh;
    }

    private static Mesh Tinted(Mesh source, Color color)
    {
        var colors = new Color[source.VertexCount];
        Array.Fill(colors, color);
        return new Mesh { Name = source.Name, Vertices = source.Vertices, Normals = source.Normals, Uv = source.Uv, Colors = colors, Triangles = source.Triangles };
    }

    /// <summary>A leaf object drawing <paramref name="mesh"/> under <paramref name="parent"/>.</summary>
    public static GameObject place(string name, Mesh mesh, Material material, Transform parent, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
