namespace Zorbex.Engine.Animation;

/// <summary>A named state of a layer: its clip, speed and the behaviours told when it is entered and left.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, if any.</summary>
    public string? SpeedParameter { get; set; }

    public string Tag { get; set; } = "";

    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Behaviours of this state (shared by every animator using the controller, as their callbacks get the animator).</summary>
    public List<StateMachineBehaviour> Behaviours { get; } = new();

    public float Length => Clip?.Length ?? 1f;

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }
}
