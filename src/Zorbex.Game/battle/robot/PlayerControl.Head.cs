/*
 * Turns the robot's head and swaps the player between the outside and the first-person view. The
 * yaw lives in upAngle: a player's drag adds to it, a robot owned elsewhere eases it towards
 * extrapolatedUpAngle, and an owned bot's head just follows it. checkCameraViewType hides the body
 * and moves the gun slots to the camera on entering first person, then puts them back on leaving.
 * The slots' old parents and poses are held in between, and isInFpsMode makes sure they are saved
 * once per visit.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    public float extrapolatedUpAngle;
    public float halfScreenWidth = Screen.Width / 2f;
    /// <summary>
    /// Makes a drag across the same share of the screen turn the head equally far at any width: 1
    /// at 1280 pixels, 0.5 at 2560.
    /// </summary>
    public float scnCoefW = 1280f / Screen.Width;
    public float oldVelocityX;
    public float headRotCoef;
    public AudioSource? headRotSrc;
    public bool isInFpsMode;
    public Renderer? humanoidBodyRenderer;
    /// <summary>
    /// The saved poses, parents and rotations are indexed by gun slot and hold four entries, so
    /// gunSlotTransforms may not be longer than that.
    /// </summary>
    public readonly Vector3[] gunInitPoses = new Vector3[4];
    public readonly Transform?[] gunInitParents = new Transform?[4];
    private readonly Quaternion[] _gunInitLocalRots = new Quaternion[4];
    public Quaternion gunInitRot = Quaternion.Identity;
    /// <summary>
    /// Added to the slot's Z, not multiplied, and only for plain bodies: slot 0 with Z 1 ends up at
    /// 2.
    /// </summary>
    public readonly float[] fpsZCoef = [1f, 1f, 1f, 1f];

    /// <summary>
    /// The head's rest rotation: the turn about world up is applied on top of it. Our models carry
    /// their heads upright, so it is none.
    /// </summary>
    public Quaternion headRestRotation = Quaternion.Identity;

    /// <summary>The current touches (the mouse's left button counts as a finger).</summary>
    public static Func<IReadOnlyList<Touch>> touches = () =>
        (IReadOnlyList<Touch>?)Runtime.Current.FindSystem<InputSystem>()?.Touches ?? Array.Empty<Touch>();

    /// <summary>The drag sensitivity of the preferences.</summary>
    public static Func<float> touchSens = () => GLUtils.instance?.gamePrefs?.touchSens ?? 1f;

    /// <summary>The first-person slot positions of the preferences, for plain and for humanoid bodies.</summary>
    public static Func<bool, Vector3[]> slotCamPoses = humanoid => humanoid
        ? [new(-0.6f, -0.6f, 1.2f), new(0.6f, -0.6f, 1.2f), new(-0.6f, -0.6f, 1.2f), new(0.6f, -0.6f, 1.2f)]
        : [new(-0.7f, -0.7f, 1f), new(0.7f, -0.7f, 1f), new(-0.5f, -0.35f, 1f), new(0.5f, -0.35f, 1f)];

    /// <summary>Adds a turn to the head's yaw, kept within [-180, 180): a turn past either end comes in at the other.</summary>
    public static float wrapUpAngle(float upAngle, float delta) => Mathx.Repeat(upAngle + delta + 180f, 360f) - 180f;

    /// <summary>This frame's drag on the right half of the screen, in the units of the head turn.</summary>
    public float headDrag()
    {
        // With several fingers on the right half the last one in the list wins; drags are not
        // summed. A 10 pixel drag at sensitivity 1 gives 2, or 1 when zoomed.
        var d = 0f;
        var zoom = cameraControl?.isZoomed == true ? 0.5f : 1f;
        foreach (var t in touches())
            if (t.Position.X > halfScreenWidth) d = t.DeltaPosition.X * 0.2f * touchSens() * zoom;
        return d;
    }

    protected virtual void applyHeadRotation()
    {
        if (matchState == RobotMatchState.WAIT_FOR_PLAY || isPyroblastAbility) return;
        var dt = Time.DeltaTime;
        var mine = isMine;
        if (mine && !isAI)
        {
            var d = headDrag();
            // Grows while the drag keeps its direction and drops to 0 when it stops or turns back.
            // It only raises the servo's pitch, from 0.45 up to 0.7 at most.
            headRotCoef = d != 0f && sign(d) == sign(oldVelocityX) ? Math.Clamp(headRotCoef + MathF.Abs(d) * 0.05f * dt, 0f, 0.25f) : 0f;
            if (isPlayerRobot) headServo(d, dt);
            // Stored after the comparison above, which needs the previous frame's drag.
            oldVelocityX = d;
            // The wrap keeps the yaw in range: 170 plus a turn of 20 becomes -170.
            upAngle = wrapUpAngle(upAngle, d * scnCoefW);
            if (headTrans is not null) headTrans.Rotation = Mathx.Euler(0f, upAngle, 0f) * headRestRotation;
            if (camHeadTrans is not null) camHeadTrans.Rotation = Mathx.Euler(0f, upAngle, 0f);
            return;
        }
        if (!mine)
        {
            // Interpolates as an angle, so going from 170 to -170 takes the short way of 20
            // degrees. A locked target doubles the rate to keep the aim close.
            upAngle = Mathx.LerpAngle(upAngle, extrapolatedUpAngle, (isTargetLocked ? 16f : 8f) * dt);
            turnHead();
            if (camHeadTrans is not null) camHeadTrans.Rotation = Mathx.Euler(0f, upAngle, 0f);
            return;
        }
        turnHead();
    }

    private void turnHead()
    {
        if (headTrans is null) return;
        var want = Mathx.Euler(0f, upAngle, 0f) * headRestRotation;
        // Without wheels the head takes the world rotation directly and stays level however the
        // body leans.
        if (!hasWheels || headTrans.Parent is null)
        {
            headTrans.Rotation = want;
            return;
        }
        // On a tilting chassis the head turns only about its own axis.
        headTrans.LocalRotation = Quaternion.Identity;
        // Brings the wanted rotation into the chassis's frame and keeps just its yaw, so the head
        // leans with the chassis. On level ground, a chassis heading of 90 and an upAngle of 120
        // give a local yaw of 30.
        var q = Quaternion.Inverse(headTrans.Parent.Rotation) * want;
        var y = Mathx.Repeat(Mathx.ToEuler(q).Y, 360f);
        headTrans.LocalRotation = Mathx.Euler(0f, y, 0f) * headRestRotation;
    }

    private void headServo(float d, float dt)
    {
        if (headRotSrc is null) return;
        // The servo also sounds while the body is still turning under a steady head. It fades once
        // there is no drag and the body is aligned, has no computed turn yet or has no stick
        // demand. A dot of 0.99 is about 16 degrees off; the absolute value is used because a
        // quaternion and its negative are the same rotation.
        var fade = robotTable.isHumanoid || isFly || (d == 0f && (headRotDot == 0f || MathF.Abs(headRotDot) >= 0.99f || joystickDistance == 0f));
        if (fade)
        {
            if (!headRotSrc.IsPlaying) return;
            headRotSrc.Volume = Mathx.Lerp(headRotSrc.Volume, 0f, 12f * dt);
            if (headRotSrc.Volume < 0.01f) headRotSrc.Stop();
            return;
        }
        headRotSrc.Volume = 0.2f;
        headRotSrc.Pitch = 0.45f + headRotCoef;
        if (headRotSrc.Enabled && !headRotSrc.IsPlaying) headRotSrc.Play();
    }

    /// <summary>Whether the player's robot wants the first-person view now.</summary>
    public bool wantsFirstPerson() =>
        isFpsCamera() && !isPyroblastAbility && !isMeleeAbility && matchState == RobotMatchState.PLAY && !isDead;

    protected virtual void checkCameraViewType()
    {
        if (!isPlayerRobot) return;
        // Humanoids use slots from 2 on, so slots 0 and 1 are left untouched.
        var first = robotTable.isHumanoid ? 2 : 0;
        if (wantsFirstPerson())
        {
            if (!isInFpsMode)
            {
                isInFpsMode = true;
                showBody(false);
                var poses = slotCamPoses(robotTable.isHumanoid);
                for (var i = first; i < gunSlotTransforms.Length; i++)
                {
                    if (gunSlotTransforms[i] is not { } slot) continue;
                    // Must be read before SetParent and the new position below, or the
                    // first-person pose would be saved as the one to restore.
                    gunInitPoses[i] = slot.LocalPosition;
                    gunInitParents[i] = slot.Parent;
                    _gunInitLocalRots[i] = slot.LocalRotation;
                    var parent = robotTable.isHumanoid ? Transform : camHeadTrans ?? Transform;
                    slot.SetParent(parent, false);
                    var p = i < poses.Length ? poses[i] : Vector3.Zero;
                    slot.LocalPosition = robotTable.isHumanoid ? p : p with { Z = p.Z + fpsZCoef[i] };
                }
            }
            // Repeated on each call in first person, so a turn given to a slot in between does not
            // last.
            for (var i = first; i < gunSlotTransforms.Length; i++)
                if (gunSlotTransforms[i] is { } slot) slot.LocalRotation = gunInitRot;
            return;
        }
        // Without this check the slots would be restored from arrays that were never filled.
        if (!isInFpsMode) return;
        isInFpsMode = false;
        showBody(true);
        for (var i = first; i < gunSlotTransforms.Length; i++)
        {
            if (gunSlotTransforms[i] is not { } slot) continue;
            // The parent goes first, because the saved position and rotation are relative to it.
            slot.SetParent(gunInitParents[i], false);
            slot.LocalPosition = gunInitPoses[i];
            slot.LocalRotation = _gunInitLocalRots[i];
        }
    }

    private void showBody(bool on)
    {
        if (robotTable.isHumanoid)
        {
            if (humanoidBodyRenderer is not null) humanoidBodyRenderer.Enabled = on;
            return;
        }
        foreach (var r in robotRenderers) r.Enabled = on;
    }
}
