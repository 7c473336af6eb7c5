using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;

namespace Zorbex.Game.Content.GunScreen;

/// <summary>
/// Shows the gun list's camera while the list is on screen. The window draws the meshes of one
/// camera only, so the cameras that were on go off meanwhile and come back with the list's closing.
/// </summary>
public sealed class GunListCamera : Behaviour
{
    public GameObject? cam;
    private readonly List<Camera> _paused = new();

    protected override void OnEnable()
    {
        _paused.Clear();
        foreach (var other in GameObject.FindObjectsOfType<Camera>())
        {
            if (other.GameObject == cam || !other.Enabled) continue;
            other.Enabled = false;
            _paused.Add(other);
        }
        cam?.SetActive(true);
    }

    protected override void OnDisable()
    {
        cam?.SetActive(false);
        foreach (var other in _paused)
            if (!other.IsDestroyed) other.Enabled = true;
        _paused.Clear();
    }
}
