using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Battle.Ui;

public sealed partial class GunControlPanel
{
    /// <summary>Hidden arrows ready for reuse.</summary>
    public static readonly Queue<GameObject> disabledDamageArrows = new();

    public RectTransform? damageArrowContainer;
    public GameObject? damageArrowPrefab;
    public float lastArrowTime = float.NegativeInfinity;
    public int arrowShowedLastPlayerId = -1;

    /// <summary>The own robot's used health at the last arrow check.</summary>
    public float arrowOldUsedHealth;

    private PlayerControl? _arrowRobot;

    /// <summary>The arrows' frame: notices new damage on the own robot and points an arrow at its attacker.</summary>
    public void updateDamageArrows()
    {
        if (!ReferenceEquals(pControl, _arrowRobot))
        {
            // A new robot starts undamaged as far as the arrows know.
            _arrowRobot = pControl;
            arrowOldUsedHealth = 0f;
        }
        if (pControl is null) return;
        var damaged = arrowOldUsedHealth < pControl.usedHealth;
        arrowOldUsedHealth = pControl.usedHealth;
        applyDamageArrowEffect(damaged);
    }

    public DamageArrowControl? applyDamageArrowEffect(bool damaged) => applyDamageArrowEffect(damaged, Time.GameTime);

    /// <summary>Shows an arrow towards the last hitter, at most one per 0.25 s for the same attacker.</summary>
    public DamageArrowControl? applyDamageArrowEffect(bool damaged, float now)
    {
        var pc = pControl;
        if (pc is null) return null;
        if (damageArrowContainer is not null) damageArrowContainer.ZRotation = pc.upAngle;
        if (!((damaged && now - lastArrowTime > 0.25f) || pc.lastHittedPlayerId != arrowShowedLastPlayerId)) return null;
        var attacker = RobotMatch.current?.getPlayerById(pc.lastHittedPlayerId);
        if (attacker?.pControl is not { IsDestroyed: false } attackerRobot) return null;
        arrowShowedLastPlayerId = attacker.id;
        lastArrowTime = now;

        var eye = pc.camTrans?.Position ?? pc.camHeadTrans?.Position ?? pc.Transform.Position;
        var facing = pc.headTrans?.Forward ?? pc.Transform.Forward;
        var angle = damageArrowAngle(eye, attackerRobot.Transform.Position, facing);

        var arrow = takeArrow();
        if (arrow is null) return null;
        arrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * Mathx.Deg2Rad);
        var control = arrow.GetComponent<DamageArrowControl>();
        control?.init(MathF.Abs(angle));
        return control;
    }

    /// <summary>
    /// The arrow's turn in degrees: the signed angle about world up from where the head faces to the
    /// line from the attacker to the eye. The arrow's picture points down at 0, so turned by minus this
    /// angle it points at the attacker on screen.
    /// </summary>
    public static float damageArrowAngle(Vector3 eye, Vector3 attacker, Vector3 headForward)
    {
        var d = eye - new Vector3(attacker.X, eye.Y, attacker.Z);
        d = d.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(d);
        var flat = new Vector3(headForward.X, 0f, headForward.Z);
        return Mathx.SignedAngle(flat, d, Vector3.UnitY);
    }

    private GameObject? takeArrow()
    {
        // Arrows of an earlier arena are gone with it; skip them.
        while (disabledDamageArrows.Count > 0)
        {
            var queued = disabledDamageArrows.Dequeue();
            if (queued.IsDestroyed) continue;
            queued.SetActive(true);
            return queued;
        }
        if (damageArrowPrefab is null || damageArrowContainer is null) return null;
        return Instantiate(damageArrowPrefab, damageArrowContainer.Transform);
    }
}
