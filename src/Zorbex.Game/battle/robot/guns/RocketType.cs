namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>The body, hit sphere and explosion of a guided rocket.</summary>
public enum RocketType
{
    TYPE1 = 0,
    TYPE2 = 1,
    TYPE3 = 2,
    TYPE4 = 3,
}
