using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Battle.Abilities;

/// <summary>
/// The dome of the shield ability: it rides with its robot for a few seconds, fading out at the end,
/// and fades at once when the robot is gone.
/// </summary>
public class ShieldAbilityControl : Behaviour
{
    public float destroyTime = 3f;

    /// <summary>The robot the dome follows (set by the robot's shield call).</summary>
    public PlayerControl? pc;

    private Transform? _trans;
    private Animator? _anim;
    private bool _fading;

    protected override void Start()
    {
        _trans = Transform;
        _anim = GetComponent<Animator>();
        Destroy(GameObject, destroyTime);
        Invoke(nameof(applyDisableAnim), destroyTime - 0.15f);
    }

    public void applyDisableAnim() => _anim?.SetBool("isDisable", true);

    protected override void Update()
    {
        if (_trans is null || _fading) return;
        if (pc is null || pc.IsDestroyed)
        {
            _fading = true;
            applyDisableAnim();
            Destroy(GameObject, 0.15f);
            return;
        }
        var up = pc.headTrans is { } head ? head.Up : Vector3.UnitY;
        _trans.Position = pc.Transform.Position - 10f * up + Vector3.UnitY;
        _trans.LocalRotation = Mathx.Euler(0f, pc.upAngle, 0f);
    }
}
