/*
 * Grades daily missions in three rising steps; an unset value is EASY.
 */
namespace Zorbex.Game.Core.Record;

public enum DAILY_MISSION_DIFFICULTY
{
    EASY = 0,
    MEDIUM = 1,
    HARD = 2,
}
