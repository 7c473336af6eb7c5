/*
 * Steps animators frame by frame under a HeadlessHost and checks their events, state changes,
 * curve posing, root motion, foot IK and memory use. A test creates the host first, with a frame
 * length that puts clip times on known frames, then builds a controller from layers, states and
 * clips and attaches it to an object, often through Make. Receiver and StateLog record what the
 * animator calls. The expected numbers follow from frame count times frame length, so changing a
 * host's step or a clip's length changes them too.
 */
using System.Numerics;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;

namespace Zorbex.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Sits on the same object as the animator, whose clip events reach these methods by name. The
    /// logged frame count lets a test check when a call came as well as its order.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public readonly List<int> IKLayers = new();
        public Action<Animator>? IK;

        public void OnFire(int barrel) => Calls.Add($"OnFire({barrel})@{Time.FrameCount}");

        public void LegDown() => Calls.Add($"LegDown@{Time.FrameCount}");

        public int Shots;

        /// <summary>
        /// Only adds to a number, unlike the logging methods above, whose strings and list growth
        /// would show up in an allocation count.
        /// </summary>
        public void Shoot(int barrel) => Shots += barrel;

        protected internal override void OnAnimatorIK(int layerIndex)
        {
            // Records the layer first, then lets the test set its goals from inside the IK pass.
            IKLayers.Add(layerIndex);
            IK?.Invoke(GetComponent<Animator>()!);
        }
    }

    /// <summary>
    /// One instance can be attached to several states, which puts their enter and exit calls into a
    /// single ordered list.
    /// </summary>
    private sealed class StateLog : StateMachineBehaviour
    {
        public readonly List<string> Log = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add("enter " + stateInfo.Name);

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add("exit " + stateInfo.Name);
    }

    /// <summary>
    /// Runs no frame, so a test can still add children or bones to the object before its first
    /// step.
    /// </summary>
    private static (Animator Animator, Receiver Receiver) Make(AnimatorController controller)
    {
        var go = new GameObject("robot");
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, receiver);
    }

    // Frames of 1/8 s (exact in binary): frame n ends at clip time n/8; the first frame enters at 0.
    [Theory]
    [InlineData(false, new[] { "OnFire(2)@1", "LegDown@4", "OnFire(2)@8" })]
    // Looping, the end of one pass and the start of the next meet in the same frame.
    [InlineData(true, new[] { "OnFire(2)@1", "LegDown@4", "OnFire(2)@8", "OnFire(2)@8", "LegDown@12", "OnFire(2)@16", "OnFire(2)@16", "LegDown@20" })]
    public void Events_fire_once_per_pass_in_the_frame_their_time_is_reached(bool loop, string[] expected)
    {
        using var host = new HeadlessHost(0.125f);
        var clip = new AnimationClip("walk", 1f, loop).AddEvent(0f, "OnFire", 2).AddEvent(0.5f, "LegDown").AddEvent(1f, "OnFire", 2);
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Walk", clip);
        var (_, r) = Make(c);

        // Twenty frames reach 2.5 s: two and a half passes when looping, while the clip that does
        // not loop fires nothing after its end at frame 8.
        host.RunFrames(20);

        Assert.Equal(expected, r.Calls);
    }

    [Fact]
    public void Steady_events_allocate_nothing_once_bound()
    {
        using var host = new HeadlessHost(0.125f);
        // The clip lasts exactly one frame, so each frame completes a pass and fires Shoot(1)
        // once.
        var clip = new AnimationClip("fire", 0.125f, loop: true).AddEvent(0f, "Shoot", 1);
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Fire", clip);
        var (_, r) = Make(c);
        // Warm-up: binding and other first-use allocations happen here, outside the measurement.
        host.RunFrames(10);
        var shots = r.Shots;
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the events really fired during the measured frames; otherwise zero allocation
        // would prove nothing.
        Assert.Equal(50, r.Shots - shots);
    }

    // Its own type: the receivers are bound once per type, so no other test may have bound this one.
    private sealed class Reloader : Behaviour
    {
        public int Reloads;

        public void Reloaded(int rounds) => Reloads += rounds;
    }

    [Fact]
    public void An_events_receiver_is_bound_when_the_animator_is_set_up_so_its_first_call_allocates_nothing()
    {
        using var host = new HeadlessHost(0.125f);
        var clip = new AnimationClip("reload", 1f).AddEvent(0.5f, "Reloaded", 3);
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Reload", clip);
        var go = new GameObject("gun");
        var reloader = go.AddComponent<Reloader>();
        go.AddComponent<Animator>().Controller = c;
        host.RunFrames(2); // the state entered, its event still ahead

        // Two frames have reached 0.25 s. The next three reach 0.625 s and pass the event at 0.5 s
        // once, so this span holds the receiver's very first call.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, reloader.Reloads);
    }

    [Fact]
    public void Play_from_a_normalized_time_skips_earlier_events_and_reports_state()
    {
        using var host = new HeadlessHost(0.1f);
        var clip = new AnimationClip("fire", 2f).AddEvent(0.2f, "OnFire", 1).AddEvent(1.5f, "LegDown");
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        layer.AddState("Fire", clip);
        var (a, r) = Make(c);
        host.Step();
        // Half of a 2 s clip is 1 s, already past the event at 0.2 s. The new time can be read at
        // once, before another frame runs.
        a.Play("Fire", 0, 0.5f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        // Six frames add 0.6 s: 1.6 of 2 s is 0.8. The event at 1.5 s is reached in the fifth of
        // them, which is frame 6 because one step ran before Play.
        host.RunFrames(6);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        Assert.Equal(0.8f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(new[] { "LegDown@6" }, r.Calls);

        // At speed zero frames still run but clip time stands still.
        a.Speed = 0f;
        host.RunFrames(3);
        Assert.Equal(0.8f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        // A jump to the end shows the last pose without replaying the clip's events.
        a.Speed = 1f;
        a.Play("Fire", 0, 1f);
        host.RunFrames(2);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        // Still the one call from before: the jump passed over LegDown at 1.5 s without firing it
        // again.
        Assert.Single(r.Calls);
    }

    [Fact]
    public void Triggers_and_exit_times_move_between_states_with_enter_and_exit_callbacks()
    {
        using var host = new HeadlessHost(0.1f);
        var log = new StateLog();
        var c = new AnimatorController().AddParameter("isFire", AnimatorParameterType.Trigger).AddParameter("isDie", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var fire = layer.AddState("Fire", new AnimationClip("fire", 0.5f));
        layer.AddState("Die", new AnimationClip("die", 1f));
        // Idle and Fire share the log, so it also proves that a state's exit comes before the next
        // one's enter. Die is not logged.
        idle.Behaviours.Add(log);
        fire.Behaviours.Add(log);
        idle.AddTransition("Fire").When("isFire", AnimatorConditionMode.If);
        // This transition has no condition; clip time alone triggers it.
        fire.AddTransition("Idle").HasExitTime = true;
        layer.AddAnyStateTransition("Die").When("isDie", AnimatorConditionMode.If);
        var (a, _) = Make(c);

        host.RunFrames(3);
        a.SetTrigger("isFire");
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        Assert.False(a.GetTrigger("isFire"), "a used trigger is cleared");
        // Five frames of 0.1 s cover the 0.5 s fire clip, so the exit time is reached. With the
        // trigger used up, Idle does not go straight back to Fire.
        host.RunFrames(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(new[] { "enter Idle", "exit Idle", "enter Fire", "exit Fire", "enter Idle" }, log.Log);

        a.SetBool("isDie", true);
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Die"));
        host.RunFrames(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Die"), "any-state transitions do not re-enter their own state");
        // Setting a parameter the controller does not have must not throw.
        a.SetBool("unknown", true);
    }

    // A shield dome shown at once and faded late in battle: the fade's first play is the first time its
    // transforms are posed.
    [Fact]
    public void A_state_that_first_poses_new_transforms_in_battle_allocates_nothing()
    {
        using var host = new HeadlessHost(0.05f);
        var fade = new AnimationClip("fade", 0.15f);
        foreach (var axis in new[] { AnimatedProperty.ScaleX, AnimatedProperty.ScaleY, AnimatedProperty.ScaleZ })
        {
            fade.SetCurve("Body/dome", axis, AnimationCurve.Linear(0f, 4f, 0.15f, 0f));
            fade.SetCurve("ring", axis, AnimationCurve.Linear(0f, 2f, 0.15f, 0f));
        }
        var c = new AnimatorController().AddParameter("isDisable", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        // Shown has no clip, so the warm-up frames leave the dome and the ring unposed.
        layer.AddState("Shown");
        layer.AddState("Disable", fade);
        layer.DefaultState = "Shown";
        layer.AddAnyStateTransition("Disable").When("isDisable", AnimatorConditionMode.If);
        var go = new GameObject("shield");
        // The object names matter: the curves find their targets by the paths Body/dome and ring,
        // relative to the animator's object.
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        var dome = new GameObject("dome");
        dome.Transform.SetParent(body.Transform, false);
        new GameObject("ring").Transform.SetParent(go.Transform, false);
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;
        host.RunFrames(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Set inside the measured span, so the transition itself is counted along with the posing.
        animator.SetBool("isDisable", true);
        host.RunFrames(5);
        // Stored before the asserts, so that nothing they allocate is counted. Five frames make
        // 0.25 s, beyond the fade's 0.15 s, hence the final scale of 0.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0f, dome.Transform.LocalScale.X, 3);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Curves_pose_children_blend_layers_drive_parameters_and_root_motion()
    {
        using var host = new HeadlessHost(0.1f);
        // Per 1 s pass the arm turns 90 degrees, the animated object itself moves 2 along Z, and a
        // float parameter rises from 0 to 1.
        var walk = new AnimationClip("walk", 1f, loop: true)
            .SetCurve("Hips/Arm", AnimatedProperty.RotationX, AnimationCurve.Linear(0f, 0f, 1f, 90f))
            .SetCurve("", AnimatedProperty.PositionZ, AnimationCurve.Linear(0f, 0f, 1f, 2f))
            .SetParameterCurve("LeftFootCurve", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var aim = new AnimationClip("aim", 1f, loop: true).SetCurve("Hips/Arm", AnimatedProperty.RotationX, AnimationCurve.Constant(-40f));
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Walk", walk);
        c.AddLayer("Upper").AddState("Aim", aim);
        var (a, _) = Make(c);
        var hips = new GameObject("Hips");
        hips.Transform.SetParent(a.Transform, false);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(hips.Transform, false);
        a.ApplyRootMotion = true;

        host.RunFrames(5);
        // At 0.5 s each curve is halfway. The arm shows the walk's 45 degrees alone, so the second
        // layer has no weight until it is given some.
        Assert.Equal(45f, arm.Transform.LocalEulerAngles.X, 1);
        Assert.Equal(0.5f, a.GetFloat("LeftFootCurve"), 3);
        Assert.Equal(1f, a.Transform.Position.Z, 3);

        a.SetLayerWeight(1, 0.5f);
        host.Step();
        // At 0.6 s the walk gives 54 degrees; halfway to the aim's -40 is 7. DeltaAngle brings the
        // angle read back into the signed range before comparing.
        Assert.Equal(Mathx.LerpAngle(54f, -40f, 0.5f), Mathx.DeltaAngle(0f, arm.Transform.LocalEulerAngles.X), 1);

        // Across the loop the body keeps walking forward instead of jumping back.
        host.RunFrames(6);
        // Twelve frames make 1.2 s: one full pass of 2 plus 0.2 x 2 = 0.4.
        Assert.Equal(2.4f, a.Transform.Position.Z, 2);
        a.ApplyRootMotion = false;
        host.Step();
        // Without root motion the curve sets the position directly: at 1.3 s it is 0.3 into the
        // pass, giving 0.6 instead of the accumulated 2.6.
        Assert.Equal(0.6f, a.Transform.Position.Z, 2);
    }

    /// <summary>
    /// The hip is at height 2 and the leg is about 2 long. The first two goals lie about 1.8 and
    /// 1.5 from the hip, the last one 5 away.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f, 0.4f, true)]
    [InlineData(-0.4f, 0.6f, -0.2f, true)]
    [InlineData(0f, -3f, 0f, false)]
    public void A_foot_goal_is_reached_by_bending_the_knee(float x, float y, float z, bool reachable)
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController();
        c.AddLayer("Base").IKPass = true;
        c.Layers[0].AddState("Idle");
        var (a, r) = Make(c);
        var upper = new GameObject("thigh").Transform;
        upper.SetParent(a.Transform, false);
        upper.LocalPosition = new Vector3(0f, 2f, 0f);
        var lower = new GameObject("shin").Transform;
        lower.SetParent(upper, false);
        // The knee sits slightly forward of the line from hip to foot, so the leg is already bent
        // at rest; three points in a straight line would define no plane to bend in.
        lower.LocalPosition = new Vector3(0f, -1f, 0.05f);
        var foot = new GameObject("foot").Transform;
        foot.SetParent(lower, false);
        foot.LocalPosition = new Vector3(0f, -1f, -0.05f);
        a.SetBone(HumanBone.LeftUpperLeg, upper);
        a.SetBone(HumanBone.LeftLowerLeg, lower);
        a.SetBone(HumanBone.LeftFoot, foot);
        var goal = new Vector3(x, y, z);
        r.IK = an =>
        {
            an.SetIKPosition(AvatarIKGoal.LeftFoot, goal);
            an.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
        };
        // Measured in the rest pose, before the step: the solver may turn the bones but must not
        // stretch them.
        var thigh = Vector3.Distance(upper.Position, lower.Position);
        var shin = Vector3.Distance(lower.Position, foot.Position);

        host.Step();

        Assert.Equal(new[] { 0 }, r.IKLayers);
        Assert.Equal(thigh, Vector3.Distance(upper.Position, lower.Position), 3);
        Assert.Equal(shin, Vector3.Distance(lower.Position, foot.Position), 3);
        // An out-of-reach goal is judged by direction only: the foot must lie within about 2.6
        // degrees of the line from hip to goal.
        if (reachable) Assert.True(Vector3.Distance(foot.Position, goal) < 2e-3f, $"foot at {foot.Position}");
        else Assert.True(Vector3.Dot(Vector3.Normalize(foot.Position - upper.Position), Vector3.Normalize(goal - upper.Position)) > 0.999f);
        // The goal reads back as it was set, even when the foot could not get there.
        Assert.Equal(goal, a.GetIKPosition(AvatarIKGoal.LeftFoot));
    }
}
