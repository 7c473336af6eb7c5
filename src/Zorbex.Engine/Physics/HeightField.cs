using System.Numerics;

namespace Zorbex.Engine.Physics;

/// <summary>
/// A grid of heights over a rectangle of the xz plane, from the local origin to (<see cref="SizeX"/>,
/// <see cref="SizeZ"/>): sample (i, j) lies at x = i·SizeX/(SamplesX−1), z = j·SizeZ/(SamplesZ−1).
/// Shared by the terrain collider and the terrain mesh so that what is drawn is what is walked on.
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;

    public HeightField(int samplesX, int samplesZ, float sizeX, float sizeZ, float[] heights)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentException("A height field needs at least 2×2 samples.");
        if (sizeX <= 0f || sizeZ <= 0f) throw new ArgumentException("A height field needs a positive size.");
        if (heights.Length != samplesX * samplesZ) throw new ArgumentException($"Expected {samplesX * samplesZ} heights, got {heights.Length}.");
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        SizeX = sizeX;
        SizeZ = sizeZ;
        _heights = (float[])heights.Clone();
        MinHeight = _heights.Min();
        MaxHeight = _heights.Max();
    }

    /// <summary>A field whose height at local (x, z) is <paramref name="height"/>(x, z).</summary>
    public static HeightField FromFunction(int samplesX, int samplesZ, float sizeX, float sizeZ, Func<float, float, float> height)
    {
        var h = new float[samplesX * samplesZ];
        for (var j = 0; j < samplesZ; j++)
            for (var i = 0; i < samplesX; i++)
                h[j * samplesX + i] = height(i * sizeX / (samplesX - 1), j * sizeZ / (samplesZ - 1));
        return new HeightField(samplesX, samplesZ, sizeX, sizeZ, h);
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float SizeX { get; }
    public float SizeZ { get; }
    public float MinHeight { get; }
    public float MaxHeight { get; }
    public float CellX => SizeX / (SamplesX - 1);
    public float CellZ => SizeZ / (SamplesZ - 1);

    public float this[int i, int j] => _heights[j * SamplesX + i];

    public bool Covers(float x, float z) => x >= 0f && z >= 0f && x <= SizeX && z <= SizeZ;

    /// <summary>Bilinear height at local (x, z), clamped to the field's edge.</summary>
    public float HeightAt(float x, float z)
    {
        var fx = Math.Clamp(x / CellX, 0f, SamplesX - 1);
        var fz = Math.Clamp(z / CellZ, 0f, SamplesZ - 1);
        var i = Math.Min((int)fx, SamplesX - 2);
        var j = Math.Min((int)fz, SamplesZ - 2);
        var tx = fx - i;
        var tz = fz - j;
        var h00 = this[i, j];
        var h10 = this[i + 1, j];
        var h01 = this[i, j + 1];
        var h11 = this[i + 1, j + 1];
        return (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
    }

    /// <summary>Upward unit normal of the surface at local (x, z).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        var ex = CellX * 0.5f;
        var ez = CellZ * 0.5f;
        var dx = (HeightAt(x + ex, z) - HeightAt(x - ex, z)) / (2 * ex);
        var dz = (HeightAt(x, z + ez) - HeightAt(x, z - ez)) / (2 * ez);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }
}
