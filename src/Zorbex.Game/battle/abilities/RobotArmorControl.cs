using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Battle.Abilities;

/// <summary>
/// The armor shield on a robot's armor part: takes hits meant for the armor, and once the armor is
/// used up breaks apart and switches the armor ability off.
/// </summary>
public class RobotArmorControl : Behaviour
{
    public List<GameObject> shieldObjs = new();
    public List<GameObject> explosionObjs = new();

    /// <summary>The robot the armor part belongs to.</summary>
    public PlayerControl? pc;

    private bool _offSent;

    protected override void Start() => robot();

    /// <summary>The robot at the root of the armor part, found once.</summary>
    public PlayerControl? robot() => pc ??= GameObject.Transform.Root.GameObject.GetComponent<PlayerControl>();

    /// <summary>A hit on the armor part, already scaled by the shooter's power-ups.</summary>
    public virtual void applyArmorDamage(int damage)
    {
        if (robot() is not { } r) return;
        r.usedArmorHealth = MathF.Min(r.usedArmorHealth + damage, r.robotTable.armorHealth);
    }

    public bool isUsedUp => robot() is { } r && r.usedArmorHealth >= r.robotTable.armorHealth;

    protected override void Update()
    {
        if (robot() is not { } r) return;
        if (!isUsedUp)
        {
            _offSent = false;
            return;
        }
        // The owner speaks for the robot, and says it once: not again until the armor is on again.
        if (!r.isArmorEnabled) _offSent = false;
        else if (r.isMine && !_offSent)
        {
            _offSent = true;
            r.disableAbilityArmor();
        }
        foreach (var o in explosionObjs)
            if (o) o.SetActive(true);
        foreach (var o in shieldObjs)
            if (o) o.SetActive(false);
    }

    /// <summary>The model's shield states: raising shows the shield (while armor remains), lowering hides it.</summary>
    public void setShieldShown(bool on)
    {
        var show = on && !isUsedUp;
        foreach (var o in shieldObjs)
            if (o) o.SetActive(show);
        if (show)
            foreach (var o in explosionObjs)
                if (o) o.SetActive(false);
    }
}
