using System.Numerics;

namespace Zorbex.Engine.Raylib.UI;

/// <summary>Canvas space (units, y up) to window pixels (y down) for one canvas.</summary>
internal readonly record struct CanvasMapping(Vector2 Origin, float Scale)
{
    public Vector2 ToScreen(Vector2 p) => new(Origin.X + p.X * Scale, Origin.Y - p.Y * Scale);

    /// <summary>A canvas-space direction in pixels (y down).</summary>
    public Vector2 Direction(Vector2 d) => new(d.X * Scale, -d.Y * Scale);

    /// <summary>The integer scissor rectangle (x, y from the top-left, width, height) of a canvas-space rectangle.</summary>
    public (int X, int Y, int W, int H) Scissor(Rect r)
    {
        var a = ToScreen(new Vector2(r.X, r.YMax));
        var b = ToScreen(new Vector2(r.XMax, r.Y));
        var x0 = (int)MathF.Floor(MathF.Min(a.X, b.X));
        var y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        var x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        var y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
