using System.Numerics;
using Zorbex.Engine;

namespace Zorbex.Game.Core;

/// <summary>
/// Fits user-interface panels into the screen's safe area and makes narrow screens match the canvas
/// by width. The anchor rule is <see cref="safeAreaAnchors"/>.
/// </summary>
public sealed class CanvasScaleHelper : Behaviour
{
    /// <summary>The width-or-height match that scroll lists build with: 0.5, or 0 on a narrow screen.</summary>
    public static float matchWidthOrHeightVal = 0.5f;

    /// <summary>The canvas scaler's width-or-height match.</summary>
    public float matchWidthOrHeight = 0.5f;

    public bool isSafeArea = true;
    public float offset_X = 1f;
    public float offset_X_Left = 1f;
    public float offset_Y = 1f;
    public bool enable_Y_Axis;
    public bool offsetEnabled;

    protected override void Start()
    {
        if ((float)Screen.Width / Screen.Height < 1.4f)
        {
            matchWidthOrHeight = 0f;
            matchWidthOrHeightVal = 0f;
        }
    }

    /// <summary>The anchors (minimum, maximum) of a panel fitted to the safe area of a canvas cw x ch pixels.</summary>
    public static (Vector2 Min, Vector2 Max) safeAreaAnchors(
        Rect safe, float screenWidth, float screenHeight, float cw, float ch,
        float offsetX, float offsetXLeft, float offsetY, bool enableYAxis, bool offsetEnabled)
    {
        var kx = safe.Width < screenWidth ? offsetX : 1f;
        var kl = safe.Width < screenWidth ? offsetXLeft : 1f;
        var ky = safe.Height < screenHeight ? offsetY : 1f;
        var bottom = enableYAxis ? safe.Y : 0f;
        if (!offsetEnabled)
            return (new Vector2(safe.X / cw, bottom / ch), new Vector2((safe.X + safe.Width) / cw, (safe.Y + safe.Height) / ch));
        return (new Vector2(safe.X * (kx / kl) / cw, bottom * ky / ch), new Vector2((safe.X + safe.Width) / (kx * cw), (safe.Y + safe.Height) / ch));
    }
}
