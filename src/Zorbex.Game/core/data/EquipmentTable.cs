namespace Zorbex.Game.Core.Data;

/// <summary>The design row of one booster: percentage changes of the robot's figures (0 = no effect).</summary>
public sealed class EquipmentTable
{
    public EquipCardType type;
    public float HitPoint;
    public float Speed;
    public float Fuel;
    public float Heating;
    public float Damage;
}
