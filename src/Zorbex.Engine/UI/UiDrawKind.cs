namespace Zorbex.Engine.UI;

public enum UiDrawKind : byte
{
    /// <summary>A textured or flat quad given by four corners.</summary>
    Quad,
    /// <summary>One glyph of a font face at a pen position.</summary>
    Glyph,
}
