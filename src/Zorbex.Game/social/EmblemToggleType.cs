namespace Zorbex.Game.Social;

/// <summary>The group of an emblem picker toggle.</summary>
public enum EmblemToggleType
{
    INNER_EMBLEM = 0,
    INNER_COLOR = 1,
    INNER_BGCOLOR = 2,
    OUTER_EMBLEM = 3,
    OUTER_COLOR = 4,
}
