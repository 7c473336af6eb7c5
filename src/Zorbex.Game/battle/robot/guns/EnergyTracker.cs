namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>Which shot pool serves an energy gun: the scene's shared one, or one the gun brings.</summary>
public enum EnergyTracker
{
    TRACER1,
    TRACER2,
    TRACER3,
}
