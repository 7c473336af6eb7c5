using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;

namespace Zorbex.Game.Battle.Robot;

/// <summary>The first-person view from the player's robot's head.</summary>
public sealed partial class CameraControl
{
    /// <summary>Automatic pitch of the first-person view, degrees (the rig turns by twice this).</summary>
    public float currentTargetAngle;

    /// <summary>Seconds the automatic pitch is held after the lock is lost.</summary>
    public float currentTargetAngleDelay;

    /// <summary>How far below the head the first-person rig sits: a humanoid's head is high above its eyes.</summary>
    public static float fpsHeadDrop(bool humanoid, bool manualPitch) => humanoid && !manualPitch ? 3f : 1f;

    public void applyCamForPlayFps(PlayerControl r)
    {
        var dt = Time.DeltaTime;
        vibrationEffect();
        if (cam is not null) cam.FieldOfView = Mathx.Ease(cam.FieldOfView, isZoomed ? 30f : 60f, 8f, dt);
        var head = headOf(r);
        var manual = prefs?.isYAxisManuel == true;
        var humanoid = r.robotTable.isHumanoid;
        trans.Position = head.Position - Vector3.UnitY * fpsHeadDrop(humanoid, manual);
        trans.Rotation = Mathx.Euler(0f, Mathx.ToEuler(head.Rotation).Y, 0f);

        if (manual)
        {
            applyRotation();
            // Looking up, the eye moves forward so the robot's own head does not fill the view.
            if (currentYAngle < 0f) trans.Position += trans.Forward * (-0.05f * currentYAngle);
            trans.Rotate(Vector3.UnitX, prefs!.YAxisReverted ? currentYAngle : -currentYAngle);
            return;
        }

        var e = 0f;
        if (lockedTarget(r) is { } locked)
        {
            e = targetElevation(locked, isZoomed ? 10f : 20f);
            currentTargetAngleDelay = 0.5f;
            currentTargetAngle = Mathx.Ease(currentTargetAngle, e, 12f, dt);
        }
        else
        {
            currentTargetAngleDelay -= dt;
            if (currentTargetAngleDelay <= 0f) currentTargetAngle = Mathx.Ease(currentTargetAngle, 0f, 6f, dt);
        }
        if (humanoid)
        {
            // Out of the humanoid's head, higher when aiming up, leaning over the body when aiming down.
            trans.Position += trans.Forward + Vector3.UnitY * (0.5f - 0.1f * MathF.Min(e, 0f));
            trans.Position += r.Transform.Forward * (0.1f * MathF.Max(e, 0f));
        }
        trans.Rotate(Vector3.UnitX, 2f * currentTargetAngle);
    }
}
