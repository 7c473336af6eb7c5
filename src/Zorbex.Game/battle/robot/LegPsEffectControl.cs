using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Game.Battle.Arena;

namespace Zorbex.Game.Battle.Robot;

/// <summary>Dust at one foot of a walking robot when a foot comes down or the robot lands, coloured by the ground.</summary>
public sealed class LegPsEffectControl : Behaviour
{
    /// <summary>The gravel ground layer; any other ground shows the metal colours.</summary>
    public const int GravelLayer = 8;

    public int leg = 1;
    public ParticleSystem? downPs, upPs, hitToGroundPs;
    public PlayerControl? pControl;
    public DustColorControl? dControl;

    protected override void Start()
    {
        dControl = GameObject.FindWithTag("scenecontrolobj")?.GetComponent<DustColorControl>();
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        pControl = root.GameObject.GetComponent<PlayerControl>();
    }

    // The switched-on effects, told of every footfall and landing in the order they were switched on: a list rather
    // than the robots' events, so that a robot coming back makes no delegate and no new list of listeners.
    private static readonly List<LegPsEffectControl> s_listening = new(64);

    /// <summary>Some foot's effect is switched on.</summary>
    public static bool anyListening => s_listening.Count > 0;

    protected override void OnEnable() => s_listening.Add(this);

    protected override void OnDisable() => s_listening.Remove(this);

    /// <summary>A robot's foot came down: every switched-on effect hears of it, as its own robot's <see cref="PlayerControl.onLegDown"/> would tell it.</summary>
    public static void legDown(int robotId, int leg)
    {
        for (var i = 0; i < s_listening.Count; i++) s_listening[i].onLegDown(robotId, leg);
    }

    /// <summary>A robot landed: as <see cref="legDown"/>, for <see cref="PlayerControl.onLegHitToGround"/>.</summary>
    public static void legHitToGround(int robotId, int leg)
    {
        for (var i = 0; i < s_listening.Count; i++) s_listening[i].onLegHitToGround(robotId, leg);
    }

    public void onLegDown(int robotId, int leg)
    {
        if (pControl is null || robotId != pControl.instanceId) return;
        var gravel = pControl.currentGroundLayerId == GravelLayer;
        if (dControl is not null)
        {
            if (downPs is not null) downPs.StartColor = gravel ? dControl.gravelColor : dControl.metalColor;
            if (upPs is not null) upPs.StartColor = gravel ? dControl.gravelParticleColor : dControl.metalParticleColor;
        }
        if (leg == this.leg) downPs?.Emit(2);
        else upPs?.Emit(15);
    }

    public void onLegHitToGround(int robotId, int leg)
    {
        if (pControl is null || robotId != pControl.instanceId) return;
        var gravel = pControl.currentGroundLayerId == GravelLayer;
        if (dControl is not null)
        {
            if (hitToGroundPs is not null) hitToGroundPs.StartColor = gravel ? dControl.gravelColor : dControl.metalColor;
            if (upPs is not null) upPs.StartColor = gravel ? dControl.gravelParticleColor : dControl.metalParticleColor;
        }
        hitToGroundPs?.Emit(gravel ? 15 : 6);
        upPs?.Emit(20);
    }
}
