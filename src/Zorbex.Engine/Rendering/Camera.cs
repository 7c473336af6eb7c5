using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Platform;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// A perspective view along the object's forward (+z) axis. Screen points are in pixels from the
/// bottom-left corner of the screen, with z the depth in metres in front of the camera. Per-layer
/// cull distances hide small scenery beyond a range, measured from the camera as a sphere when
/// <see cref="LayerCullSpherical"/> is on.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float[] _layerCullDistances = new float[32];

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Viewport as fractions of the screen (0..1), bottom-left origin.</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers drawn, as a mask.</summary>
    public int CullingMask { get; set; } = ~0;

    private float _depth;

    /// <summary>Cameras draw in rising depth.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (IsActiveAndEnabled) GameObject.Runtime.GetSystem<RenderWorld>().SortCameras();
        }
    }

    public bool UseOcclusionCulling { get; set; } = true;

    public bool AllowShadows { get; set; } = true;

    public bool AllowHdr { get; set; }

    public bool LayerCullSpherical { get; set; }

    /// <summary>32 distances, 0 meaning the far plane. Setting copies the array.</summary>
    public float[] LayerCullDistances
    {
        get => (float[])_layerCullDistances.Clone();
        set
        {
            var copy = new float[32];
            Array.Copy(value, copy, Math.Min(32, value.Length));
            _layerCullDistances = copy;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => Runtime.Current.GetSystem<RenderWorld>().MainCamera;

    public static IReadOnlyList<Camera> AllCameras => Runtime.Current.GetSystem<RenderWorld>().Cameras;

    public Rect PixelRect => new(Rect.X * Screen.Width, Rect.Y * Screen.Height, Rect.Width * Screen.Width, Rect.Height * Screen.Height);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    private float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);

    private Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Viewport point (0..1 across the camera's rectangle) with depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var l = ToLocal(world);
        var z = MathF.Abs(l.Z) < 1e-6f ? 1e-6f : l.Z;
        var tan = TanHalfFov;
        return new Vector3(0.5f + 0.5f * l.X / (z * tan * Aspect), 0.5f + 0.5f * l.Y / (z * tan), l.Z);
    }

    /// <summary>
    /// Where a world point lands on screen (pixels from the bottom-left) and how many pixels one metre
    /// covers at its depth; false when the point is not in front of the camera.
    /// </summary>
    public bool TryProject(Vector3 world, out Vector2 screen, out float pixelsPerWorldUnit)
    {
        var p = WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        if (p.Z <= NearClipPlane)
        {
            pixelsPerWorldUnit = 0f;
            return false;
        }
        pixelsPerWorldUnit = PixelRect.Height / (2f * p.Z * TanHalfFov);
        return true;
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tan = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * tan * Aspect * viewport.Z, (viewport.Y * 2f - 1f) * tan * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z));
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var tan = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * tan * Aspect, (viewport.Y * 2f - 1f) * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position + dir * (NearClipPlane / Vector3.Normalize(local).Z), dir);
    }

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportPointToRay(new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, 0f));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>
    /// Whether the camera's layer rules keep <paramref name="bounds"/> on <paramref name="layer"/>: the culling
    /// mask and the layer's cull distance (the rest of <see cref="CanSee"/> is the view's frustum).
    /// </summary>
    public bool Keeps(Bounds bounds, int layer)
    {
        if ((CullingMask & (1 << (layer & 31))) == 0) return false;
        var cull = _layerCullDistances[layer & 31];
        if (cull <= 0f) return true;
        var distance = LayerCullSpherical ? Vector3.Distance(bounds.Center, Transform.Position) : ToLocal(bounds.Center).Z;
        return !(distance > cull);
    }

    /// <summary>Whether a box on <paramref name="layer"/> is drawn: in the mask, within the cull distance and in the view.</summary>
    public bool CanSee(Bounds bounds, int layer)
    {
        if (!Keeps(bounds, layer)) return false;
        var radius = bounds.Extents.Length();
        var l = ToLocal(bounds.Center);
        if (l.Z + radius < NearClipPlane || l.Z - radius > FarClipPlane) return false;
        var tan = TanHalfFov;
        // Conservative frustum test of the bounding sphere.
        var slackY = radius * MathF.Sqrt(1f + tan * tan);
        var tanX = tan * Aspect;
        var slackX = radius * MathF.Sqrt(1f + tanX * tanX);
        if (MathF.Abs(l.Y) > l.Z * tan + slackY) return false;
        if (MathF.Abs(l.X) > l.Z * tanX + slackX) return false;
        return true;
    }

    protected internal override void OnEnable() => GameObject.Runtime.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => GameObject.Runtime.GetSystem<RenderWorld>().Remove(this);

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        _layerCullDistances = (float[])_layerCullDistances.Clone();
    }
}
