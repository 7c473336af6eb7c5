namespace Zorbex.Engine.Animation;

/// <summary>A value over time through keyframes, eased (smooth) or straight between them, held before the first and after the last.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>When true (the default) values ease in and out of each key (cubic with flat tangents at ends).</summary>
    public bool Smooth { get; init; } = true;

    public IReadOnlyList<Keyframe> Keys => _keys;

    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1)) { Smooth = false };

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>Even keys over [0, <paramref name="duration"/>] through <paramref name="values"/> (a loop when first equals last).</summary>
    public static AnimationCurve Through(float duration, params float[] values)
    {
        var keys = new Keyframe[values.Length];
        for (var i = 0; i < values.Length; i++) keys[i] = new Keyframe(values.Length == 1 ? 0f : duration * i / (values.Length - 1), values[i]);
        return new AnimationCurve(keys);
    }

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        var hi = 1;
        while (_keys[hi].Time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        var u = (time - a.Time) / (b.Time - a.Time);
        if (!Smooth) return a.Value + (b.Value - a.Value) * u;
        // Catmull-Rom tangents through the neighbours; flat at the ends.
        var span = b.Time - a.Time;
        var m0 = hi - 2 >= 0 ? (b.Value - _keys[hi - 2].Value) / (b.Time - _keys[hi - 2].Time) * span : 0f;
        var m1 = hi + 1 < _keys.Length ? (_keys[hi + 1].Value - a.Value) / (_keys[hi + 1].Time - a.Time) * span : 0f;
        var u2 = u * u;
        var u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * m1;
    }
}
