namespace Zorbex.Engine.UI;

/// <summary>A stretch of text with one style; null colour or size means the text's own.</summary>
public readonly record struct TextRun(string Text, Color? Color = null, bool Bold = false, bool Italic = false, float? Size = null);
