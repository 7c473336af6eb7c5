namespace Zorbex.Engine.UI;

/// <summary>One choice of a dropdown.</summary>
public sealed record OptionData(string Text, Sprite? Image = null);
