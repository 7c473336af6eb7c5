/*
 * Builds the quads for a sprite or a flat colour. The setters store a value and call SetDirty;
 * Populate later turns the current values into geometry. It first narrows the rectangle when
 * proportions are kept, then emits a nine-slice, a partial fill or one plain quad. Positions run
 * upward in y while texture v runs downward, so each branch that cuts the sprite has to pair the
 * two in opposite order.
 */
using System.Numerics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.UI;

/// <summary>A sprite or a flat colour over the rectangle, tinted by <see cref="Graphic.Color"/>; can be partly filled.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _preserveAspect;
    private float _pixelsPerUnit = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; SetDirty(); } }
    }

    public ImageType Type
    {
        get => _type;
        set { if (_type != value) { _type = value; SetDirty(); } }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { if (_fillMethod != value) { _fillMethod = value; SetDirty(); } }
    }

    /// <summary>0..1: the part drawn when <see cref="Type"/> is filled.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // The comparison uses the clamped value, so setting 2 when the amount is already 1 does
        // not mark the graphic dirty.
        set { var v = Mathx.Clamp01(value); if (_fillAmount != v) { _fillAmount = v; SetDirty(); } }
    }

    /// <summary>Horizontal: 0 from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set { if (_fillOrigin != value) { _fillOrigin = value; SetDirty(); } }
    }

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { if (_preserveAspect != value) { _preserveAspect = value; SetDirty(); } }
    }

    /// <summary>Sprite pixels per canvas unit, for nine-slice borders and the native size.</summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        // The lower bound keeps the divisions by this value, for native size, preferred size and
        // borders, away from zero.
        set { _pixelsPerUnit = MathF.Max(0.01f, value); SetDirty(); }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        RectTransform.SizeDelta = new Vector2(_sprite.Width, _sprite.Height) / _pixelsPerUnit;
    }

    /// <summary>
    /// A sprite 64 pixels wide at 2 pixels per unit asks for 32. Without a sprite the answer is -1,
    /// not 0.
    /// </summary>
    protected internal override float PreferredSize(int axis) =>
        _sprite is null ? -1f : (axis == 0 ? _sprite.Width : _sprite.Height) / _pixelsPerUnit;

    protected internal override void Populate(UiMeshBuilder builder, Rect rect)
    {
        var color = DrawColor;
        var texture = _sprite?.Texture;
        // Without a sprite the texture stays null and the full 0..1 range stands in, so filling
        // works on a flat colour as well.
        var uv = _sprite?.Uv ?? new Rect(0f, 0f, 1f, 1f);
        if (_preserveAspect && _sprite is not null && _sprite.Height > 0f && rect.Height > 0f)
        {
            // The longer side is cut and the rest split evenly: a square sprite in a 200 by 100
            // rectangle becomes 100 wide, moved in by 50. The height checks above guard both
            // divisions.
            var aspect = _sprite.Width / _sprite.Height;
            if (rect.Width / rect.Height > aspect)
            {
                var w = rect.Height * aspect;
                rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
            }
            else
            {
                var h = rect.Width / aspect;
                rect = new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
            }
        }
        switch (_type)
        {
            // A sliced image without a sprite or without borders fails this guard and ends in the
            // default branch as one stretched quad. Sliced relies on the guard for its non-null
            // sprite.
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                Sliced(builder, rect, color);
                break;
            case ImageType.Filled:
                Filled(builder, rect, color, texture, uv);
                break;
            default:
                builder.AddQuad(rect, color, texture, uv);
                break;
        }
    }

    private void Filled(UiMeshBuilder b, Rect r, Color color, Texture2D? texture, Rect uv)
    {
        var f = _fillAmount;
        if (f <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and texture range are cut by the same fraction, so the sprite is
                // uncovered rather than squashed: 0.25 of a width of 200 draws 50 units with the
                // first quarter of the texture range. Any origin other than 0 counts from the far
                // side.
                var w = r.Width * f;
                var uw = uv.Width * f;
                if (_fillOrigin == 0) b.AddQuad(new Rect(r.X, r.Y, w, r.Height), color, texture, new Rect(uv.X, uv.Y, uw, uv.Height));
                else b.AddQuad(new Rect(r.XMax - w, r.Y, w, r.Height), color, texture, new Rect(uv.XMax - uw, uv.Y, uw, uv.Height));
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * f;
                var uh = uv.Height * f;
                // Texture v runs downward, rectangle y upward.
                if (_fillOrigin == 0) b.AddQuad(new Rect(r.X, r.Y, r.Width, h), color, texture, new Rect(uv.X, uv.YMax - uh, uv.Width, uh));
                else b.AddQuad(new Rect(r.X, r.YMax - h, r.Width, h), color, texture, new Rect(uv.X, uv.Y, uv.Width, uh));
                break;
            }
            default:
                Radial(b, r, color, texture, uv, f);
                break;
        }
    }

    /// <summary>
    /// The number of wedges grows with the fill, 48 for a full turn and 24 for a half, so a wedge
    /// covers at most 7.5 degrees.
    /// </summary>
    private static void Radial(UiMeshBuilder b, Rect r, Color color, Texture2D? texture, Rect uv, float f)
    {
        // A fan of thin wedges from the top, clockwise; each wedge is a quad with a doubled corner.
        var steps = Math.Max(1, (int)MathF.Ceiling(f * 48f));
        var center = r.Center;
        Vector2 Edge(float t)
        {
            // t counts turns: 0 points straight up and 0.25 gives angle 0, to the right, hence
            // clockwise.
            var a = MathF.PI / 2f - t * MathF.PI * 2f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Project the direction onto the rectangle's border.
            var sx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : r.Width * 0.5f / MathF.Abs(d.X);
            var sy = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : r.Height * 0.5f / MathF.Abs(d.Y);
            // The smaller factor is the border met first. In a 200 by 100 rectangle the 45 degree
            // direction meets the top edge after about 70.7, at 50 right and 50 up from the
            // centre. A nearly zero component yields a huge factor, so the other one decides.
            return center + d * MathF.Min(sx, sy);
        }
        Vector2 Uv(Vector2 p) => new(uv.X + (p.X - r.X) / r.Width * uv.Width, uv.Y + (r.YMax - p.Y) / r.Height * uv.Height);
        var cuv = Uv(center);
        for (var i = 0; i < steps; i++)
        {
            // Neighbouring wedges compute their shared edge with the same expression, so no gap
            // opens between them.
            var a = Edge(f * i / steps);
            var c = Edge(f * (i + 1) / steps);
            b.AddQuad(center, a, c, c, color, texture, cuv, Uv(a), Uv(c), Uv(c));
        }
    }

    private void Sliced(UiMeshBuilder b, Rect r, Color color)
    {
        var s = _sprite!;
        // The border is held in sprite pixels as left, bottom, right, top; dividing gives canvas
        // units for the positions only.
        var border = s.Border / _pixelsPerUnit;
        float l = border.X, bo = border.Y, ri = border.Z, t = border.W;
        // Shrink the borders when the rectangle is smaller than both together.
        var kx = l + ri > r.Width && l + ri > 0f ? r.Width / (l + ri) : 1f;
        var ky = bo + t > r.Height && bo + t > 0f ? r.Height / (bo + t) : 1f;
        // Borders of 30 and 30 on a width of 40 are scaled by 2/3 to 20 each, which leaves the
        // centre column empty.
        l *= kx; ri *= kx; bo *= ky; t *= ky;
        // On the stack: a canvas of moving tags rebuilds every frame.
        Span<float> xs = [r.X, r.X + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.Y, r.Y + bo, r.YMax - t, r.YMax];
        var tw = (float)s.Texture.Width;
        var th = (float)s.Texture.Height;
        var pr = s.PixelRect;
        // These use the unscaled pixel border, so shrunken corners still show their whole artwork.
        // For a 64 pixel sprite at x 0 of a 256 pixel texture with borders of 16 the cuts are 0,
        // 0.0625, 0.1875 and 0.25.
        Span<float> us = [pr.X / tw, (pr.X + s.Border.X) / tw, (pr.XMax - s.Border.Z) / tw, pr.XMax / tw];
        // Listed from the sprite's bottom edge to its top, to match the rising ys.
        Span<float> vs = [pr.YMax / th, (pr.YMax - s.Border.Y) / th, (pr.Y + s.Border.W) / th, pr.Y / th];
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                // Columns or rows without extent, from a zero border or a squeezed centre, add no
                // quad.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                b.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(xs[x], ys[y + 1]),
                    color, s.Texture,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y]), new Vector2(us[x + 1], vs[y + 1]), new Vector2(us[x], vs[y + 1]));
            }
    }
}
