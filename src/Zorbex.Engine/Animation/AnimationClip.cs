namespace Zorbex.Engine.Animation;

/// <summary>
/// A procedural clip: curves on transforms found by path under the animator's object ("" is the
/// object itself), curves that set animator float parameters (read by code as "LeftFootCurve"), and
/// events. Position curves on the object itself are root motion when the animator applies it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<(string Path, AnimatedProperty Property, AnimationCurve Curve)> _curves = new();
    private readonly List<(string Parameter, AnimationCurve Curve)> _parameterCurves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip must last longer than 0 s.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; set; }

    public IReadOnlyList<(string Path, AnimatedProperty Property, AnimationCurve Curve)> Curves => _curves;

    public IReadOnlyList<(string Parameter, AnimationCurve Curve)> ParameterCurves => _parameterCurves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _curves.RemoveAll(c => c.Path == path && c.Property == property);
        _curves.Add((path, property, curve));
        return this;
    }

    public AnimationClip SetParameterCurve(string parameter, AnimationCurve curve)
    {
        _parameterCurves.RemoveAll(c => c.Parameter == parameter);
        _parameterCurves.Add((parameter, curve));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        if (e.Time < 0f || e.Time > Length) throw new ArgumentOutOfRangeException(nameof(e), $"Event '{e.FunctionName}' at {e.Time} s is outside the {Length} s clip.");
        _events.Add(e);
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, int intParameter = 0) =>
        AddEvent(new AnimationEvent(time, functionName) { IntParameter = intParameter });
}
