using System.Numerics;
using Raylib_cs;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Rendering;
using EngineCamera = Zorbex.Engine.Rendering.Camera;
using EngineMaterial = Zorbex.Engine.Rendering.Material;
using Rl = Raylib_cs.Raylib;
using Texture2D = Raylib_cs.Texture2D;

namespace Zorbex.Engine.Raylib.World;

/// <summary>
/// Draws the 3D world: for each enabled camera in depth order, its viewport cleared to its colour,
/// then every enabled mesh renderer it can see (opaque first, then see-through ones far to near),
/// lit by the sun with ambient light and fog, then lines, trails and particles. Register it with
/// the window host both as a draw layer and as a hook (the hook frees GPU memory on shutdown).
/// </summary>
public sealed unsafe class WorldLayer : IDrawLayer, IHostHook
{
    private WorldShader? _shader;
    private Texture2D _white;
    private Texture2D _spark;
    private readonly GpuCache _cache = new();
    private readonly MeshDrawList _draws = new();

    public int Order => 100;

    /// <summary>Meshes drawn in the last frame, over all cameras (each one GL draw call).</summary>
    public int MeshDraws { get; private set; }

    /// <summary>Runs of particle quads in the last frame: one a visible system with particles.</summary>
    public int ParticleBatches { get; private set; }

    /// <summary>Surface uniforms sent in the last frame.</summary>
    public int UniformSets { get; private set; }

    private int _meshDraws, _particleBatches;

    /// <summary>
    /// The mesh draws after which what was drawn so far is handed to the GL (glFlush). A GL that draws
    /// on threads of its own (a software rasteriser) starts on the part handed over while the rest is
    /// still being sent, where it would otherwise start on the whole frame only at the swap.
    /// </summary>
    internal int HandOffEvery { get; set; } = HandOffFor(SoftwareRasteriser.Threads());

    /// <summary>
    /// Every 32 draws with up to 8 rasteriser threads, every 64 with more: a hand-off wakes each of the
    /// rasteriser's threads, and with many of them the waking costs the sending thread more than the early start
    /// saves (with 15 threads a frame of 12 robots ran some 10% faster at 64 than at 32; with 4, 10% slower). The
    /// window asks for no more than <see cref="SoftwareRasteriser.MostThreads"/> unless told otherwise.
    /// </summary>
    internal static int HandOffFor(int rasteriserThreads) => rasteriserThreads <= 8 ? 32 : 64;

    private bool _deviceRead;

    public void BeforeFrame(Runtime runtime)
    {
        // The window's GL context exists from the first frame on; the game reads these at its first start.
        if (_deviceRead) return;
        _deviceRead = true;
        GraphicsDeviceInfo.Fill();
    }

    public void Draw(Runtime runtime)
    {
        var world = runtime.FindSystem<RenderWorld>();
        _meshDraws = 0;
        _particleBatches = 0;
        if (world is null || world.Cameras.Count == 0)
        {
            MeshDraws = ParticleBatches = UniformSets = 0;
            return;
        }
        Prepare();
        _shader!.UniformSets = 0;
        var scale = Math.Clamp(world.RenderScale, 0.25f, 2f);
        var fullW = Rl.GetRenderWidth();
        var fullH = Rl.GetRenderHeight();
        var scaled = MathF.Abs(scale - 1f) > 0.01f;
        if (scaled)
        {
            // Below (or above) full resolution the world is drawn into a texture and stretched to the window.
            int w = Math.Max(1, (int)(fullW * scale)), h = Math.Max(1, (int)(fullH * scale));
            if (_target.Texture.Width != w || _target.Texture.Height != h)
            {
                if (_target.Id != 0) Rl.UnloadRenderTexture(_target);
                _target = Rl.LoadRenderTexture(w, h);
            }
            Rl.BeginTextureMode(_target);
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            fullW = w;
            fullH = h;
        }
        for (var i = 0; i < world.Cameras.Count; i++)
        {
            var cam = world.Cameras[i];
            if (cam.IsActiveAndEnabled) DrawCamera(runtime, world, cam, fullW, fullH);
        }
        if (scaled)
        {
            Rl.EndTextureMode();
            var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            Rl.DrawTexturePro(_target.Texture, src, new Rectangle(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight()), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        }
        MeshDraws = _meshDraws;
        ParticleBatches = _particleBatches;
        UniformSets = _shader.UniformSets;
    }

    private RenderTexture2D _target;

    private void Prepare()
    {
        if (_shader is not null) return;
        _shader = new WorldShader();
        // Raylib's own blank white texture: what an untextured surface stands for.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var glow = Rl.GenImageGradientRadial(32, 32, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _spark = Rl.LoadTextureFromImage(glow);
        Rl.UnloadImage(glow);
    }

    private void DrawCamera(Runtime runtime, RenderWorld world, EngineCamera cam, int fbW, int fbH)
    {
        // The camera's rectangle in the pixels of what is drawn into (bottom-left origin, as GL counts).
        var rect = cam.Rect;
        int x = (int)(rect.X * fbW), y = (int)(rect.Y * fbH), w = Math.Max(1, (int)(rect.Width * fbW)), h = Math.Max(1, (int)(rect.Height * fbH));
        Rlgl.DrawRenderBatchActive();
        if (cam.ClearFlags != CameraClearFlags.Nothing)
        {
            var bg = RaylibSpace.Color(cam.BackgroundColor);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            // A depth-only clear keeps the earlier cameras' picture: the clear leaves masked-off colour alone.
            var depthOnly = cam.ClearFlags == CameraClearFlags.Depth;
            if (depthOnly) Rlgl.ColorMask(false, false, false, false);
            ScreenClear.All();
            if (depthOnly) Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }
        Rlgl.Viewport(x, y, w, h);

        var t = cam.Transform;
        var eye = RaylibSpace.Point(t.Position);
        var target = RaylibSpace.Point(t.Position + t.Forward);
        var up = RaylibSpace.Point(t.Up);
        // Kept and restored: raylib's 2D drawing after this layer relies on its screen-scale matrix. Set
        // outright, not pushed: rlgl's one matrix stack serves both modes (and a push in model-view mode
        // moves drawing onto its transform matrix), so pushes of the two came back swapped and the next
        // camera drew through the screen's projection.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FieldOfView * Mathx.Deg2Rad, cam.Aspect, cam.NearClipPlane, cam.FarClipPlane));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, target, up));
        Rlgl.EnableDepthTest();
        _shader!.SetCamera(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());

        var now = (float)runtime.GameTime;
        var sun = world.SunFor(cam);
        var lightDir = sun is null ? Vector3.Normalize(new Vector3(-0.3f, -1f, -0.2f)) : Vector3.Normalize(RaylibSpace.Point(sun.Transform.Forward));
        var lightColor = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        var ambient = new Vector3(world.AmbientLight.R, world.AmbientLight.G, world.AmbientLight.B);
        var fogColor = new Vector3(world.FogColor.R, world.FogColor.G, world.FogColor.B);
        _shader.SetScene(lightDir, lightColor, ambient, eye, world.Fog ? (int)world.FogMode : 0, fogColor,
            new Vector3(world.FogStartDistance, world.FogEndDistance, world.FogDensity), now);

        _draws.Fill(world, cam);
        _view = (t.Position, t.Forward, t.Right, t.Up, MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad), cam.Aspect, x, y, w, h);
        var opaque = _draws.Opaque;
        for (var i = 0; i < opaque.Count; i++)
        {
            if (opaque[i].Beneath) DrawFloor(opaque[i], now);
            else DrawMesh(opaque[i], now, opaquePass: true);
        }
        Blend(true);
        var transparent = _draws.Transparent;
        if (transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparent.Count; i++) DrawMesh(transparent[i], now);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        WorldShader.EndDraws();

        var strokes = world.Strokes;
        for (var i = 0; i < strokes.Count; i++)
        {
            var r = strokes[i];
            if (!r.IsActiveAndEnabled || (cam.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (r is LineRenderer line) DrawLine(line);
            else if (r is TrailRenderer trail) DrawTrail(trail, runtime.GameTime);
        }

        var particles = runtime.FindSystem<ParticleWorld>();
        if (particles is not null && particles.Systems.Count > 0)
        {
            // Billboards turn to the camera about the world's up axis; each system is one run of quads.
            var right = Vector3.Normalize(Vector3.Cross(target - eye, up));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            // Billboards face the camera whichever way their corners turn: never culled as back faces.
            Rlgl.DisableBackfaceCulling();
            Rl.BeginBlendMode(BlendMode.Additive);
            // Indexed, and a system with no particles passed over first: most of a battle's hundreds of
            // systems are idle, and asking each whether it is on reaches into its object.
            var systems = particles.Systems;
            for (var i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled || (cam.CullingMask & (1 << (ps.GameObject.Layer & 31))) == 0) continue;
                DrawParticles(ps, right);
            }
            Rl.EndBlendMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, fbW, fbH);
    }

    private static int Look(string shader) => shader switch
    {
        "Unlit" => WorldShader.LookUnlit,
        "Stealth" => WorldShader.LookStealth,
        "Raid" => WorldShader.LookRaid,
        _ => WorldShader.LookLit,
    };

    // The camera being drawn: its eye and axes, the tangent of half its vertical field of view, its
    // aspect, and its rectangle in the framebuffer's pixels.
    private (Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up, float TanHalfFov, float Aspect, int X, int Y, int W, int H) _view;

    /// <summary>
    /// A floor under the camera that fog reaches: the band of the view's rows where it is nearer than
    /// the fog starts (<see cref="FogFreeRows"/>) draws with the program without fog, the rest with fog,
    /// split by the scissor.
    /// </summary>
    private void DrawFloor(in MeshDraw draw, float now)
    {
        var v = _view;
        var free = _shader!.FogFreeReach;
        var drop = v.Eye.Y - draw.Mesh.Bounds.Transformed(draw.LocalToWorld).Min.Y;
        var (lo, hi) = draw.Reach > free ? FogFreeRows.Band(v.Forward, v.Right, v.Up, v.TanHalfFov, v.Aspect, v.H, drop, free) : (0, 0);
        if (hi <= lo)
        {
            DrawMesh(draw, now, opaquePass: true);
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(v.X, v.Y + lo, v.W, hi - lo);
        DrawMesh(draw, now, opaquePass: true, reach: 0f);
        if (lo > 0)
        {
            Rlgl.Scissor(v.X, v.Y, v.W, lo);
            DrawMesh(draw, now, opaquePass: true);
        }
        if (hi < v.H)
        {
            Rlgl.Scissor(v.X, v.Y + hi, v.W, v.H - hi);
            DrawMesh(draw, now, opaquePass: true);
        }
        Rlgl.DisableScissorTest();
    }

    private void DrawMesh(in MeshDraw draw, float now, bool opaquePass = false, float? reach = null)
    {
        var mat = draw.Material;
        var block = draw.Block;
        Color color;
        Zorbex.Engine.Rendering.Texture2D? texture;
        Vector4 emission;
        float intensity, offset, speedU, speedV;
        if (block is null)
        {
            // The material's values as last worked out: most draws have no block of their own.
            ref readonly var surface = ref mat.Surface;
            (color, texture, emission) = (surface.Color, surface.MainTexture, surface.Emission);
            (intensity, offset, speedU, speedV) = (surface.EffectIntensity, surface.EffectOffset, surface.ScrollSpeedU, surface.ScrollSpeedV);
        }
        else
        {
            color = block.TryGetColor(EngineMaterial.BaseColorProperty, out var bc) || block.TryGetColor(EngineMaterial.ColorProperty, out bc) ? bc : mat.Color;
            texture = block.GetTexture(EngineMaterial.BaseMapProperty) ?? block.GetTexture(EngineMaterial.MainTexProperty) ?? mat.MainTexture;
            emission = Float4(block, mat, EngineMaterial.EmissionColorProperty);
            intensity = Float(block, mat, "_EffectIntensity", mat.Shader is "Stealth" or "Raid" ? 1f : 0f);
            offset = Float(block, mat, "_EffectOffset", 0f);
            speedU = Float(block, mat, "_ScrollSpeedU", 0f);
            speedV = Float(block, mat, "_ScrollSpeedV", 0f);
        }
        var gpuTexture = _white;
        if (texture is not null && _cache.TryGet(texture, out var loaded)) gpuTexture = loaded;
        var scroll = new Vector2(offset + now * speedU, now * speedV);
        var tex = new Vector4(mat.MainTextureScale, mat.MainTextureOffset.X, mat.MainTextureOffset.Y);
        var mesh = _cache.Get(draw.Mesh, out var faces);
        var look = Look(mat.Shader);
        // Unlit surfaces use no normal: one colour a triangle is all they need to be shaded per triangle.
        var kind = (faces & Faces.OneColor) == 0 ? WorldShader.FacesSmooth
            : look == WorldShader.LookUnlit || (faces & Faces.OneNormal) != 0 ? WorldShader.FacesFlat : WorldShader.FacesOneColor;
        _shader!.Use(look, gpuTexture.Id != _white.Id, kind, reach ?? draw.Reach);
        _shader.SetSurface(emission, intensity, scroll, tex);
        var tint = RaylibSpace.Color(color);
        // An opaque draw whose every pixel comes out at full alpha blends to its own colour: it goes without
        // blending, which spares a software rasteriser reading back each pixel it covers.
        if (opaquePass) Blend(!(gpuTexture.Id == _white.Id && tint.A == 255 && (faces & Faces.OpaqueCorners) != 0 && look != WorldShader.LookStealth));
        _shader.Draw(mesh, gpuTexture.Id, tint, RaylibSpace.Model(draw.LocalToWorld));
        if (++_meshDraws % HandOffEvery == 0) HandOff();
    }

    private static void HandOff()
    {
        Rlgl.DrawRenderBatchActive();
        var flush = SystemGl.Flush;
        if (flush is not null) flush();
    }

    // Whether colour blending is on (it is between passes).
    private bool _blending = true;

    private void Blend(bool on)
    {
        if (on == _blending) return;
        _blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private void DrawParticles(ParticleSystem ps, Vector3 right)
    {
        var list = ps.Particles;
        if (list.Length == 0) return;
        Rlgl.SetTexture(_spark.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in list)
        {
            Rlgl.CheckRenderBatchLimit(4);
            var c = RaylibSpace.Point(ps.WorldPosition(p));
            var r = right * (p.Size * 0.5f);
            var u = new Vector3(0f, p.Size * 0.5f, 0f);
            var color = RaylibSpace.Color(p.Color);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(c - r - u, 0f, 1f);
            Vertex(c - r + u, 0f, 0f);
            Vertex(c + r + u, 1f, 0f);
            Vertex(c + r - u, 1f, 1f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        _particleBatches++;
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static float Float(MaterialPropertyBlock? block, EngineMaterial mat, string name, float fallback)
    {
        if (block is not null && block.TryGetFloat(name, out var v)) return v;
        return mat.TryGetFloat(name, out v) ? v : fallback;
    }

    private static Vector4 Float4(MaterialPropertyBlock? block, EngineMaterial mat, string name)
    {
        Color c;
        if (block is not null && block.TryGetColor(name, out c)) return new Vector4(c.R, c.G, c.B, c.A);
        return mat.TryGetColor(name, out c) ? new Vector4(c.R, c.G, c.B, c.A) : Vector4.Zero;
    }

    private static void DrawLine(LineRenderer line)
    {
        var n = line.PositionCount;
        if (n < 2) return;
        var segments = line.Loop ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var t0 = i / (float)segments;
            var t1 = (i + 1) / (float)segments;
            var a = line.GetWorldPosition(i);
            var b = line.GetWorldPosition((i + 1) % n);
            var w0 = Mathx.LerpUnclamped(line.StartWidth, line.EndWidth, t0) * line.WidthMultiplier * 0.5f;
            var w1 = Mathx.LerpUnclamped(line.StartWidth, line.EndWidth, t1) * line.WidthMultiplier * 0.5f;
            var color = Color.Lerp(line.StartColor, line.EndColor, (t0 + t1) * 0.5f) * line.SharedMaterial.Color;
            Rl.DrawCylinderEx(RaylibSpace.Point(a), RaylibSpace.Point(b), w0, w1, 6, RaylibSpace.Color(color));
        }
    }

    private static void DrawTrail(TrailRenderer trail, double now)
    {
        var n = trail.PositionCount;
        for (var i = 0; i + 1 < n; i++)
        {
            var (a, ageA) = trail.GetPoint(i, now);
            var (b, ageB) = trail.GetPoint(i + 1, now);
            // Age 0 is the newest end: it has the start width and colour.
            var wa = Mathx.LerpUnclamped(trail.StartWidth, trail.EndWidth, ageA) * 0.5f;
            var wb = Mathx.LerpUnclamped(trail.StartWidth, trail.EndWidth, ageB) * 0.5f;
            var color = Color.Lerp(trail.StartColor, trail.EndColor, (ageA + ageB) * 0.5f);
            Rl.DrawCylinderEx(RaylibSpace.Point(a), RaylibSpace.Point(b), wa, wb, 5, RaylibSpace.Color(color));
        }
    }

    public void Shutdown()
    {
        if (_shader is null) return;
        _cache.Dispose();
        Rl.UnloadTexture(_spark);
        if (_target.Id != 0) Rl.UnloadRenderTexture(_target);
        // The blank white texture is raylib's own: it goes with the window.
        _shader.Dispose();
        _shader = null;
    }
}
