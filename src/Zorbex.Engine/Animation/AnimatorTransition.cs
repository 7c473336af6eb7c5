namespace Zorbex.Engine.Animation;

/// <summary>A way out of a state (or from any state): when every condition holds, and, with an exit time, once the state has played that far.</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination) => Destination = destination;

    public string Destination { get; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state at which the transition may start.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds the cross-fade lasts.</summary>
    public float Duration { get; set; }

    /// <summary>From any state only: whether it may fire while already in its destination.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}
