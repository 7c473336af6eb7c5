using System.Numerics;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Navigation;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>
/// The teleport: the robot vanishes and lands about 150 units ahead. The owner's client drives the two
/// steps with remote calls; every client works out the landing point from its own copy of the robot.
/// </summary>
public class Teleport_PU : BasePowerUp
{
    /// <summary>Arenas whose landing point is snapped to walkable ground.</summary>
    public static readonly HashSet<string> navSnapArenas = new(StringComparer.Ordinal)
    {
        "GameScene1_V3", "GameScene2_V2", "GameScene6", "GameScene5_V2", "GameScene7_V2", "GameScene7", "GameScene8",
    };

    /// <summary>Whether a robot is in stealth (its body stays hidden).</summary>
    public static Func<PlayerControl, bool> isInStealth = pc => pc.isStealthAbility;

    /// <summary>Half the side of the arena's safe square.</summary>
    public static Func<float> safeSize = () => Match.SessionManager.instance?.safeSize ?? 450f;

    public GameObject? spawn1ps, spawn2ps;
    public AudioSource? aSrc;
    public AudioClip? teleportStartClip, teleportEndClip;

    private bool _subscribed;

    // Bound in the frame the power-up is made: the owner's start may come in the same frame on another client,
    // before this one's first update.
    protected override void onInit()
    {
        if (_subscribed) return;
        PlayerControl.onTeleportStart += teleportStarted;
        PlayerControl.onTeleportEnd += teleportEnded;
        _subscribed = true;
    }

    protected override void Start()
    {
        if (robot is not { } pc) return;
        attachTo(pc.Transform);
        if (pc.isMine) pc.SendTeleportCommand(0);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        PlayerControl.onTeleportStart -= teleportStarted;
        PlayerControl.onTeleportEnd -= teleportEnded;
        _subscribed = false;
    }

    private void teleportStarted(int id)
    {
        if (id != robotInstanceId || robot is not { } pc) return;
        pc.teleportPos = landingPoint(pc);
        if (teleportEndClip is not null) aSrc?.PlayOneShot(teleportEndClip);
        spawn1ps?.SetActive(false);
        spawn2ps?.SetActive(true);
        showBody(pc, false);
        if (pc.isMine) Invoke(nameof(markInTeleport), 0.3f);
        else pc.isInTeleport = true;
        if (pc.isMine) Invoke(nameof(sendArrival), 0.5f);
    }

    public void markInTeleport()
    {
        if (robot is { } pc) pc.isInTeleport = true;
    }

    public void sendArrival() => robot?.SendTeleportCommand(1);

    private void teleportEnded(int id)
    {
        if (id != robotInstanceId || robot is not { } pc) return;
        if (pc.isMine) pc.Transform.Position = pc.teleportPos;
        else pc.setPositions(pc.teleportPos);
        if (teleportStartClip is not null) aSrc?.PlayOneShot(teleportStartClip);
        spawn1ps?.SetActive(true);
        showBody(pc, true);
        Invoke(nameof(finish), 0.5f);
    }

    public void finish()
    {
        if (robot is { } pc && !pc.isMine) pc.isInTeleport = false;
        doDestroy();
    }

    private static void showBody(PlayerControl pc, bool show)
    {
        // A robot in stealth stays hidden, and the first-person view leaves the bodies as they are.
        if (!isInStealth(pc) && !PlayerControl.isFpsCamera())
        {
            foreach (var r in pc.robotRenderers) r.Enabled = show;
        }
        foreach (var r in pc.gunRenderers) r.Enabled = show;
    }

    /// <summary>Where the robot lands in the current arena.</summary>
    public static Vector3 landingPoint(PlayerControl pc) => landingPoint(pc, SceneManager.ActiveSceneName);

    /// <summary>Where the robot lands in arena <paramref name="arena"/>: on what lies 150 units ahead, pulled inside the safe square, 2 units up.</summary>
    public static Vector3 landingPoint(PlayerControl pc, string arena)
    {
        var r = pc.Transform.Position;
        var f = pc.Transform.Forward;
        var mask = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << GameLayers.Robot) | (1 << LayerMask.Default) | (1 << GameLayers.Armor);
        Vector3 p;
        if (Physics.SphereCast(r + f * 150f + new Vector3(0f, 500f, 0f), 5f, -Vector3.UnitY, out var hit, 1000f, mask))
        {
            if (navSnapArenas.Contains(arena))
            {
                // No walkable point near the hit: stay where the robot is rather than jump to an old landing point.
                p = NavMesh.SamplePosition(hit.Point, out var nav, 1000f, NavMesh.AllAreas) ? nav.Position + new Vector3(0f, 0.5f, 0f) : r;
            }
            else
            {
                p = hit.Point;
            }
        }
        else
        {
            var up = pc.headTrans?.Up ?? Vector3.UnitY;
            p = NavMesh.SamplePosition(r + f * 100f, out var nav, 500f, NavMesh.AllAreas) ? nav.Position : r + up;
        }
        var s = safeSize();
        if (MathF.Abs(p.X) > s) p.X = MathF.CopySign(s, p.X);
        if (MathF.Abs(p.Z) > s) p.Z = MathF.CopySign(s, p.Z);
        p.Y += 2f;
        return p;
    }
}
