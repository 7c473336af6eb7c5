using Zorbex.Engine.Core;

namespace Zorbex.Engine.Rendering;

/// <summary>Quality level, render scale and shadow settings of the current runtime.</summary>
public static class QualitySettings
{
    private static RenderWorld W => Runtime.Current.GetSystem<RenderWorld>();

    public static IReadOnlyList<string> Names => RenderWorld.QualityNames;

    public static int GetQualityLevel() => W.QualityLevel;

    /// <summary>Sets the level (clamped to 0..3). Expensive changes need no separate step here.</summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true) => W.QualityLevel = level;

    public static float RenderScale
    {
        get => W.RenderScale;
        set => W.RenderScale = Math.Clamp(value, 0.25f, 2f);
    }

    public static float ShadowDistance { get => W.ShadowDistance; set => W.ShadowDistance = Math.Max(0f, value); }

    public static int ShadowCascades { get => W.ShadowCascades; set => W.ShadowCascades = Math.Clamp(value, 0, 4); }
}
