using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Battle.Abilities;

/// <summary>
/// The dome of the shield ability: it rides with its robot for a few seconds, fading out at the end,
/// and fades at once when the robot is gone. A dome of the arena's kept ones is kept at its end for the next robot's
/// shield; the robot's reference is the dome's own, and a dome brought back takes its new robot's.
/// </summary>
public class ShieldAbilityControl : Behaviour
{
    public float destroyTime = 3f;

    /// <summary>Seconds the dome takes to fade once its robot is gone.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>The robot the dome follows (set by the robot's shield call).</summary>
    public PlayerControl? pc;

    /// <summary>Kept rather than destroyed at its end, for the arena to bring back (set by the robot's shield call).</summary>
    public bool keep;

    private Transform? _trans;
    private Animator? _anim;
    private bool _fading;
    // The game time the dome's own end is due at.
    private double _endsAt;

    protected override void Start()
    {
        _trans = Transform;
        _anim = GetComponent<Animator>();
        _endsAt = Time.GameTimeAsDouble + destroyTime;
        if (keep) Keep(GameObject, destroyTime);
        else Destroy(GameObject, destroyTime);
        Invoke(nameof(applyDisableAnim), destroyTime - FadeSeconds);
    }

    public void applyDisableAnim() => _anim?.SetBool("isDisable", true);

    protected override void Update()
    {
        if (_trans is null || _fading) return;
        if (pc is null || pc.IsDestroyed)
        {
            _fading = true;
            applyDisableAnim();
            // A kept dome's end stays due when it fades early: that end would meet the dome brought back as another's.
            // So one that fades before its end goes for good, and one whose end comes first is kept then.
            if (!keep || Time.GameTimeAsDouble + FadeSeconds < _endsAt) Destroy(GameObject, FadeSeconds);
            return;
        }
        var up = pc.headTrans is { } head ? head.Up : Vector3.UnitY;
        _trans.Position = pc.Transform.Position - 10f * up + Vector3.UnitY;
        _trans.LocalRotation = Mathx.Euler(0f, pc.upAngle, 0f);
    }
}
