using RlColor = Raylib_cs.Color;

using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Raylib;

/// <summary>Draws the engine's debug overlay labels with the built-in font, over everything else.</summary>
internal sealed class DebugOverlayLayer : IDrawLayer
{
    public int Order => 2000;

    public void Draw(Runtime runtime)
    {
        foreach (var label in DebugOverlay.Labels)
        {
            var c = label.Color;
            Raylib_cs.Raylib.DrawText(label.Text, (int)label.X, (int)label.Y, (int)label.Size, new RlColor(c.R8, c.G8, c.B8, c.A8));
        }
    }
}
