namespace Zorbex.Game.Core;

/// <summary>The render settings the game asks for; the window host applies them when it draws.</summary>
public static class RenderPipelineSettings
{
    /// <summary>Fraction of the window's resolution the scene is drawn at.</summary>
    public static float renderScale = 1f;

    public static bool isHDREnabled;

    public static bool supportsHDR;

    /// <summary>Colour grading in low dynamic range (true) or high.</summary>
    public static bool lowDynamicRangeGrading = true;
}
