namespace Zorbex.Game.Battle.Actors;

/// <summary>A bot's role: defend its own base, roam, or attack the other base.</summary>
public enum WayPointTypes
{
    DEFFENCE = 0,
    OFFENCE = 1,
    ATTACK = 2,
}
