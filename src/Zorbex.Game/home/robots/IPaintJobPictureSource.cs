using Zorbex.Engine.UI;

namespace Zorbex.Game.Home.Robots;

/// <summary>Where the paint-job pictures of the robot screen come from; both answers finish on the game thread.</summary>
public interface IPaintJobPictureSource
{
    /// <summary>Whether the address has a picture.</summary>
    Task<bool> locate(string address);

    /// <summary>The picture; null when it could not be loaded.</summary>
    Task<Sprite?> loadSprite(string address);
}
