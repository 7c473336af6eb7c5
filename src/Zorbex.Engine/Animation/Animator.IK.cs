/*
 * Bends the posed skeleton towards targets that behaviours set for hands, feet, hips and gaze. The
 * setters only store values; RunIK, which Evaluate calls after SamplePose, lets the behaviours set
 * them and then applies them, once for each layer with an IK pass. Order matters there: hips, then
 * look, then limbs, so each limb is solved from where the body ended up. RunIK leaves goals,
 * weights and look settings as they are, so they carry over to later layers and frames, while the
 * body position lasts for one layer's pass.
 */
using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Animation;

public sealed partial class Animator
{
    private struct IKGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    /// <summary>
    /// Indexed by the goal's enum value, so its length must match the loop over goals in RunIK.
    /// </summary>
    [KeptOnReuse] private IKGoal[] _goals = new IKGoal[4];
    // Counted once: asking the enum for its values makes a new array each time, one per animator copied at a spawn.
    private static readonly int s_boneCount = Enum.GetValues<HumanBone>().Length;
    /// <summary>
    /// Indexed by the bone's enum value, which therefore has to stay within 0 to s_boneCount - 1.
    /// An unmapped bone is null, and the code that uses it skips it or falls back to the animator's
    /// transform.
    /// </summary>
    [KeptOnReuse] private Transform?[] _bones = new Transform?[s_boneCount];
    private Vector3? _lookAt;
    private float _lookWeight, _lookBody, _lookHead = 1f, _lookEyes, _lookClamp = 0.5f;
    private Vector3? _bodyPosition;
    private bool _inIK;

    /// <summary>Maps a bone of the IK pass to a transform of the model.</summary>
    public void SetBone(HumanBone bone, Transform? transform) => _bones[(int)bone] = transform;

    public Transform? GetBoneTransform(HumanBone bone) => _bones[(int)bone];

    /// <summary>
    /// Has no effect on the limb until its position weight is above 0.
    /// </summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goals[(int)goal].Position = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = Mathx.Clamp01(weight);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = Mathx.Clamp01(weight);

    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].PositionWeight;

    /// <summary>The goal set this pass, or (with no weight) where the animated limb end is.</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal)
    {
        var g = _goals[(int)goal];
        if (g.PositionWeight > 0f) return g.Position;
        return Chain(goal).End?.Position ?? Transform.Position;
    }

    public Quaternion GetIKRotation(AvatarIKGoal goal)
    {
        var g = _goals[(int)goal];
        if (g.RotationWeight > 0f) return g.Rotation;
        return Chain(goal).End?.Rotation ?? Transform.Rotation;
    }

    public void SetLookAtPosition(Vector3 position) => _lookAt = position;

    /// <summary>Look-at weights: overall, body, head, eyes, and clamp (0 free .. 1 no turn; 0.5 allows 90°).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _lookWeight = Mathx.Clamp01(weight);
        _lookBody = Mathx.Clamp01(bodyWeight);
        _lookHead = Mathx.Clamp01(headWeight);
        _lookEyes = Mathx.Clamp01(eyesWeight);
        _lookClamp = Mathx.Clamp01(clampWeight);
    }

    /// <summary>The pelvis position: read any time, set in the IK pass to move the hips (feet goals are solved after).</summary>
    public Vector3 BodyPosition
    {
        get => _bones[(int)HumanBone.Hips]?.Position ?? Transform.Position;
        set
        {
            // Ignored outside the pass. Within it the value is only stored, so the getter still
            // gives the old hips position until the callbacks are done.
            if (_inIK) _bodyPosition = value;
        }
    }

    public Quaternion BodyRotation => _bones[(int)HumanBone.Hips]?.Rotation ?? Transform.Rotation;

    /// <summary>
    /// Upper, middle and end bone of the goal's limb, any of which may be null; a goal not named
    /// here gets the right arm.
    /// </summary>
    private (Transform? Upper, Transform? Lower, Transform? End) Chain(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => (_bones[(int)HumanBone.LeftUpperLeg], _bones[(int)HumanBone.LeftLowerLeg], _bones[(int)HumanBone.LeftFoot]),
        AvatarIKGoal.RightFoot => (_bones[(int)HumanBone.RightUpperLeg], _bones[(int)HumanBone.RightLowerLeg], _bones[(int)HumanBone.RightFoot]),
        AvatarIKGoal.LeftHand => (_bones[(int)HumanBone.LeftUpperArm], _bones[(int)HumanBone.LeftLowerArm], _bones[(int)HumanBone.LeftHand]),
        _ => (_bones[(int)HumanBone.RightUpperArm], _bones[(int)HumanBone.RightLowerArm], _bones[(int)HumanBone.RightHand]),
    };

    private void RunIK()
    {
        for (var layer = 0; layer < _layers.Length; layer++)
        {
            if (!_layers[layer].Def.IKPass) continue;
            // Opens the BodyPosition setter for the callbacks below. A callback that throws is
            // reported and the loop goes on, so the flag is still cleared and the goals are still
            // solved.
            _inIK = true;
            _bodyPosition = null;
            var components = GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || b.DestroyRequested) continue;
                try { b.OnAnimatorIK(layer); }
                catch (Exception e) { GameObject.Runtime.ReportException(e, b, "OnAnimatorIK"); }
            }
            _inIK = false;
            // The hips move before the limbs are solved, so feet with goals stay on them while the
            // body shifts.
            if (_bodyPosition is { } body && _bones[(int)HumanBone.Hips] is { } hips) hips.Position = body;
            if (_lookAt is { } target && _lookWeight > 0f) LookAt(target);
            for (var g = 0; g < 4; g++) Solve((AvatarIKGoal)g);
        }
    }

    private void LookAt(Vector3 target)
    {
        // Clamp 0 gives 180°, 0.5 gives 90° and 1 gives 0°, which holds the look direction to the
        // body's facing.
        var maxAngle = (1f - _lookClamp) * 180f;
        void Turn(Transform? bone, float weight)
        {
            if (bone is null || weight <= 0f) return;
            var want = target - bone.Position;
            // A target on the bone itself gives no direction to turn to.
            if (want.LengthSquared() < 1e-8f) return;
            var forward = bone.Forward;
            var root = Transform.Forward;
            // Clamp the look direction to a cone around the body's facing.
            var angle = Mathx.Angle(root, want);
            // Takes only the allowed share of the turn from the facing to the target: at 120° with
            // a limit of 90°, the share is 0.75.
            if (angle > maxAngle && angle > 0f) want = Vector3.Transform(root, Mathx.Slerp(Quaternion.Identity, Mathx.FromToRotation(root, want), maxAngle / angle));
            var turn = Mathx.FromToRotation(forward, want);
            // The turn is in world space, so it goes on the left of the bone's rotation.
            bone.Rotation = Mathx.Slerp(Quaternion.Identity, turn, weight * _lookWeight) * bone.Rotation;
        }
        // Spine before head: the head then measures its own turn from where the spine has carried
        // it.
        Turn(_bones[(int)HumanBone.Spine], _lookBody);
        Turn(_bones[(int)HumanBone.Head], MathF.Max(_lookHead, _lookEyes));
    }

    // Two-bone solve: bend the middle joint until the limb is as long as the reach, then swing the
    // upper bone to point the limb at the goal. Straight limbs bend about the body's right axis.
    private void Solve(AvatarIKGoal goal)
    {
        var g = _goals[(int)goal];
        var (upper, lower, end) = Chain(goal);
        // A limb with an unmapped bone is skipped whole, its rotation goal included.
        if (upper is null || lower is null || end is null) return;
        if (g.PositionWeight > 0f)
        {
            var a = upper.Position;
            var b = lower.Position;
            var c = end.Position;
            // The weight blends the target, not the joint angles: at 0.5 the limb reaches for the
            // point halfway between its animated end and the goal.
            var t = Vector3.Lerp(c, g.Position, g.PositionWeight);
            var lab = Vector3.Distance(a, b);
            var lbc = Vector3.Distance(b, c);
            // A bone of no length would make the division below fail.
            if (lab > 1e-5f && lbc > 1e-5f)
            {
                // Keeps the three lengths a real triangle. Two bones of 0.4 with a target 1.0 away
                // reach 0.7999, just short of straight.
                var reach = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(lab - lbc) + 1e-4f, lab + lbc - 1e-4f);
                var now = AngleAt(a - b, c - b);
                // Law of cosines for the angle at the middle joint. Bones of 1 and 1 with a reach
                // of √2 give a cosine of 0, so 90°; if the joint now stands at 120°, it turns by
                // -30°.
                var want = MathF.Acos(Math.Clamp((lab * lab + lbc * lbc - reach * reach) / (2f * lab * lbc), -1f, 1f)) * Mathx.Rad2Deg;
                var axis = Vector3.Cross(a - b, c - b);
                axis = axis.LengthSquared() < 1e-10f ? Transform.Right : Vector3.Normalize(axis);
                lower.Rotation = Mathx.AngleAxis(want - now, axis) * lower.Rotation;
                // Reads the end's position again, because bending the lower bone has just moved
                // it; the value in c is out of date here.
                upper.Rotation = Mathx.FromToRotation(end.Position - a, t - a) * upper.Rotation;
            }
        }
        // Comes last because turning the upper and lower bones also turns the end. It needs no
        // position weight.
        if (g.RotationWeight > 0f) end.Rotation = Mathx.Slerp(end.Rotation, g.Rotation, g.RotationWeight);
    }

    private static float AngleAt(Vector3 u, Vector3 v) => Mathx.Angle(u, v);
}
