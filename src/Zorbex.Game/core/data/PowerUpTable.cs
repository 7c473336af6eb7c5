namespace Zorbex.Game.Core.Data;

/// <summary>The design row of one power-up card: values at card level 1 and their growth per level.</summary>
public sealed class PowerUpTable
{
    public PowerUpCardType type;
    public float duration;
    public float rate;
    public float val;
    public float durationUpg;
    public float rateUpg;
    public float valUpg;
}
