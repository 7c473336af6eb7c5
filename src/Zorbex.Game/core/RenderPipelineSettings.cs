using Zorbex.Engine.Rendering;

namespace Zorbex.Game.Core;

/// <summary>The render settings the game asks for; the window host applies them when it draws.</summary>
public static class RenderPipelineSettings
{
    /// <summary>
    /// Fraction of the window's resolution the 3D world is drawn at (the interface stays at full
    /// resolution). It is the engine's own setting, so the window host draws at what is set here.
    /// </summary>
    public static float renderScale
    {
        get => QualitySettings.RenderScale;
        set => QualitySettings.RenderScale = value;
    }

    public static bool isHDREnabled;

    public static bool supportsHDR;

    /// <summary>Colour grading in low dynamic range (true) or high.</summary>
    public static bool lowDynamicRangeGrading = true;
}
