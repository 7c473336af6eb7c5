namespace Zorbex.Game.Core.Data;

/// <summary>One group of bot hardness factors: a default and the per-bot factors in order.</summary>
public sealed class AIDamageCoefTable
{
    public float defaultCoef = 1f;
    public List<AIDamageCoef> coefs = new();
}
