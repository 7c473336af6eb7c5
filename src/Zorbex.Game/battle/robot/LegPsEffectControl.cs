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

    protected override void OnEnable()
    {
        PlayerControl.onLegDown += onLegDown;
        PlayerControl.onLegHitToGround += onLegHitToGround;
    }

    protected override void OnDisable()
    {
        PlayerControl.onLegDown -= onLegDown;
        PlayerControl.onLegHitToGround -= onLegHitToGround;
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
