using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Home.Hangar;

/// <summary>
/// Spins a rotor of a menu model about its forward axis: a pause in which it slows down, then a spin
/// of one direction period, again and again, with random speeds and directions. All rotors share one
/// pause clock; while the menus switch them off they ease back to rest.
/// </summary>
public sealed class RamdomRotorRotateControl : Behaviour
{
    /// <summary>Where the random values come from; tests seed it.</summary>
    public static GameRandom random = GameRandom.Shared;

    public Transform? trans;
    public float speedChangeDelay;
    public float dirChangeDelay;
    public float speedChangeMaxDelay;
    public float dirChangeMaxDelay;
    public float currentSpeed;
    public float currentDir = 1f;
    public float speed;
    public float dir = 1f;

    /// <summary>The pause clock every pausing rotor advances.</summary>
    public static float startDelay;

    public Quaternion initRot = Quaternion.Identity;
    private static bool isActive = true;
    public float startDelayMax = 0.5f;
    public float returnToInitPosDelay;

    /// <summary>Off while the hangar is shown and while the robot list is zoomed in; setting it restarts the pause.</summary>
    public static bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            startDelay = 0f;
        }
    }

    protected override void Awake()
    {
        speedChangeMaxDelay = random.Range(1f, 3f);
        dirChangeMaxDelay = 1f;
        dir = randomDir();
        speed = random.Range(5f, 50f);
    }

    protected override void OnEnable()
    {
        trans = Transform;
        initRot = trans.LocalRotation;
        startDelayMax = 0.5f;
    }

    protected override void OnDisable()
    {
        startDelay = 0f;
        if (trans is not null) trans.LocalRotation = initRot;
    }

    protected override void Update() => step(Time.DeltaTime);

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void step(float dt)
    {
        if (trans is null) return;
        if (!isActive)
        {
            trans.LocalRotation = Mathx.Slerp(trans.LocalRotation, initRot, 8f * dt);
            return;
        }
        if (startDelay < startDelayMax)
        {
            currentSpeed = Mathx.Lerp(currentSpeed, 0f, MathF.Min(1f, 6f * dt));
            spin(dt);
            startDelay += dt;
            return;
        }
        if (returnToInitPosDelay > 0f)
        {
            returnToInitPosDelay -= dt;
            trans.LocalRotation = Mathx.Slerp(trans.LocalRotation, initRot, 3f * dt);
        }
        speedChangeDelay += dt;
        dirChangeDelay += dt;
        if (dirChangeDelay >= dirChangeMaxDelay)
        {
            dirChangeMaxDelay = random.Range(0.5f, 2f);
            dirChangeDelay = 0f;
            startDelayMax = random.Range(0.75f, 3f);
            startDelay = 0f;
            returnToInitPosDelay = 1f;
            dir = randomDir();
            return;
        }
        if (speedChangeDelay >= speedChangeMaxDelay)
        {
            speedChangeMaxDelay = random.Range(0.5f, 3f);
            speedChangeDelay = 0f;
            // The direction period sets the speed, not the speed period just drawn.
            speed = 25f * dirChangeMaxDelay;
        }
        currentSpeed = speed;
        currentDir = dir;
        spin(dt);
    }

    private void spin(float dt) => trans!.Rotate(Vector3.UnitZ, currentSpeed * currentDir * dt, Space.Self);

    private static float randomDir() => random.Range(-1f, 1f) >= 0f ? 1f : -1f;
}
