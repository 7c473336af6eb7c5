using Zorbex.Engine;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Battle.Abilities;

/// <summary>The armor shield on a robot's armor part: takes hits meant for the armor.</summary>
public class RobotArmorControl : Behaviour
{
    public List<GameObject> shieldObjs = new();
    public List<GameObject> explosionObjs = new();

    /// <summary>The robot the armor part belongs to.</summary>
    public PlayerControl? pc;

    /// <summary>A hit on the armor part, already scaled by the shooter's power-ups.</summary>
    public virtual void applyArmorDamage(int damage) { }
}
