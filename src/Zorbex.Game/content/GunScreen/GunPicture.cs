using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Content.GunScreen;

/// <summary>A gun's picture for the gun screens: its model drawn once, flat shaded, like the robots' pictures. Kept per design for the run.</summary>
public static class GunPicture
{
    private static readonly Dictionary<int, Sprite> s_pictures = new();
    private static Runtime? s_picturesOf;

    public static Sprite? of(GunTable gun)
    {
        if (!ReferenceEquals(s_picturesOf, Runtime.Current))
        {
            s_pictures.Clear();
            s_picturesOf = Runtime.Current;
        }
        if (s_pictures.TryGetValue(gun.id, out var sprite)) return sprite;
        // Laid on its side, barrel to the right, as the list shows guns.
        var model = Zorbex.Engine.Content.Instantiate(gun.ModelAddress, Vector3.Zero, Mathx.Euler(0f, 0f, -90f));
        if (model is null) return null;
        try
        {
            sprite = Sprite.Create(RobotPicture.draw(model, Color.White));
        }
        finally
        {
            EngineObject.DestroyImmediate(model);
        }
        s_pictures[gun.id] = sprite;
        return sprite;
    }
}
