using Zorbex.Engine.Core;

namespace Zorbex.Game.Content.GunScreen;

/// <summary>Shows the gun list's camera while the list is on screen; being deeper, it draws over the home's.</summary>
public sealed class GunListCamera : Behaviour
{
    public GameObject? cam;

    protected override void OnEnable() => cam?.SetActive(true);

    protected override void OnDisable() => cam?.SetActive(false);
}
