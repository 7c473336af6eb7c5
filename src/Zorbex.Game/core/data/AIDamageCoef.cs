namespace Zorbex.Game.Core.Data;

/// <summary>One bot damage factor.</summary>
public readonly record struct AIDamageCoef(float coef);
