using System.Numerics;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// Triangles with positions, normals, texture coordinates and optional vertex colours. Triangles are
/// wound so that (b − a) × (c − a) points out of the surface. <see cref="Version"/> bumps on every
/// change so a window host knows when to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();

    public string Name { get; set; } = "";

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value; RecalculateBounds(); Version++; }
    }

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();

    public Color[] Colors { get; set; } = Array.Empty<Color>();

    public int[] Triangles { get; set; } = Array.Empty<int>();

    public Bounds Bounds { get; private set; }

    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>What a window host keeps for this mesh (its GPU copy), reached without a lookup at every draw.</summary>
    internal object? HostCopy { get; set; }

    private Mesh? _coarse;
    private int _coarseVersion;

    /// <summary>
    /// A copy of the same shape in fewer triangles, for draws too small on screen for the difference to
    /// show; null when there is none, or when this mesh changed after it was made.
    /// </summary>
    public Mesh? Coarse => _coarse is not null && _coarseVersion == Version ? _coarse : null;

    /// <summary>How far, at most, the coarse copy's surface strays from this mesh's, in this mesh's units.</summary>
    public float CoarseError { get; private set; }

    /// <summary>Hangs <paramref name="coarse"/> on this mesh as its coarse copy, off by at most <paramref name="error"/>.</summary>
    public void SetCoarse(Mesh coarse, float error)
    {
        _coarse = coarse;
        _coarseVersion = Version;
        CoarseError = error;
    }

    /// <summary>Tells hosts the arrays were edited in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        Bounds = b;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = Mathx.NormalizeSafe(n[i]);
        Normals = n;
        Version++;
    }
}
