using System.Numerics;
using Raylib_cs;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Raylib.UI;

/// <summary>
/// Draws every canvas's draw list, lowest sorting order first: quads through rlgl (so rotated and
/// clipped controls come out right) and glyphs from font atlases at the positions the engine laid out.
/// </summary>
public sealed class UiDrawLayer : IDrawLayer, IDisposable
{
    private readonly FontAtlasCache _fonts = new();
    private readonly TextureCache _textures = new();
    private Color _lastColor;

    public int Order => 1000;

    /// <summary>Runs of quads of one texture in the last frame (each one GL draw call at least).</summary>
    public int Batches { get; private set; }

    private int _batches;

    /// <summary>
    /// Whether quads join earlier runs of their texture they do not overlap, plain ones any font
    /// atlas's run by its white texel (on by default; off, only quads in a row of one texture share a run).
    /// </summary>
    public bool JoinRuns { get; set; } = true;

    public void Draw(Runtime runtime)
    {
        var ui = runtime.FindSystem<UiSystem>();
        if (ui is null) return;
        Rlgl.DrawRenderBatchActive();
        // Screen space from a clean state: the world drawn before may leave its matrices and depth test behind.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _batches = 0;
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsVisible || canvas.DrawList.Count == 0) continue;
            canvas.GetScreenMapping(out var origin, out var scale);
            DrawList(canvas.DrawList, new CanvasMapping(origin, scale));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Batches = _batches;
        _textures.Sweep();
    }

    private void DrawList(UiDrawList list, CanvasMapping map)
    {
        var clip = -1;
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var cmd = ref list[i];
            if (cmd.Clip != clip)
            {
                Flush();
                if (clip >= 0) Raylib_cs.Raylib.EndScissorMode();
                clip = cmd.Clip;
                if (clip >= 0)
                {
                    var (x, y, w, h) = map.Scissor(list.Clips[clip]);
                    Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
                }
            }
            if (cmd.Kind == UiDrawKind.Quad) Quad(cmd, map);
            else Glyph(cmd, map);
        }
        Flush();
        if (clip >= 0) Raylib_cs.Raylib.EndScissorMode();
    }

    private void Quad(in UiDrawCommand cmd, CanvasMapping map)
    {
        var plain = cmd.Texture is null;
        var id = plain ? Rlgl.GetTextureIdDefault() : _textures.Get(cmd.Texture!).Id;
        Add(id, plain, map.ToScreen(cmd.P3), map.ToScreen(cmd.P0), map.ToScreen(cmd.P1), map.ToScreen(cmd.P2),
            plain ? default : cmd.T3, plain ? default : cmd.T0, plain ? default : cmd.T1, plain ? default : cmd.T2, cmd.Color);
    }

    private unsafe void Glyph(in UiDrawCommand cmd, CanvasMapping map)
    {
        var face = cmd.Font!;
        var x = map.Direction(cmd.P1);
        var up = map.Direction(cmd.P2);
        var pixelsPerUnit = x.Length();
        var font = _fonts.Get(face, cmd.Size * pixelsPerUnit, out _);
        var index = _fonts.GlyphIndex(font, cmd.Codepoint);
        if (index < 0 || index >= font.GlyphCount) return;
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        if (rec.Width <= 0 || rec.Height <= 0) return;
        // Atlas pixels to the text's own units; raylib measures offsets from the line top.
        var k = cmd.Size / font.BaseSize;
        var ascent = face.IsBuiltin ? font.BaseSize * 0.8f : (int)(face.Ascent * font.BaseSize);
        var left = info.OffsetX * k;
        var top = (info.OffsetY - ascent) * k;
        var w = rec.Width * k;
        var h = rec.Height * k;
        var unitX = x / MathF.Max(pixelsPerUnit, 1e-6f);
        var downY = -up / MathF.Max(pixelsPerUnit, 1e-6f);
        var pen = map.ToScreen(cmd.P0);
        var tl = pen + (unitX * left + downY * top) * pixelsPerUnit;
        // Unrotated text lands on whole pixels: sharp edges.
        var straight = MathF.Abs(x.Y) < 1e-4f && MathF.Abs(up.X) < 1e-4f;
        if (straight) tl = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y));
        var ax = unitX * (w * pixelsPerUnit);
        var ay = downY * (h * pixelsPerUnit);
        var tw = (float)font.Texture.Width;
        var th = (float)font.Texture.Height;
        var u0 = rec.X / tw;
        var v0 = rec.Y / th;
        var u1 = (rec.X + rec.Width) / tw;
        var v1 = (rec.Y + rec.Height) / th;
        var passes = cmd.FakeBold ? 2 : 1;
        for (var p = 0; p < passes; p++)
        {
            var o = tl + unitX * (p * MathF.Max(1f, cmd.Size * pixelsPerUnit * 0.04f));
            Add(font.Texture.Id, false, o, o + ay, o + ay + ax, o + ax,
                new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), cmd.Color);
        }
    }

    /// <summary>One quad to draw: its texture (plain ones may take any atlas's white texel), corners, texture corners, colour, and screen box.</summary>
    private struct Pending
    {
        public uint Texture;
        public bool Plain;
        public Vector2 A, B, C, D, TA, TB, TC, TD;
        public Color Color;
        public Vector2 Min, Max;
        public int Next;
    }

    /// <summary>A run of quads of one texture, in drawing order, with the box around them all.</summary>
    private struct Run
    {
        public uint Texture;
        public Vector2 Min, Max;
        public int First, Last;
    }

    // How many runs back a quad may move to join one of its texture: a bound on the work per quad.
    private const int Reach = 16;
    private Pending[] _pending = new Pending[256];
    private Run[] _runs = new Run[64];
    private int _pendingCount, _runCount;

    /// <summary>
    /// Collects one quad (top-left, bottom-left, bottom-right, top-right: the order rlgl draws facing
    /// the viewer). A quad joins an earlier run of its texture when nothing drawn in between overlaps
    /// it: quads that do not overlap come out the same in either order, so the picture keeps its layers.
    /// </summary>
    private void Add(uint texture, bool plain, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Color color)
    {
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        var index = _pendingCount++;
        ref var q = ref _pending[index];
        q = new Pending
        {
            Texture = texture, Plain = plain, A = a, B = b, C = c, D = d, TA = ta, TB = tb, TC = tc, TD = td, Color = color,
            Min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)),
            Max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)),
            Next = -1,
        };
        var join = -1;
        var reach = JoinRuns ? Reach : 1;
        for (var r = _runCount - 1; r >= 0 && r >= _runCount - reach; r--)
        {
            ref readonly var run = ref _runs[r];
            if (run.Texture == texture || (plain && JoinRuns && _fonts.TryWhite(run.Texture, out _)))
            {
                join = r;
                break;
            }
            if (q.Min.X < run.Max.X && run.Min.X < q.Max.X && q.Min.Y < run.Max.Y && run.Min.Y < q.Max.Y) break;
        }
        if (join < 0)
        {
            if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
            _runs[_runCount++] = new Run { Texture = texture, Min = q.Min, Max = q.Max, First = index, Last = index };
            return;
        }
        ref var joined = ref _runs[join];
        _pending[joined.Last].Next = index;
        joined.Last = index;
        joined.Min = Vector2.Min(joined.Min, q.Min);
        joined.Max = Vector2.Max(joined.Max, q.Max);
    }

    /// <summary>Draws the collected runs in order, one begin and end each.</summary>
    private void Flush()
    {
        for (var r = 0; r < _runCount; r++)
        {
            ref readonly var run = ref _runs[r];
            var hasWhite = _fonts.TryWhite(run.Texture, out var white);
            Rlgl.SetTexture(run.Texture);
            Rlgl.Begin((int)DrawMode.Quads);
            _batches++;
            _lastColor = default(Color) with { A = -1f };
            for (var i = run.First; i >= 0; i = _pending[i].Next)
            {
                ref readonly var q = ref _pending[i];
                if (q.Plain && q.Texture != run.Texture && hasWhite) Emit(q, white, white, white, white);
                else Emit(q, q.TA, q.TB, q.TC, q.TD);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        _runCount = 0;
        _pendingCount = 0;
    }

    private void Emit(in Pending q, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td)
    {
        // A full batch is drawn and the mode and texture carried over.
        Rlgl.CheckRenderBatchLimit(4);
        if (q.Color != _lastColor)
        {
            Rlgl.Color4ub(q.Color.R8, q.Color.G8, q.Color.B8, q.Color.A8);
            _lastColor = q.Color;
        }
        Rlgl.TexCoord2f(ta.X, ta.Y); Rlgl.Vertex2f(q.A.X, q.A.Y);
        Rlgl.TexCoord2f(tb.X, tb.Y); Rlgl.Vertex2f(q.B.X, q.B.Y);
        Rlgl.TexCoord2f(tc.X, tc.Y); Rlgl.Vertex2f(q.C.X, q.C.Y);
        Rlgl.TexCoord2f(td.X, td.Y); Rlgl.Vertex2f(q.D.X, q.D.Y);
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }
}
