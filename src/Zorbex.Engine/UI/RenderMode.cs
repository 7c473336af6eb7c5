namespace Zorbex.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the world, sized by the screen and its scaler.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in the 3D world (name tags over robots), drawn facing the viewer.</summary>
    WorldSpace,
}
