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
    // The game time the dome's own end is due at, had its robot stayed.
    private double _endsAt;

    protected override void Start()
    {
        _trans = Transform;
        _anim = GetComponent<Animator>();
        _endsAt = Time.GameTimeAsDouble + destroyTime;
        // A kept dome's end is a delayed call, which its keep cancels: a timed keep left due by an earlier end would
        // meet the dome brought back as another robot's.
        if (keep) Invoke(nameof(end), destroyTime);
        else Destroy(GameObject, destroyTime);
        Invoke(nameof(applyDisableAnim), destroyTime - FadeSeconds);
    }

    public void applyDisableAnim() => _anim?.SetBool("isDisable", true);

    private void end() => Keep(GameObject);

    protected override void Update()
    {
        if (_trans is null || _fading) return;
        if (pc is null || pc.IsDestroyed)
        {
            _fading = true;
            applyDisableAnim();
            if (!keep) Destroy(GameObject, FadeSeconds);
            else if (Time.GameTimeAsDouble + FadeSeconds < _endsAt)
            {
                // Faded before its own end: kept then instead.
                CancelInvoke(nameof(end));
                Invoke(nameof(end), FadeSeconds);
            }
            return;
        }
        var up = pc.headTrans is { } head ? head.Up : Vector3.UnitY;
        _trans.Position = pc.Transform.Position - 10f * up + Vector3.UnitY;
        _trans.LocalRotation = Mathx.Euler(0f, pc.upAngle, 0f);
    }
}

/// <summary>
/// The shield ability's dome part: shots strike it and it shows their hits as an area shield's dome does, but it has no
/// health to lose and no power-up, so it breaks on no room event and listens to none (a dome brought back for the next
/// robot would add its listener again each time).
/// </summary>
public sealed class AbilityDomeShield : Zorbex.Game.Battle.PowerUps.BaseShieldControl
{
    protected override void OnEnable()
    {
    }
}

