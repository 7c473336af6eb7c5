namespace Zorbex.Engine.UI;

/// <summary>A glyph placed by the text layout: pen x and baseline y from the rectangle's top-left, y down.</summary>
public readonly record struct LaidGlyph(int Codepoint, FontFace Font, float X, float Baseline, float Size, Color Color, bool FakeBold, bool Slant);
