namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>The look of an energy gun's shots and of their explosion.</summary>
public enum EnergyType
{
    TYPE1 = 0,
    TYPE2 = 1,
}
