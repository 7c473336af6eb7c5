using System.Numerics;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Arenas;

/// <summary>
/// The arena's map picture, drawn from the built arena itself: seen from straight above, each
/// pixel takes the colour of what it looks down on, lit a little by its height.
/// </summary>
public static class ArenaMap
{
    public const int Pixels = 128;

    /// <summary>The map of the <paramref name="sizeX"/> × <paramref name="sizeY"/> metres around the middle.</summary>
    public static Sprite render(string name, float sizeX, float sizeY)
    {
        var t = new Texture2D(Pixels, Pixels) { Name = name + "Map" };
        Physics.SyncTransforms();
        for (var py = 0; py < Pixels; py++)
            for (var px = 0; px < Pixels; px++)
            {
                // Rows from the top: the far (+z) side of the arena at the top of the picture.
                var x = ((px + 0.5f) / Pixels - 0.5f) * sizeX;
                var z = (0.5f - (py + 0.5f) / Pixels) * sizeY;
                var c = new Color(0.1f, 0.1f, 0.12f);
                if (Physics.Raycast(new Vector3(x, 200f, z), -Vector3.UnitY, out var hit, 400f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                {
                    var look = hit.GameObject.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? new Color(0.5f, 0.5f, 0.5f);
                    c = look * (0.8f + Math.Clamp(hit.Point.Y / 12f, 0f, 0.5f));
                }
                var i = (py * Pixels + px) * 4;
                t.Pixels[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
                t.Pixels[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
                t.Pixels[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
                t.Pixels[i + 3] = 255;
            }
        t.Apply();
        return Sprite.Create(t);
    }
}
