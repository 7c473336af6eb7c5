using System.Numerics;

namespace Zorbex.Engine.Rendering;

/// <summary>Named shader values (colours, floats, vectors, textures) shared by materials and property blocks.</summary>
public class PropertySet
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public void SetInt(string name, int value)
    {
        _floats[name] = value;
        Version++;
    }

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public void SetTexture(string name, Texture2D? value)
    {
        _textures[name] = value;
        Version++;
    }

    /// <summary>Bumps at every change of the values held.</summary>
    internal int Version { get; private set; }

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public bool TryGetTexture(string name, out Texture2D? value) => _textures.TryGetValue(name, out value);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : default;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0 && _vectors.Count == 0 && _textures.Count == 0;

    /// <summary>Makes room for <paramref name="each"/> values of every kind, so that filling it later grows nothing.</summary>
    public void EnsureRoom(int each)
    {
        _colors.EnsureCapacity(each);
        _floats.EnsureCapacity(each);
        _vectors.EnsureCapacity(each);
        _textures.EnsureCapacity(each);
    }

    public virtual void Clear()
    {
        _colors.Clear();
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        Version++;
    }

    /// <summary>Whether the only values held are the main colour (and no glow): what a material of a plain colour holds.</summary>
    internal bool HoldsOnlyColour()
    {
        if (_floats.Count != 0 || _vectors.Count != 0) return false;
        foreach (var (_, texture) in _textures)
            if (texture is not null) return false;
        foreach (var (name, c) in _colors)
        {
            if (name is Material.ColorProperty or Material.BaseColorProperty) continue;
            if (name == Material.EmissionColorProperty && c.R == 0f && c.G == 0f && c.B == 0f) continue;
            return false;
        }
        return true;
    }

    /// <summary>Whether both hold the same names with the same values (textures by identity).</summary>
    internal bool SameValues(PropertySet other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (_colors.Count != other._colors.Count || _floats.Count != other._floats.Count
            || _vectors.Count != other._vectors.Count || _textures.Count != other._textures.Count) return false;
        foreach (var (k, v) in _colors)
            if (!other._colors.TryGetValue(k, out var o) || o != v) return false;
        foreach (var (k, v) in _floats)
            if (!other._floats.TryGetValue(k, out var o) || !o.Equals(v)) return false;
        foreach (var (k, v) in _vectors)
            if (!other._vectors.TryGetValue(k, out var o) || o != v) return false;
        foreach (var (k, v) in _textures)
            if (!other._textures.TryGetValue(k, out var o) || !ReferenceEquals(o, v)) return false;
        return true;
    }

    protected void CopyFrom(PropertySet other)
    {
        Clear();
        foreach (var (k, v) in other._colors) _colors[k] = v;
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._vectors) _vectors[k] = v;
        foreach (var (k, v) in other._textures) _textures[k] = v;
        Version++;
    }
}
