using Zorbex.Engine.Rendering;

namespace Zorbex.Game.Battle.Robot;

/// <summary>Where paint-job textures come from: whether an address has one, and its asynchronous load.</summary>
public interface IPaintTextureSource
{
    bool hasLocation(string address);

    /// <summary>The texture at the address, finished on the game thread; null when it could not be loaded.</summary>
    Task<Texture2D?> loadTexture(string address);
}
