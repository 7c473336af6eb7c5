using System.Numerics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.UI;

/// <summary>
/// One thing to draw, in the space of its canvas (units, y up). A quad has corners P0..P3 (lower
/// left, lower right, upper right, upper left) with texture coordinates T0..T3 (0..1, v down). A glyph
/// has its pen origin on the baseline in P0, the unit x and y (up) directions of its text in P1 and
/// P2 (a slanted y makes italics), and its size (ascender to descender) in <see cref="Size"/>; the
/// host places the glyph's bitmap itself, so measuring never depends on the host.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public Color Color;
    public Texture2D? Texture;
    public FontFace? Font;
    public int Codepoint;
    public float Size;
    /// <summary>Drawn a second time a little to the right, for bold text without a bold face.</summary>
    public bool FakeBold;
    /// <summary>Index into <see cref="UiDrawList.Clips"/>, or -1.</summary>
    public int Clip;
}
