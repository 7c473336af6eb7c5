using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// What the window host draws: the enabled renderers, cameras and lights, and the scene's fog,
/// ambient light and quality settings. Trails record their points just before drawing.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<Renderer> _strokes = new();
    private readonly List<MeshBatch> _batches = new();
    private readonly List<SceneryChunk> _scenery = new();
    private MadeCount _renderersMade;
    private MadeCount _trailsMade;
    private MadeCount _strokesMade;
    private MadeCount _lightsMade;
    private MadeCount _batchesMade;
    private int _qualityLevel = 2;

    public static readonly string[] QualityNames = { "Low", "Medium", "High", "Ultra" };

    public override int Order => 200;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>The enabled line and trail renderers, in the order they stand in <see cref="Renderers"/>.</summary>
    public IReadOnlyList<Renderer> Strokes => _strokes;

    /// <summary>Enabled cameras in drawing order (rising depth).</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Enabled model batches: their static parts draw merged.</summary>
    public IReadOnlyList<MeshBatch> Batches => _batches;

    /// <summary>Chunks of standing scenery that draw merged (<see cref="MergeScenery"/>).</summary>
    internal List<SceneryChunk> Scenery => _scenery;

    /// <summary>Chunks of scenery made so far and not let go.</summary>
    public int SceneryChunks => _scenery.Count;

    /// <summary>
    /// Draws <paramref name="renderers"/> (standing scenery: cover, walls) merged, for drawing only: those of
    /// one material and layer whose bounds' centres fall in one square of <paramref name="cell"/> metres on
    /// the ground (counted from the nearest corner of all the centres) make one chunk (<see cref="SceneryChunk"/>), which draws for them while they stand as
    /// they are now. The objects themselves, their colliders and layers are untouched; one that changes
    /// draws by itself, as do renderers with more than one material, a look of their own or see-through.
    /// </summary>
    public void MergeScenery(IEnumerable<MeshRenderer> renderers, float cell)
    {
        if (!(cell > 0f)) throw new ArgumentOutOfRangeException(nameof(cell), cell, "The chunks' square must be wider than nothing.");
        var fitting = renderers.Where(SceneryChunk.Fits).Distinct().ToList();
        if (fitting.Count < 2) return;
        // The squares start at the nearest corner of the centres: what lies within one square's width makes one chunk.
        var corner = fitting.Select(r => r.Bounds.Center).Aggregate(Vector3.Min);
        var groups = fitting.GroupBy(r =>
        {
            var c = (r.Bounds.Center - corner) / cell;
            return (r.SharedMaterial, r.GameObject.Layer, (int)MathF.Floor(c.X), (int)MathF.Floor(c.Z));
        });
        foreach (var g in groups)
        {
            var members = g.ToArray();
            if (members.Length > 1) _scenery.Add(new SceneryChunk(members));
        }
    }

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.CompareTag(Camera.MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>The brightest enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in _lights)
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    /// <summary>
    /// The directional light a camera draws with: the brightest of its own (lights under the camera's object),
    /// else the brightest that belongs to no camera. A screen with its own camera and light keeps its look
    /// whatever scene lies behind it.
    /// </summary>
    public Light? SunFor(Camera camera)
    {
        Light? own = null, shared = null;
        foreach (var l in _lights)
        {
            if (l.Type != LightType.Directional) continue;
            var owner = OwningCamera(l);
            if (owner == camera)
            {
                if (own is null || l.Intensity > own.Intensity) own = l;
            }
            else if (owner is null && (shared is null || l.Intensity > shared.Intensity))
            {
                shared = l;
            }
        }

        return own ?? shared;
    }

    private static Camera? OwningCamera(Light light)
    {
        for (var t = light.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Camera>() is { } camera) return camera;
        return null;
    }

    // ---- Scene look ----------------------------------------------------------------------------

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public float FogDensity { get; set; } = 0.01f;

    public float FogStartDistance { get; set; }

    public float FogEndDistance { get; set; } = 300f;

    public Color AmbientLight { get; set; } = new(0.3f, 0.3f, 0.35f);

    // ---- Quality -------------------------------------------------------------------------------

    /// <summary>0 (low) .. 3 (ultra).</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set => _qualityLevel = Math.Clamp(value, 0, QualityNames.Length - 1);
    }

    /// <summary>Fraction of the window's resolution the world is drawn at (0.25 .. 2).</summary>
    public float RenderScale { get; set; } = 1f;

    public float ShadowDistance { get; set; } = 100f;

    public int ShadowCascades { get; set; } = 1;

    // ---- Registration --------------------------------------------------------------------------

    internal void Made(Renderer r)
    {
        _renderersMade.Made(_renderers);
        if (r is TrailRenderer) _trailsMade.Made(_trails);
        if (IsStroke(r)) _strokesMade.Made(_strokes);
    }

    internal void Gone(Renderer r)
    {
        _renderersMade.Gone();
        if (r is TrailRenderer) _trailsMade.Gone();
        if (IsStroke(r)) _strokesMade.Gone();
    }

    private static bool IsStroke(Renderer r) => r is LineRenderer or TrailRenderer;

    internal void Made(Light _) => _lightsMade.Made(_lights);

    internal void Gone(Light _) => _lightsMade.Gone();

    internal void Made(MeshBatch _) => _batchesMade.Made(_batches);

    internal void Gone(MeshBatch _) => _batchesMade.Gone();

    internal int RenderersMade => _renderersMade.Count;

    internal void Add(Renderer r)
    {
        if (!_renderers.Contains(r)) _renderers.Add(r);
        if (r is TrailRenderer t && !_trails.Contains(t)) _trails.Add(t);
        if (IsStroke(r) && !_strokes.Contains(r)) _strokes.Add(r);
    }

    internal void Remove(Renderer r)
    {
        _renderers.Remove(r);
        if (r is TrailRenderer t) _trails.Remove(t);
        if (IsStroke(r)) _strokes.Remove(r);
    }

    internal void Add(MeshBatch b)
    {
        if (!_batches.Contains(b)) _batches.Add(b);
    }

    internal void Remove(MeshBatch b) => _batches.Remove(b);

    internal void Add(Camera c)
    {
        if (_cameras.Contains(c)) return;
        _cameras.Add(c);
        SortCameras();
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(Light l) => _lights.Remove(l);

    /// <summary>Call after changing a camera's depth.</summary>
    public void SortCameras() => _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

    public override void BeforeDraw()
    {
        var now = Time.GameTimeAsDouble;
        for (var i = 0; i < _trails.Count; i++) _trails[i].Record(now);
    }

    public override void Shutdown()
    {
        _renderers.Clear();
        _cameras.Clear();
        _lights.Clear();
        _trails.Clear();
        _strokes.Clear();
        _batches.Clear();
        _scenery.Clear();
    }
}
