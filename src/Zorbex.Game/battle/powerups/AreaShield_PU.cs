namespace Zorbex.Game.Battle.PowerUps;

/// <summary>The area shield: a dome on the ground where its user stood, that stops shots until it breaks.</summary>
public class AreaShield_PU : BasePowerUp
{
    /// <summary>The dome; set in the resource.</summary>
    public BaseShieldControl? dome;

    protected override void onInit()
    {
        if (dome is null) return;
        dome.pu = this;
        dome.teamId = (byte)(pControl?.owner?.team ?? 0);
    }

    protected override void Start()
    {
        if (robot is { } pc) placeOnGround(pc.Transform.Position);
    }
}
