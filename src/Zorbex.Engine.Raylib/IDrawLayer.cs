using Zorbex.Engine.Core;

namespace Zorbex.Engine.Raylib;

/// <summary>
/// Something the window host draws each frame, between BeginDrawing and EndDrawing, in rising
/// <see cref="Order"/>: the 3D world (cameras) first, then screen canvases, then the debug overlay.
/// </summary>
public interface IDrawLayer
{
    /// <summary>World layers use 0..999, canvases 1000..1999, overlays 2000 and up.</summary>
    int Order { get; }

    /// <summary>Draws the runtime's current state; called on the game thread after the frame's logic.</summary>
    void Draw(Runtime runtime);
}
