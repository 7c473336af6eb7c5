using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Engine;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Robot;

// The winners' view at the end of a match: the rig drops toward a point beside the spawn point while
// looking at the first winner, then settles on the spawn point's view. Its easing runs on unscaled time.
public sealed partial class CameraControl
{
    /// <summary>Seconds of the first phase, which looks at the first winner.</summary>
    public const float WinnerLookSeconds = 3f;

    public bool isWinnerPointSet;
    public Vector3 winnerPos;
    public Vector3 tempWinnerPos;
    public Quaternion winnerRot = Quaternion.Identity;
    public float winnerDelay;
    public PlayerControl? winnerPlayerControl;

    private static bool winnersShown() => SessionManager.instance?.showWinners == true;

    public void applyCamForWinnders()
    {
        vibrationEffect();
        var u = Time.UnscaledDeltaTime;
        if (!isWinnerPointSet)
        {
            var s = GameObject.FindWithTag("spawnpoint");
            if (s is null) return;
            var st = s.Transform;
            winnerPos = st.Position;
            if (Physics.Raycast(st.Position, -Vector3.UnitY, out var hit, 100f)) winnerPos = hit.Point + Vector3.UnitY * 5f;
            if (Physics.Raycast(st.Position + st.Forward * 5f + st.Right * 7f, -Vector3.UnitY, out var side, 100f)) tempWinnerPos = side.Point + Vector3.UnitY * 2f;
            winnerRot = st.Rotation;
            isWinnerPointSet = true;
            trans.Position = tempWinnerPos + Vector3.UnitY * 20f;
        }

        if (winnerDelay < WinnerLookSeconds)
        {
            winnerDelay += Time.DeltaTime;
            trans.Position = Mathx.Ease(trans.Position, tempWinnerPos, 3f, u);
            if (winnerPlayerControl is null && SessionManager.instance?.winnerRobots is { Count: > 0 } robots && !robots[0].IsDestroyed)
                winnerPlayerControl = robots[0].GetComponent<PlayerControl>();
            if (winnerPlayerControl is { IsDestroyed: false, targetTrans: { } target })
            {
                var look = target.Position - trans.Position;
                if (look.LengthSquared() > 1e-6f) trans.Rotation = Mathx.Slerp(trans.Rotation, Mathx.LookRotation(look), 8f * u);
            }
            else
            {
                trans.Rotation = Mathx.Slerp(trans.Rotation, winnerRot, 3f * u);
            }
            return;
        }

        trans.Position = Mathx.Ease(trans.Position, winnerPos, 3f, u);
        trans.Rotation = Mathx.Slerp(trans.Rotation, winnerRot, 3f * u);
    }
}
