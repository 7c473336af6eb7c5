using Zorbex.Game.Battle.Robot.Guns;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// A part of a robot body or gun kept ahead of the battle, which has never lived: before the battle it makes the room
/// its first life would make in the middle of one (shots, lists, paint), without waking, drawing or acting.
/// </summary>
public interface IReadyAhead
{
    /// <summary>Makes that room; <paramref name="keptShots"/> takes the shots made ahead, when the arena keeps any.</summary>
    void readyAhead(SpareShots? keptShots);
}
