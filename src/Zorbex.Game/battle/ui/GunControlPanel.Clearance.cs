using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Battle.Ui;

/// <summary>The parts of the battle screen the floating labels (name tags, pick-ups) keep clear of.</summary>
public sealed partial class GunControlPanel
{
    /// <summary>The crosshair and the buttons: a name tag or pick-up label over one of them stays hidden.</summary>
    public readonly List<RectTransform> keepClear = new();

    /// <summary>Whether <paramref name="label"/> lies over the crosshair or a button that is showing.</summary>
    public bool coversKeepClear(RectTransform label)
    {
        if (!screenBounds(label, out var a)) return false;
        for (var i = 0; i < keepClear.Count; i++)
        {
            var zone = keepClear[i];
            if (zone.IsDestroyed || !zone.GameObject.ActiveInHierarchy || !screenBounds(zone, out var b)) continue;
            if (a.Overlaps(b)) return true;
        }
        return false;
    }

    /// <summary>The screen rectangle (pixels, y up) that a rectangle covers on its canvas.</summary>
    public static bool screenBounds(RectTransform r, out Rect bounds)
    {
        bounds = default;
        if (r.Canvas is not { IsScreenSpace: true } canvas) return false;
        var rect = r.Rect;
        var m = r.LocalToCanvas;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(rect.X, rect.Y), new(rect.XMax, rect.Y), new(rect.X, rect.YMax), new(rect.XMax, rect.YMax)])
        {
            var p = canvas.CanvasToScreenPoint(Vector2.Transform(corner, m));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        bounds = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return true;
    }
}
