using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// The near-damage emitter of an energy shot: an enemy robot that comes inside its trigger is struck
/// by a short electric arc for a quarter of the gun's damage, once per flight of the shot.
/// </summary>
public sealed class NearDamageControl : Behaviour
{
    public const float ArcSeconds = 0.25f;

    public EnergyTraceControl? etControl;
    public LineRenderer[] lRenderer = [];
    public Transform? explosionTrans;
    public ParticleSystem[] explosionPs = [];
    public AudioSource? aSrc;
    public AudioClip? explosionClip;
    public int lrIndex;
    public Transform?[] targetTransList = new Transform?[4];
    public int len;
    public int fireLayerMask;

    // Seconds left before each arc hides (the named hides, timed here so a strike allocates nothing).
    private float[] _arcLeft = new float[4];
    private PlayerControl?[] _struck = new PlayerControl?[12];
    private int _struckCount;

    protected override void Awake()
    {
        fireLayerMask = 1 << GameLayers.Robot;
        len = Math.Min(lRenderer.Length, 4);
        // A copy has its own of these, copied with it: cleared here rather than made again, for a shot made before the
        // battle wakes as its pool takes it, in the middle of one.
        if (_arcLeft is { Length: 4 }) Array.Clear(_arcLeft);
        else _arcLeft = new float[4];
        if (_struck is { Length: 12 }) Array.Clear(_struck);
        else _struck = new PlayerControl?[12];
        if (targetTransList is { Length: 4 }) Array.Clear(targetTransList);
        else targetTransList = new Transform?[4];
        lrIndex = len > 0 ? Engine.GameRandom.Shared.Range(0, len) : 0;
        hideAll();
    }

    /// <summary>A new flight: no arcs shown and no robot struck yet.</summary>
    public void resetForLaunch()
    {
        hideAll();
        for (var i = 0; i < explosionPs.Length; i++) explosionPs[i].Clear();
        Array.Clear(_struck);
        _struckCount = 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        var gun = etControl?.energyGunControl;
        var shooter = gun?.pControl;
        if (gun is null || shooter is null) return;
        var pc = other.Transform.Root.GameObject.GetComponent<PlayerControl>();
        if (pc is null || pc == shooter || (pc.owner?.team ?? 0) == (shooter.owner?.team ?? 0)) return;
        // One arc per robot and flight, however many of its colliders come inside.
        if (Array.IndexOf(_struck, pc, 0, _struckCount) >= 0) return;
        if (_struckCount < _struck.Length) _struck[_struckCount++] = pc;

        var centre = pc.targetTrans ?? pc.Transform;
        var from = Transform.Position;
        var dir = centre.Position - from;
        if (explosionTrans is not null && Physics.Raycast(from, dir, out var hit, 50f, fireLayerMask, QueryTriggerInteraction.Ignore))
            explosionTrans.Position = hit.Point;
        aSrc?.PlayOneShot(explosionClip);
        if (explosionPs.Length > 0) explosionPs[0].Emit(4);
        if (explosionPs.Length > 1) explosionPs[1].Emit(6);
        if (len > 0)
        {
            var k = lrIndex;
            lRenderer[k].Enabled = true;
            targetTransList[k] = centre;
            _arcLeft[k] = ArcSeconds;
            drawArc(k);
            lrIndex = (lrIndex + 1) % len;
        }
        gun.applyNearDamage(pc);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var k = 0; k < len; k++)
        {
            if (!lRenderer[k].Enabled) continue;
            drawArc(k);
            _arcLeft[k] -= dt;
            if (_arcLeft[k] <= 0f) hideArc(k);
        }
    }

    private void drawArc(int k)
    {
        var t = targetTransList[k];
        if (t is null || t.IsDestroyed) return;
        var lr = lRenderer[k];
        if (lr.PositionCount < 2) lr.PositionCount = 2;
        lr.SetPosition(0, Transform.Position);
        lr.SetPosition(1, t.Position);
    }

    public void disableLRenderer1() => hideArc(0);
    public void disableLRenderer2() => hideArc(1);
    public void disableLRenderer3() => hideArc(2);
    public void disableLRenderer4() => hideArc(3);

    private void hideArc(int k)
    {
        if (k >= len) return;
        lRenderer[k].Enabled = false;
        _arcLeft[k] = 0f;
    }

    private void hideAll()
    {
        for (var k = 0; k < lRenderer.Length; k++) lRenderer[k].Enabled = false;
    }
}
