using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>How a screen canvas maps canvas units to pixels.</summary>
public sealed class CanvasScaler : Behaviour
{
    private ScaleMode _mode = ScaleMode.ScaleWithScreenSize;
    private Vector2 _reference = new(1280f, 720f);
    private float _match;
    private float _scaleFactor = 1f;

    public ScaleMode UiScaleMode
    {
        get => _mode;
        set { _mode = value; Changed(); }
    }

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set { _reference = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y)); Changed(); }
    }

    /// <summary>0 follows the width, 1 the height, values between blend the two on a log scale.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Mathx.Clamp01(value); Changed(); }
    }

    /// <summary>Used in constant pixel size mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set { _scaleFactor = MathF.Max(0.01f, value); Changed(); }
    }

    /// <summary>Pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (_mode == ScaleMode.ConstantPixelSize) return _scaleFactor;
        var logW = MathF.Log2(MathF.Max(1f, screenWidth) / _reference.X);
        var logH = MathF.Log2(MathF.Max(1f, screenHeight) / _reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }

    private void Changed()
    {
        RectTransform.NewEpoch();
        GetComponent<Canvas>()?.MarkDirty();
    }
}
