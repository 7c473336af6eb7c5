/*
 * Works out one pair of anchors from the screen's safe area and gives it to the panels in
 * safeAreaTrans. Awake applies it first, Start sets the scaler's match for narrow screens, and
 * Update compares the public settings and the screen with private copies and applies again when
 * one differs. The anchors are computed by a static function that touches no state.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;
using Zorbex.Engine;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Core;

/// <summary>
/// Fits user-interface panels into the screen's safe area and makes narrow screens match the canvas
/// by width. The anchor rule is <see cref="safeAreaAnchors"/>.
/// </summary>
public sealed class CanvasScaleHelper : Behaviour
{
    /// <summary>The width-or-height match that scroll lists build with: 0.5, or 0 on a narrow screen.</summary>
    public static float matchWidthOrHeightVal = 0.5f;

    public bool isSafeArea = true;
    public RectTransform[] safeAreaTrans = [];
    public float offset_X = 1f;
    public float offset_X_Left = 1f;
    public float offset_Y = 1f;
    /// <summary>
    /// Update does not watch this switch or offsetEnabled; after changing only these, call apply.
    /// </summary>
    public bool enable_Y_Axis;
    public bool offsetEnabled;
    public Canvas? canvas;

    /// <summary>
    /// The offsets apply works with, refreshed from the public ones in Update. A new offset
    /// therefore has no effect until the next Update.
    /// </summary>
    private float _offset_X = 1f;
    private float _offset_X_Left = 1f;
    private float _offset_Y = 1f;
    private bool orientation;
    private int currentScreenWidth;
    private int currentScreenHeight;
    private bool _isSafeArea = true;

    /// <summary>The canvas scaler's width-or-height match (the scaler on this object).</summary>
    public float matchWidthOrHeight
    {
        get => GameObject.GetComponent<CanvasScaler>()?.MatchWidthOrHeight ?? 0.5f;
        set
        {
            if (GameObject.GetComponent<CanvasScaler>() is { } scaler) scaler.MatchWidthOrHeight = value;
        }
    }

    protected override void Awake()
    {
        currentScreenWidth = Screen.Width;
        currentScreenHeight = Screen.Height;
        apply();
    }

    protected override void Start()
    {
        orientation = Screen.IsLandscape;
        // The cast matters: 1920 / 1080 is 1.78 as a float but 1 as integers, which would count as
        // narrow. A 1024 x 768 screen gives 1.33 and matches by width.
        if ((float)Screen.Width / Screen.Height < 1.4f)
        {
            matchWidthOrHeight = 0f;
            matchWidthOrHeightVal = 0f;
        }
    }

    protected override void Update()
    {
        if (orientation == Screen.IsLandscape && isSafeArea == _isSafeArea && Screen.Width == currentScreenWidth && Screen.Height == currentScreenHeight
            && offset_X == _offset_X && offset_Y == _offset_Y && offset_X_Left == _offset_X_Left) return;
        _offset_X = offset_X;
        _offset_X_Left = offset_X_Left;
        _offset_Y = offset_Y;
        orientation = Screen.IsLandscape;
        _isSafeArea = isSafeArea;
        currentScreenWidth = Screen.Width;
        currentScreenHeight = Screen.Height;
        apply();
    }

    public void apply()
    {
        // Turning isSafeArea off stops further fitting but leaves the panels at their last
        // anchors.
        if (!isSafeArea || safeAreaTrans.Length == 0) return;
        canvas ??= GameObject.GetComponent<Canvas>();
        if (canvas is null) return;
        var pixels = canvas.PixelRect;
        // The anchors are divided by these sizes, so a canvas without an area is skipped.
        if (pixels.Width <= 0f || pixels.Height <= 0f) return;
        var (min, max) = safeAreaAnchors(Screen.SafeArea, Screen.Width, Screen.Height, pixels.Width, pixels.Height,
            _offset_X, _offset_X_Left, _offset_Y, enable_Y_Axis, offsetEnabled);
        foreach (var rect in safeAreaTrans)
        {
            if (rect is null || rect.IsDestroyed) continue;
            rect.AnchorMin = min;
            rect.AnchorMax = max;
        }
    }

    /// <summary>The anchors (minimum, maximum) of a panel fitted to the safe area of a canvas cw x ch pixels.</summary>
    public static (Vector2 Min, Vector2 Max) safeAreaAnchors(
        Rect safe, float screenWidth, float screenHeight, float cw, float ch,
        float offsetX, float offsetXLeft, float offsetY, bool enableYAxis, bool offsetEnabled)
    {
        // An offset counts only on an axis where the safe area is smaller than the screen;
        // otherwise its factor is 1 and changes nothing.
        var kx = safe.Width < screenWidth ? offsetX : 1f;
        var kl = safe.Width < screenWidth ? offsetXLeft : 1f;
        var ky = safe.Height < screenHeight ? offsetY : 1f;
        // The bottom inset is taken only on request, whereas the top is always held to the safe
        // area.
        var bottom = enableYAxis ? safe.Y : 0f;
        if (!offsetEnabled)
            return (new Vector2(safe.X / cw, bottom / ch), new Vector2((safe.X + safe.Width) / cw, (safe.Y + safe.Height) / ch));
        // Example with a safe area from 100 to 2300 on a 2400 wide screen and canvas: offsetX 1.25
        // moves the left anchor from 0.042 to 0.052 and the right from 0.958 to 0.767. An equal
        // offsetXLeft cancels the change on the left. Neither may be zero, as both are divisors.
        return (new Vector2(safe.X * (kx / kl) / cw, bottom * ky / ch), new Vector2((safe.X + safe.Width) / (kx * cw), (safe.Y + safe.Height) / ch));
    }
}
