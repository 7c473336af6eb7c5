using System.Numerics;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// How a surface looks: a shader look by name, colour, texture, emission and named values. The window
/// host knows the looks "Standard" (lit, fogged), "Unlit", "Transparent", "Stealth" (a scrolling
/// see-through pattern: "_EffectTex", "_ScrollSpeedU", "_ScrollSpeedV", "_EffectOffset",
/// "_EffectIntensity") and "Raid" (a pulsing glow by "_EffectIntensity").
/// </summary>
public sealed class Material : PropertySet
{
    public const string ColorProperty = "_Color";
    public const string BaseColorProperty = "_BaseColor";
    public const string MainTexProperty = "_MainTex";
    public const string BaseMapProperty = "_BaseMap";
    public const string EmissionColorProperty = "_EmissionColor";

    public Material(string shader = "Standard")
    {
        Shader = shader;
        Color = Color.White;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        RenderQueue = source.RenderQueue;
        CopyFrom(source);
    }

    public string Name { get; set; } = "";

    /// <summary>The look the host draws with ("Standard", "Unlit", "Transparent", "Stealth", "Raid").</summary>
    public string Shader { get; set; }

    /// <summary>The main colour ("_Color", mirrored to "_BaseColor").</summary>
    public Color Color
    {
        get => TryGetColor(BaseColorProperty, out var c) ? c : GetColor(ColorProperty);
        set
        {
            SetColor(ColorProperty, value);
            SetColor(BaseColorProperty, value);
        }
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(BaseMapProperty) ?? GetTexture(MainTexProperty);
        set
        {
            SetTexture(MainTexProperty, value);
            SetTexture(BaseMapProperty, value);
        }
    }

    public Color EmissionColor
    {
        get => GetColor(EmissionColorProperty);
        set => SetColor(EmissionColorProperty, value);
    }

    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Above 2500 the host draws after opaque surfaces, blended.</summary>
    public int RenderQueue { get; set; } = 2000;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name is MainTexProperty or BaseMapProperty) MainTextureOffset = offset;
        else SetVector(name + "_ST", new Vector4(1f, 1f, offset.X, offset.Y));
    }

    public Vector2 GetTextureOffset(string name) => name is MainTexProperty or BaseMapProperty
        ? MainTextureOffset
        : TryGetVector(name + "_ST", out var st) ? new Vector2(st.Z, st.W) : Vector2.Zero;

    /// <summary>
    /// The values a host draws this material with when no property block is over it, worked out again
    /// only after a value or the look changes (a draw otherwise asks for each by name, frame after frame).
    /// </summary>
    internal ref readonly SurfaceValues Surface
    {
        get
        {
            if (_surfaceVersion != Version || !ReferenceEquals(_surfaceShader, Shader))
            {
                _surface = new SurfaceValues(
                    Color,
                    MainTexture,
                    TryGetColor(EmissionColorProperty, out var glow) ? new Vector4(glow.R, glow.G, glow.B, glow.A) : Vector4.Zero,
                    TryGetFloat("_EffectIntensity", out var intensity) ? intensity : Shader is "Stealth" or "Raid" ? 1f : 0f,
                    TryGetFloat("_EffectOffset", out var offset) ? offset : 0f,
                    TryGetFloat("_ScrollSpeedU", out var u) ? u : 0f,
                    TryGetFloat("_ScrollSpeedV", out var v) ? v : 0f);
                _surfaceVersion = Version;
                _surfaceShader = Shader;
            }
            return ref _surface;
        }
    }

    private SurfaceValues _surface;
    private int _surfaceVersion = -1;
    private string? _surfaceShader;

    public override string ToString() => $"{Name} ({Shader})";
}

/// <summary>A material's main colour and texture, glow, and the effect looks' values, as drawn.</summary>
internal readonly record struct SurfaceValues(Color Color, Texture2D? MainTexture, Vector4 Emission, float EffectIntensity, float EffectOffset, float ScrollSpeedU, float ScrollSpeedV);
