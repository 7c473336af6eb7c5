using Zorbex.Engine.Core;

namespace Zorbex.Engine.Rendering;

/// <summary>The current scene's fog and ambient light (kept by the runtime's <see cref="RenderWorld"/>).</summary>
public static class RenderSettings
{
    private static RenderWorld W => Runtime.Current.GetSystem<RenderWorld>();

    public static bool Fog { get => W.Fog; set => W.Fog = value; }

    public static Color FogColor { get => W.FogColor; set => W.FogColor = value; }

    public static FogMode FogMode { get => W.FogMode; set => W.FogMode = value; }

    public static float FogDensity { get => W.FogDensity; set => W.FogDensity = value; }

    public static float FogStartDistance { get => W.FogStartDistance; set => W.FogStartDistance = value; }

    public static float FogEndDistance { get => W.FogEndDistance; set => W.FogEndDistance = value; }

    public static Color AmbientLight { get => W.AmbientLight; set => W.AmbientLight = value; }

    /// <summary>The light the host lights the world with.</summary>
    public static Light? Sun => W.Sun;
}
