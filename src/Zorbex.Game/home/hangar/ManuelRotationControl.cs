/*
 * Turns each frame's touches into camera motion through step, which LateUpdate runs with the
 * engine's input. Drags only set velocities, and the same call then decays them, applies zoom,
 * moves or orbits the camera and aims it at the look point. resetRotation, started at the end of a
 * frame, makes step ease back to the start position for a second instead of orbiting. canRotate
 * and the two look vectors are static, so they are shared by all instances.
 */
using System.Collections;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.Scheduling;
using Zorbex.Game.Core;

namespace Zorbex.Game.Home.Hangar;

/// <summary>
/// The hangar camera rig: a one-finger drag orbits and raises it, with inertia; a pinch zooms the inner
/// camera towards the model; a short tap on the model opens the robot screen.
/// </summary>
public sealed class ManuelRotationControl : Behaviour
{
    public const float TapSlop = 15f;

    public Camera? cam;
    public IHangarShell? mainMenuManager;
    public Transform? camTrans;
    public Transform? childCamTrans;
    public Transform? lookTrans;

    public static bool canRotate = true;
    public static Vector3 lookVector;
    public static Vector3 centerLookVector;

    public Vector3 currentLookVec;
    public float velocityX;
    public float velocityY;
    public float scnCoefW = 1f;
    public float maxZoomDistance = 5f;
    public float zoomValue;
    /// <summary>
    /// Finger distance of the previous pinch frame; 0 means no pinch has begun, so the first pinch
    /// frame changes nothing.
    /// </summary>
    public float zoomInitDist;
    public bool resetZoomVal;
    /// <summary>
    /// Seconds left of the return to camInitPos; while above 0, velocities still decay but do not
    /// move the camera.
    /// </summary>
    public float resetVal;
    public Vector3 camInitPos;
    public float moveStartPosX;
    public float moveStartPosY;
    public float moveEndPosX;
    public float moveEndPosY;

    protected override void Start()
    {
        camTrans ??= Transform;
        camInitPos = camTrans.Position;
        if (lookTrans is not null) lookVector = centerLookVector = lookTrans.Position;
        currentLookVec = centerLookVector;
    }

    public void canRotateMoto(bool value) => canRotate = value;

    public float ScnToNormX(float value) => scnCoefW * value;

    protected override void LateUpdate() => step(Time.DeltaTime, Input.Touches);

    /// <summary>One frame of the rig with the frame's touches.</summary>
    public void step(float dt, IReadOnlyList<Touch> touches)
    {
        if (touches.Count == 1)
        {
            var t = touches[0];
            if (t.Phase == TouchPhase.Moved && canRotate)
            {
                velocityX = t.DeltaPosition.X;
                velocityY = t.DeltaPosition.Y;
            }
            if (t.Phase == TouchPhase.Began) (moveStartPosX, moveStartPosY) = (t.Position.X, t.Position.Y);
            if (t.Phase == TouchPhase.Ended) (moveEndPosX, moveEndPosY) = (t.Position.X, t.Position.Y);
        }
        else if (touches.Count >= 2)
        {
            var d = Vector2.Distance(touches[0].Position, touches[1].Position);
            if (zoomInitDist == 0f) zoomInitDist = d;
            // Scaled by the change since the last frame: fingers 100 pixels further apart at
            // scnCoefW 1 and dt 0.02 add 1.5.
            zoomValue = Math.Clamp(zoomValue + (d - zoomInitDist) * scnCoefW * 0.75f * dt, 0f, maxZoomDistance);
            // A pinch cancels a running zoom reset, which would otherwise pull against the
            // fingers.
            resetZoomVal = false;
            zoomInitDist = d;
        }
        else
        {
            zoomInitDist = 0f;
        }

        // The cap at 1 keeps a long frame from overshooting zero and reversing the motion; at dt
        // 0.02 a velocity of 10 falls to 9.4.
        var decay = MathF.Min(1f, 3f * dt);
        velocityX = Mathx.Lerp(velocityX, 0f, decay);
        velocityY = Mathx.Lerp(velocityY, 0f, decay);
        if (MathF.Abs(velocityX) + MathF.Abs(velocityY) > 0.1f) VariableFramerateControl.highFrameRateDelay = 1f;
        scnCoefW = 1280f / Math.Max(1, Screen.Width);
        if (resetZoomVal && zoomValue > 0f) zoomValue = Mathx.Lerp(zoomValue, 0f, MathF.Min(1f, 6f * dt));
        if (childCamTrans is not null) childCamTrans.LocalPosition = new Vector3(0f, 0f, zoomValue);
        // The aim slides from the centre to lookVector with zoom: at 2.5 of 5 it is halfway.
        currentLookVec = centerLookVector + (lookVector - centerLookVector) * Math.Clamp(zoomValue / maxZoomDistance, 0f, 1f);

        if (camTrans is null) return;
        if (resetVal > 0f)
        {
            resetVal -= dt;
            camTrans.Position = Vector3.Lerp(camTrans.Position, camInitPos, MathF.Min(1f, 6f * dt));
        }
        else
        {
            var p = camTrans.Position;
            // Height stays within 2 to 15, and an upward drag lowers the camera.
            p.Y = Math.Clamp(p.Y - scnCoefW * velocityY * dt, 2f, 15f);
            camTrans.Position = p;
            camTrans.RotateAround(currentLookVec, Vector3.UnitY, scnCoefW * velocityX * 10f * dt);
        }
        camTrans.LookAt(currentLookVec);
    }

    /// <summary>The release of a touch on the model: a tap is decided a moment later, once the touch's end is known.</summary>
    public void onPointerUp() => Invoke(nameof(delayedClickCheck), 0.1f);

    public void delayedClickCheck()
    {
        // Either axis moving over 15 pixels makes it a drag; exactly 15 still counts as a tap.
        if (MathF.Abs(moveEndPosX - moveStartPosX) > TapSlop || MathF.Abs(moveEndPosY - moveStartPosY) > TapSlop) return;
        // Drags stay ignored until canRotateMoto or other code sets this true again.
        canRotate = false;
        velocityX = velocityY = 0f;
        mainMenuManager?.showRobotList2();
    }

    public void resetRotation()
    {
        // A coroutine cannot run on an inactive object, so the reset is dropped.
        if (!IsActiveAndEnabled) return;
        StartCoroutine(resetAtEndOfFrame());
    }

    private IEnumerator resetAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        resetVal = 1f;
        velocityX = velocityY = 0f;
        if (childCamTrans is not null) childCamTrans.LocalRotation = Quaternion.Identity;
        resetZoomVal = true;
    }
}
