/*
 * Checks which flags GpuCache.FacesOf gives a mesh, depending on whether the corners of its
 * triangles share a normal, share a colour and are opaque. Each row of Cases holds a label, the
 * normals and colours of four corners, and the expected flags as an int. The one test puts those
 * arrays on a fixed pair of triangles and compares the result.
 */
using System.Numerics;
using Zorbex.Engine.Raylib.World;
using EngineColor = Zorbex.Engine.Color;
using EngineMesh = Zorbex.Engine.Rendering.Mesh;

namespace Zorbex.Engine.Raylib.Tests.World;

public class GpuCacheTests
{
    /// <summary>
    /// Hazy has alpha 0.6, which is what costs a mesh the Opaque flag; Red and Blue count as
    /// opaque.
    /// </summary>
    private static readonly EngineColor Red = new(1f, 0f, 0f), Blue = new(0f, 0f, 1f), Hazy = new(1f, 0f, 0f, 0.6f);

    private const Faces Opaque = Faces.OpaqueCorners;

    // Two triangles sharing corners 1 and 2; what each corner carries decides the faces.
    public static TheoryData<string, Vector3[], EngineColor[], int> Cases => new()
    {
        { "one normal, no colours", [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [], (int)(Faces.OneNormal | Faces.OneColor | Opaque) },
        { "no normals: all up", [], [], (int)(Faces.OneNormal | Faces.OneColor | Opaque) },
        { "a corner leans", [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.Normalize(new Vector3(1f, 1f, 0f))], [], (int)(Faces.OneColor | Opaque) },
        // The colour changes only from the first triangle's corners to the second's last one.
        { "colour changes within the second triangle", [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Red, Red, Red, Blue], (int)(Faces.OneNormal | Opaque) },
        { "colours wrong in number count as none", [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Red, Blue], (int)(Faces.OneNormal | Faces.OneColor | Opaque) },
        { "neither", [Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, Vector3.UnitY], [Red, Blue, Red, Red], (int)Opaque },
        // One corner short of full alpha: pixels near it would let what is behind show through.
        { "a see-through corner", [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Hazy, Hazy, Hazy, Hazy], (int)(Faces.OneNormal | Faces.OneColor) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_mesh_is_flat_in_what_all_three_corners_of_every_triangle_share(string what, Vector3[] normals, EngineColor[] colors, int expected)
    {
        // Corner 3 belongs only to the second triangle, so changing the last normal or colour
        // leaves the first triangle uniform, yet must still clear the flag for the whole mesh.
        var mesh = new EngineMesh
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One],
            Normals = normals,
            Colors = colors,
            Triangles = [0, 1, 2, 2, 1, 3],
        };
        // The label doubles as the failure message, so a failing row names itself.
        Assert.True((Faces)expected == GpuCache.FacesOf(mesh), what);
    }
}
