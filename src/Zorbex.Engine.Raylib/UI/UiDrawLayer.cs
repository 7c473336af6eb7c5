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
    private uint _openTexture;
    private bool _open;
    private Color _lastColor;

    public int Order => 1000;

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
                Close();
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
        Close();
        if (clip >= 0) Raylib_cs.Raylib.EndScissorMode();
    }

    private void Quad(in UiDrawCommand cmd, CanvasMapping map)
    {
        var id = cmd.Texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(cmd.Texture).Id;
        var c = cmd.Color;
        Emit(id, map.ToScreen(cmd.P3), map.ToScreen(cmd.P0), map.ToScreen(cmd.P1), map.ToScreen(cmd.P2),
            cmd.Texture is null ? default : cmd.T3, cmd.Texture is null ? default : cmd.T0,
            cmd.Texture is null ? default : cmd.T1, cmd.Texture is null ? default : cmd.T2, c);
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
            Emit(font.Texture.Id, o, o + ay, o + ay + ax, o + ax,
                new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), cmd.Color);
        }
    }

    /// <summary>
    /// One quad: top-left, bottom-left, bottom-right, top-right (the order rlgl draws facing the
    /// viewer). Quads of one texture share one begin/end, which keeps the native calls per quad few.
    /// </summary>
    private void Emit(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Color color)
    {
        if (!_open || texture != _openTexture)
        {
            Close();
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            _open = true;
            _openTexture = texture;
            _lastColor = color with { A = -1f };
        }
        // A full batch is drawn and the mode and texture carried over.
        Rlgl.CheckRenderBatchLimit(4);
        if (color != _lastColor)
        {
            Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
            _lastColor = color;
        }
        Rlgl.TexCoord2f(ta.X, ta.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(tb.X, tb.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(tc.X, tc.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(td.X, td.Y); Rlgl.Vertex2f(d.X, d.Y);
    }

    private void Close()
    {
        if (!_open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _open = false;
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }
}
