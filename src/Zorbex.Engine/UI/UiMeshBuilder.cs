using System.Numerics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.UI;

/// <summary>Handed to each graphic while its canvas rebuilds: adds its quads and glyphs in canvas space.</summary>
public sealed class UiMeshBuilder
{
    private UiDrawList _list = null!;

    /// <summary>The graphic's own space to canvas space.</summary>
    public Matrix3x2 Matrix { get; internal set; }

    /// <summary>Alpha of the canvas groups above the graphic.</summary>
    public float Alpha { get; internal set; } = 1f;

    internal int Clip { get; set; } = -1;

    internal void Begin(UiDrawList list) => _list = list;

    /// <summary>A rectangle of the graphic's space with texture coordinates <paramref name="uv"/> (x, y = top-left, v down).</summary>
    public void AddQuad(Rect r, Color color, Texture2D? texture, Rect uv)
    {
        AddQuad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax), color, texture,
            new Vector2(uv.X, uv.YMax), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMax, uv.Y), new Vector2(uv.X, uv.Y));
    }

    public void AddQuad(Rect r, Color color) => AddQuad(r, color, null, new Rect(0f, 0f, 1f, 1f));

    /// <summary>Four corners in the graphic's space: lower left, lower right, upper right, upper left.</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, Texture2D? texture,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        var c = color with { A = color.A * Alpha };
        if (c.A <= 0f) return;
        var m = Matrix;
        _list.Items.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            P0 = Vector2.Transform(p0, m),
            P1 = Vector2.Transform(p1, m),
            P2 = Vector2.Transform(p2, m),
            P3 = Vector2.Transform(p3, m),
            T0 = t0, T1 = t1, T2 = t2, T3 = t3,
            Color = c,
            Texture = texture,
            Clip = Clip,
        });
    }

    /// <summary>A glyph with its pen origin at <paramref name="pen"/> (graphic space, on the baseline).</summary>
    public void AddGlyph(Vector2 pen, float size, int codepoint, FontFace font, Color color, bool slant, bool fakeBold)
    {
        var c = color with { A = color.A * Alpha };
        if (c.A <= 0f) return;
        var m = Matrix;
        var x = Vector2.TransformNormal(Vector2.UnitX, m);
        var y = Vector2.TransformNormal(slant ? new Vector2(0.21f, 1f) : Vector2.UnitY, m);
        _list.Items.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Glyph,
            P0 = Vector2.Transform(pen, m),
            P1 = x,
            P2 = y,
            Size = size,
            Codepoint = codepoint,
            Font = font,
            Color = c,
            FakeBold = fakeBold,
            Clip = Clip,
        });
    }
}
