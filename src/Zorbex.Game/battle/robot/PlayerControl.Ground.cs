/*
 * Probes the ground under a robot and turns the distance found into the grounded or airborne state
 * that movement, sound and animation read. Where the robot is simulated, checkGround casts a
 * sphere down, onGroundHit stores what the hit means, and applyCheckGroundLocalJobs compares
 * zeroGround before and after the probe to catch the touch-down. The old value must therefore be
 * saved before the cast. Clients that only watch the robot skip the probe and go straight to
 * applyCheckGroundGenericJobs for the motor sound and the animator.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    public float groundDistance;
    public bool zeroGround;
    public float inAirDistance;
    public bool wasIsFly;
    public Vector3 lastGroundedTransPos;
    public int currentGroundLayerId;
    public int checkGroundDelay;
    public Vector3 lastLerpVelocity;
    public AudioSource? jetMotorSrc;

    /// <summary>Raised at a hard landing with the robot's instance id and leg 0.</summary>
    public static event Action<int, int>? onLegHitToGround;

    /// <summary>The winners' view: whether it is shown, and when the next landing there shakes the camera.</summary>
    public static Func<bool> showWinners = () => false;
    public static float winnersPulseTime;

    /// <summary>Sends the end of a smash landing to every client (participant id, position).</summary>
    public static Action<PlayerControl, int, Vector3>? finishSmashAbility;

    /// <summary>The robot's shading level from the preferences; landings after a flight shake only from level 1.</summary>
    public static Func<int> shadingQualityLevel = () => GLUtils.instance?.gamePrefs?.robotShadingQualityLevel ?? FxQualityControl.robotShadingQualityLevel;

    private bool simulatedHere => isMine || _photonView?.Owner is { IsInactive: true } || isOfflink || isWinnerRobot;

    protected virtual void checkGround()
    {
        if (simulatedHere)
        {
            if (!isPlayerRobot)
            {
                // Robots other than the player's are probed on one call in three. The two skipped
                // calls return before the sound and animator work as well.
                checkGroundDelay++;
                if (checkGroundDelay < 3) return;
                checkGroundDelay = 0;
            }
            var oldZeroGround = zeroGround;
            var pos = Transform.Position;
            // The cast starts collRadius + 1 above the robot, so the thresholds in onGroundHit are
            // measured from that raised start and not from the feet.
            var from = pos + Vector3.UnitY * (collRadius + 1f);
            if (Physics.SphereCast(from, collRadiusS, -Vector3.UnitY, out var hit, 800f, groundMask))
                onGroundHit(hit.Distance, hit.Collider?.GameObject.Layer ?? 0, pos);
            else
            {
                // The speed is taken only at the moment of leaving the ground. Later probes must
                // not overwrite it, because airSpeed manages it from then on.
                if (!isInAir) currentFlySpeed = horizontalSpeed();
                zeroGround = false;
                isInAir = true;
                snapTerrainAgain();
            }
            applyCheckGroundLocalJobs(oldZeroGround);
        }
        applyCheckGroundGenericJobs();
    }

    /// <summary>What one probe result means: grounded or airborne, near the ground, the layer under the robot.</summary>
    public void onGroundHit(float distance, int layer, Vector3 pos)
    {
        groundDistance = distance;
        // In flight the limit is tight, so a take-off counts at once, while a walking robot stays
        // grounded over small drops. At distance 2 a flying robot is in the air and a walking one
        // is not.
        if (groundDistance <= (isFly ? 0.26f : 3f))
        {
            isInAir = false;
            lastGroundedTransPos = pos;
        }
        else
        {
            if (!isInAir)
            {
                inAirDistance = 0f;
                wasIsFly = false;
                currentFlySpeed = horizontalSpeed();
            }
            isInAir = true;
            if (isFly) wasIsFly = true;
            inAirDistance = MathF.Max(inAirDistance, groundDistance);
        }
        // Stricter than the walking limit: at distance 2 a walking robot is neither in the air nor
        // at zero ground, so its landing effects wait until 1.5.
        zeroGround = groundDistance <= 1.5f;
        currentGroundLayerId = layer;
    }

    private float horizontalSpeed()
    {
        var v = _rigidbody?.Velocity ?? Vector3.Zero;
        return MathF.Sqrt(v.X * v.X + v.Z * v.Z);
    }

    /// <summary>Touch-down: the hard landing's effects and the end of a smash.</summary>
    public void applyCheckGroundLocalJobs(bool oldZeroGround)
    {
        // Only the change from off the ground to on it passes, so a landing is handled once.
        if (oldZeroGround || !zeroGround) return;
        if ((wasIsFly && shadingQualityLevel() >= 1) || matchState == RobotMatchState.WAIT_FOR_PLAY || inAirDistance > 15f)
        {
            inAirDistance = 0f;
            wasIsFly = false;
            if (!isInWater)
            {
                LegPsEffectControl.legHitToGround(instanceId, 0);
                onLegHitToGround?.Invoke(instanceId, 0);
                if (showWinners())
                {
                    CameraControl.setPulseFactor(0.015f, winnersPulseTime);
                    winnersPulseTime += 3f;
                }
            }
            audioSrc?.PlayOneShot(landClip);
            audioSrc?.PlayOneShot(stepClip);
            if (isPlayerRobot) CameraControl.hitGroundState = 1;
        }
        // A smash ends at any touch-down, hard or soft. Movement stays locked for half a second,
        // and clearing the flag keeps the finish from being sent twice.
        if (isSmashAbility)
        {
            isMovementEnabled = false;
            Invoke(nameof(enableMovement), 0.5f);
            isSmashAbility = false;
            finishSmashAbility?.Invoke(this, owner?.id ?? -1, Transform.Position);
        }
    }

    public void applyCheckGroundGenericJobs()
    {
        if (jetMotorSrc is not null)
        {
            if (isFly || isDashAbility)
            {
                jetMotorSrc.Volume = 1f;
                if (!jetMotorSrc.IsPlaying) jetMotorSrc.Play();
            }
            else if (jetMotorSrc.IsPlaying)
            {
                // The fade takes a share of what is left and would never reach zero, hence the
                // cut-off below. At 60 frames a second a tenth goes per frame, so full volume
                // stops after about 44 frames.
                jetMotorSrc.Volume = Mathx.Lerp(jetMotorSrc.Volume, 0f, 6f * Time.DeltaTime);
                if (jetMotorSrc.Volume < 0.01f) jetMotorSrc.Stop();
            }
        }
        if (anim is null) return;
        anim.SetBool("IsInAir", isInAir || isDashAbility);
        anim.SetFloat("VerticalSpeed", isMine ? _rigidbody?.Velocity.Y ?? 0f : lastLerpVelocity.Y);
    }

    /// <summary>Puts a robot that lost the ground back onto the ground below where it last stood.</summary>
    public void snapTerrainAgain()
    {
        // Searches from the last grounded spot, since the cast under the present position has just
        // found nothing.
        var from = lastGroundedTransPos + Vector3.UnitY * (collRadius + 4f);
        if (!Physics.SphereCast(from, 5f, -Vector3.UnitY, out var hit, float.PositiveInfinity, simpleGroundMask)) return;
        Transform.Position = hit.Point;
        // The body is moved together with the transform so that the two agree on the position.
        if (_rigidbody is not null) _rigidbody.Position = hit.Point;
    }
}
