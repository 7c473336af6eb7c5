/*
 * Moves a robot vertically and shows its rocket plume. applyFly works in fixed-step time and, for
 * the owner's robot, turns the flight, jump, dash and smash flags into forces and velocity edits
 * on the rigidbody. applyJumpRockets works in frame time, reads the flags that step left behind,
 * and drives the plume and the fuel count. The two form a loop: fuel spent there is what ends
 * flight and dash here.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    /// <summary>
    /// Upward acceleration left in a jump ability; it drains by 1000 per second, so 500 lasts half
    /// a second.
    /// </summary>
    public float jumpPower;
    /// <summary>
    /// Seconds still to wait after being airborne before the ground press in ownerFly may act.
    /// </summary>
    public float stickDelay;
    public Vector2 horVelVector;
    public ParticleSystem? jumpRocketsPs1, jumpRocketsPs2, jumpRocketsPs3, jumpRocketsPs4;
    public Color jumpCurrentColor = Color.White;
    public Color jumpPassiveColor = new(1f, 1f, 1f, 0f);
    public float jumpRocketSpeed;
    public GameObject? trailObj;

    /// <summary>Breaks a destructible prop the robot touched (damage, contact point, by touch).</summary>
    public static Action<GameObject, float, Vector3, bool>? destroyProp;

    /// <summary>
    /// The upward acceleration of a normal flight: full near the ground, none at the ceiling
    /// (<paramref name="ceiling"/> m of probe distance), more while sinking, little when already rising fast.
    /// </summary>
    public static float flightThrust(float groundDistance, float vy, float ceiling)
    {
        // With a ceiling of 25, a distance of 5 gives 0.8, and 25 or more gives 0. The ceiling
        // must not be zero.
        var h = Mathx.Clamp01((ceiling - groundDistance) / ceiling);
        // Sinking at 4 multiplies the thrust by 5; the factor tops out at 21.
        var f = vy < 0f ? MathF.Min(-vy, 20f) + 1f : 1f;
        // At h = 0.8, a climb at 6 gets 0.8 * 5 = 4, while hovering gets 40. Close to the ground
        // (h of 0.85 or more) the strong value stays, so take-off isn't damped.
        var b = h < 0.85f && vy > 5f ? 5f : 50f;
        if (vy > 14f) return 0f;
        return h * b * f;
    }

    protected virtual void applyFly()
    {
        if (_rigidbody is not { } body) return;
        var dt = Time.FixedDeltaTime;
        if (isMine) ownerFly(body, dt);
        // Runs for robots of other players too, so their dash trail follows the flag.
        if (trailObj is not null && trailObj.ActiveSelf != isDashAbility) trailObj.SetActive(isDashAbility);
    }

    private void ownerFly(Rigidbody body, float dt)
    {
        var v = body.Velocity;
        // Eases excess climb speed back to 14 instead of cutting it: with a 0.02 s step, 20 drops
        // to 19.28. A jump ability is exempt.
        if (!isJumpAbility && v.Y > 14f) body.Velocity = Vector3.Lerp(v, v with { Y = 14f }, Mathx.Clamp01(6f * dt));
        // Gravity is switched back on here because clearing the dash flag directly bypasses
        // DisableDashAbility.
        if (usedFuel >= fuelCapacity || isSmashAbility)
        {
            isDashAbility = false;
            flyActive = false;
            isFly = false;
            body.UseGravity = true;
            if (isSmashAbility) body.AddForce(-150f * Vector3.UnitY, ForceMode.Acceleration);
        }
        else if (!flyActive)
        {
            isFly = false;
        }
        else
        {
            isFly = true;
            var vy = body.Velocity.Y;
            float up;
            if (isJumpAbility)
            {
                jumpPower = Mathx.MoveTowards(jumpPower, 0f, 1000f * dt);
                // Both must be spent: a robot still coasting upward keeps the ability until it
                // stops rising.
                if (jumpPower <= 0f && vy <= 0f)
                {
                    DisableJumpAbility();
                    up = 0f;
                }
                else
                {
                    up = jumpPower;
                }
            }
            else
            {
                up = flightThrust(groundDistance, vy, isInSmallInside ? 10f : 25f);
            }
            if (!hasWheels && up != 0f) body.AddForce(up * Vector3.UnitY, ForceMode.Acceleration);
        }
        // A dash skips the extra fall and the ground press below.
        if (isDashAbility) return;
        var vel = body.Velocity;
        if (vel.Y >= 0f)
        {
            // Without flight or zeroGround, upward speed is removed, so bumps don't launch the
            // robot.
            if (!isFly && !zeroGround && vel.Y > 0f) body.Velocity = vel with { Y = 0f };
            return;
        }
        // Comes on top of the body's own gravity, and applies to wheeled robots as well.
        if (isInAir) body.Velocity += Vector3.UnitY * (2.5f * Physics.Gravity.Y * dt);
        if (hasWheels) return;
        if (isInAir) stickDelay = 0.25f - dt;
        else if (isFly || stickDelay > 0f) stickDelay -= dt;
        else
        {
            vel = body.Velocity;
            horVelVector = new Vector2(vel.X, vel.Z);
            var q = vel.X * vel.X + vel.Z * vel.Z;
            // Presses harder with the square of horizontal speed: at 20, q is 400 and the push is
            // 96. Below about 3.2 there is none.
            if (q > 10f) body.AddForce(-Vector3.UnitY * (300f * q / 1250f), ForceMode.Acceleration);
        }
    }

    public void DisableJumpAbility()
    {
        if (_rigidbody is not null) _rigidbody.Drag = 0.01f;
        isFly = false;
        flyActive = false;
        isJumpAbility = false;
    }

    public void DisableDashAbility()
    {
        isDashAbility = false;
        if (isMine && _rigidbody is not null) _rigidbody.UseGravity = true;
    }

    /// <summary>
    /// Fuel drains at 10 per second in flight and 50 in a dash, even with no plume object.
    /// </summary>
    protected virtual void applyJumpRockets()
    {
        var dt = Time.DeltaTime;
        if (!isFly && !isDashAbility)
        {
            if (jumpRocket is null || !jumpRocket.ActiveSelf) return;
            jumpCurrentColor = Color.Lerp(jumpCurrentColor, jumpPassiveColor, Mathx.Clamp01(8f * dt));
            jumpRocketSpeed = Mathx.Lerp(jumpRocketSpeed, 0f, 8f * dt);
            setPlume();
            // The fade only approaches zero, so this cut-off is what finally hides the plume.
            if (jumpRocketSpeed <= 0.1f) jumpRocket.SetActive(false);
            return;
        }
        jumpRocketSpeed = 7f;
        jumpCurrentColor = Color.White;
        setPlume();
        if (jumpRocket is not null && !jumpRocket.ActiveSelf)
        {
            // Pulses only as the plume switches on; a dash begun with it already showing gives
            // none.
            if (isPlayerRobot && isDashAbility) CameraControl.setPulseFactor(0.015f, 3f);
            jumpRocket.SetActive(true);
        }
        usedFuel += 10f * dt;
        if (isDashAbility) usedFuel += 40f * dt;
    }

    // Runs every frame a plume shows: no array of the four.
    private void setPlume()
    {
        setPlume(jumpRocketsPs1 ?? jumpRocket?.GetComponent<ParticleSystem>());
        setPlume(jumpRocketsPs2);
        setPlume(jumpRocketsPs3);
        setPlume(jumpRocketsPs4);
    }

    private void setPlume(ParticleSystem? ps)
    {
        if (ps is null) return;
        ps.StartColor = jumpCurrentColor;
        ps.StartSpeed = jumpRocketSpeed;
    }

    /// <summary>
    /// A legged robot loses its whole velocity on contact, sideways motion included. Prop breaking
    /// isn't limited to the owner, and falls back to the robot's position when no contact point is
    /// reported.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (isMine && !hasWheels)
        {
            currentFlySpeed = 0f;
            if (_rigidbody is not null) _rigidbody.Velocity = Vector3.Zero;
        }
        var other = collision.GameObject;
        if (other is not null && other.CompareTag("destructable"))
        {
            if (isPlayerRobot) CameraControl.setPulseFactor(0.025f, 10f);
            var point = collision.Contacts.Count > 0 ? collision.Contacts[0].Point : Transform.Position;
            destroyProp?.Invoke(other, 100000f, point, true);
        }
    }
}
