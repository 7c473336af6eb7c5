using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;

namespace Zorbex.Game.Core;

/// <summary>
/// Fits the viewport of the camera on its object into the screen's safe area, and again whenever the
/// screen or the switch changes. The viewport is in normalised coordinates.
/// </summary>
public sealed class CameraSafeAreaController : Behaviour
{
    public bool isSafeArea = true;
    public Camera? cam;
    public Rect originalRect;
    public int currentScreenWidth;
    public int currentScreenHeight;
    private bool _isSafeArea = true;

    /// <summary>The camera's viewport; what the camera draws into.</summary>
    public Rect viewport
    {
        get => Cam.Rect;
        set => Cam.Rect = value;
    }

    private Camera Cam => cam ??= GameObject.GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();

    protected override void Awake()
    {
        originalRect = viewport;
        currentScreenWidth = Screen.Width;
        currentScreenHeight = Screen.Height;
        apply();
    }

    protected override void Update()
    {
        if (isSafeArea == _isSafeArea && Screen.Width == currentScreenWidth && Screen.Height == currentScreenHeight) return;
        _isSafeArea = isSafeArea;
        currentScreenWidth = Screen.Width;
        currentScreenHeight = Screen.Height;
        apply();
    }

    public void apply() => viewport = isSafeArea ? fit(originalRect, Screen.SafeArea, Screen.Width, Screen.Height) : originalRect;

    /// <summary>The original viewport mapped into the safe area: a full viewport becomes the safe area itself.</summary>
    public static Rect fit(Rect original, Rect safe, float screenWidth, float screenHeight)
    {
        var sw = safe.Width / screenWidth;
        var sh = safe.Height / screenHeight;
        return new Rect(safe.X / screenWidth + original.X * sw, safe.Y / screenHeight + original.Y * sh, original.Width * sw, original.Height * sh);
    }
}
