/*
 * Blends the layers' clips into one local pose and writes it to the transforms, and moves the
 * object by root motion. Evaluate calls SamplePose after the layers have advanced. For each layer
 * it samples the current clip, mixed with the incoming one during a fade, and Put gathers the
 * values in _pose, later layers over earlier ones. The transforms are written only after the last
 * layer, while MoveRoot shifts the object directly during layer 0.
 */
using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Animation;

public sealed partial class Animator
{
    private struct PoseEntry
    {
        public Vector3 Position;
        public Vector3 Euler;
        public Vector3 Scale;
        /// <summary>
        /// Channels a curve has touched: 1 position, 2 rotation, 4 scale. The others are not
        /// written back.
        /// </summary>
        public byte Set;
    }

    /// <summary>
    /// Paths that found nothing are kept as null too, so a child added later under such a path
    /// stays unbound until the bindings are cleared, as when the controller is set.
    /// </summary>
    [KeptOnReuse] private Dictionary<string, Transform?> _bindings = new(StringComparer.Ordinal);
    [KeptOnReuse] private Dictionary<Transform, PoseEntry> _pose = new(ReferenceEqualityComparer.Instance);
    private List<Transform> _posed = new();

    /// <summary>How far root motion moved the object in the last frame (world).</summary>
    public Vector3 DeltaPosition { get; private set; }

    private Transform? Bind(string path)
    {
        if (!_bindings.TryGetValue(path, out var t))
        {
            t = path.Length == 0 ? Transform : Transform.Find(path);
            _bindings[path] = t;
        }
        return t is not null && !t.IsDestroyed ? t : null;
    }

    /// <summary>
    /// At 5 s, a 2 s clip is sampled at 1 s when it loops and at 2 s when it doesn't.
    /// </summary>
    private static float ClipTime(AnimationClip clip, float time) =>
        clip.Loop ? Mathx.Repeat(time, clip.Length) : Math.Clamp(time, 0f, clip.Length);

    private void SamplePose(float dt)
    {
        _pose.Clear();
        _posed.Clear();
        DeltaPosition = Vector3.Zero;
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            // The base layer poses at full weight whatever its Weight says.
            var weight = i == 0 ? 1f : l.Weight;
            if (weight <= 0f || l.Current?.Clip is not { } clip) continue;
            // The floor on the duration avoids dividing by zero; 0.1 s into a 0.4 s fade gives
            // 0.25.
            var fade = l.Next is null ? 0f : Mathx.Clamp01(l.FadeElapsed / MathF.Max(l.FadeDuration, 1e-6f));
            var nextClip = l.Next?.Clip;
            var t = ClipTime(clip, l.Time);
            // Indexed: a foreach over the read-only list would box its enumerator every frame.
            var curves = clip.Curves;
            for (var ci = 0; ci < curves.Count; ci++)
            {
                var (path, prop, curve) = curves[ci];
                var value = curve.Evaluate(t);
                // A curve both clips have is mixed by the fade before the layer's weight applies,
                // angles through LerpAngle. One that only the outgoing clip has keeps its full
                // value until the fade ends.
                if (nextClip is not null && FindCurve(nextClip, path, prop) is { } nc)
                    value = prop is >= AnimatedProperty.RotationX and <= AnimatedProperty.RotationZ
                        ? Mathx.LerpAngle(value, nc.Evaluate(ClipTime(nextClip, l.NextTime)), fade)
                        : Mathx.LerpUnclamped(value, nc.Evaluate(ClipTime(nextClip, l.NextTime)), fade);
                // MoveRoot uses these curves instead; posing them as well would apply the motion
                // twice. The test relies on the position members coming first in the enum.
                if (i == 0 && path.Length == 0 && ApplyRootMotion && prop <= AnimatedProperty.PositionZ) continue;
                Put(path, prop, value, weight);
            }
            if (nextClip is not null)
            {
                // Curves only the incoming clip has fade in from the pose as it stands.
                var nextCurves = nextClip.Curves;
                for (var ci = 0; ci < nextCurves.Count; ci++)
                {
                    var (path, prop, curve) = nextCurves[ci];
                    if (FindCurve(clip, path, prop) is not null) continue;
                    if (i == 0 && path.Length == 0 && ApplyRootMotion && prop <= AnimatedProperty.PositionZ) continue;
                    Put(path, prop, curve.Evaluate(ClipTime(nextClip, l.NextTime)), weight * fade);
                }
            }
            var paramCurves = clip.ParameterCurves;
            // Written as sampled, with no layer weight or fade, so a later layer wins. Transitions
            // were already checked this frame and see the values in the next.
            for (var ci = 0; ci < paramCurves.Count; ci++) _values[paramCurves[ci].Parameter] = paramCurves[ci].Curve.Evaluate(t);
            if (i == 0 && ApplyRootMotion) MoveRoot(clip, l.Time, dt * SpeedOf(l.Current));
        }
        // Each transform is written once, after all layers have been mixed.
        foreach (var tr in _posed)
        {
            var e = _pose[tr];
            if ((e.Set & 1) != 0) tr.LocalPosition = e.Position;
            if ((e.Set & 2) != 0) tr.LocalRotation = Mathx.Euler(e.Euler);
            if ((e.Set & 4) != 0) tr.LocalScale = e.Scale;
        }
    }

    /// <summary>
    /// SetCurve keeps one curve per path and property, so the first match is the only one.
    /// </summary>
    private static AnimationCurve? FindCurve(AnimationClip clip, string path, AnimatedProperty prop)
    {
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
            if (curves[i].Property == prop && curves[i].Path == path) return curves[i].Curve;
        return null;
    }

    private void Put(string path, AnimatedProperty prop, float value, float weight)
    {
        var t = Bind(path);
        if (t is null) return;
        // The first touch in a frame starts from the transform's present local values, which also
        // fill the axes no curve drives.
        if (!_pose.TryGetValue(t, out var e))
        {
            e = new PoseEntry { Position = t.LocalPosition, Euler = t.LocalEulerAngles, Scale = t.LocalScale };
            _posed.Add(t);
        }
        // Relies on the enum's order, three axes per channel: RotationY is 4, so axis 1 of channel
        // 1.
        var axis = (int)prop % 3;
        switch ((int)prop / 3)
        {
            case 0:
                // With 2 from the base layer, a layer at weight 0.25 with value 6 gives 3.
                e.Position = With(e.Position, axis, Mathx.LerpUnclamped(Get(e.Position, axis), value, weight));
                e.Set |= 1;
                break;
            case 1:
                e.Euler = With(e.Euler, axis, Mathx.LerpAngle(Get(e.Euler, axis), value, weight));
                e.Set |= 2;
                break;
            default:
                e.Scale = With(e.Scale, axis, Mathx.LerpUnclamped(Get(e.Scale, axis), value, weight));
                e.Set |= 4;
                break;
        }
        // The entry is a struct, so the changed copy has to be stored back.
        _pose[t] = e;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value) =>
        axis == 0 ? v with { X = value } : axis == 1 ? v with { Y = value } : v with { Z = value };

    // The root's curves, sampled before and after this frame's step, move the object instead of posing it.
    private void MoveRoot(AnimationClip clip, float time, float step)
    {
        if (step == 0f) return;
        var x = FindCurve(clip, "", AnimatedProperty.PositionX);
        var y = FindCurve(clip, "", AnimatedProperty.PositionY);
        var z = FindCurve(clip, "", AnimatedProperty.PositionZ);
        if (x is null && y is null && z is null) return;
        // An axis without a curve counts as 0 and adds no motion.
        Vector3 At(float t) => new(x?.Evaluate(t) ?? 0f, y?.Evaluate(t) ?? 0f, z?.Evaluate(t) ?? 0f);
        var before = time - step;
        Vector3 local;
        // Across the loop's seam, adds the way to the clip's end and the way from its start. For a
        // 1 s clip moving 0 to 2, a step from 0.9 to 1.1 gives 2 - 1.8 + 0.2 - 0 = 0.4; a plain
        // difference would jump back by 1.6.
        if (clip.Loop && MathF.Floor(before / clip.Length) != MathF.Floor(time / clip.Length))
            local = At(clip.Length) - At(ClipTime(clip, before)) + At(ClipTime(clip, time)) - At(0f);
        else
            local = At(ClipTime(clip, time)) - At(ClipTime(clip, before));
        // Uses the rotation from before this frame's pose is written.
        DeltaPosition = Vector3.Transform(local, Transform.Rotation);
        Transform.Position += DeltaPosition;
    }
}
