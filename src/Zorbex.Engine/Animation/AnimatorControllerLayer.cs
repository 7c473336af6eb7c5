namespace Zorbex.Engine.Animation;

/// <summary>A layer of states; later layers override earlier ones by their weight.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);

    public AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }

    public float DefaultWeight { get; set; } = 1f;

    /// <summary>Whether the IK pass runs for this layer.</summary>
    public bool IKPass { get; set; }

    public string? DefaultState { get; set; }

    public IReadOnlyDictionary<string, AnimatorState> States => _states;

    // The table itself for the animator, whose walk over it on every enable must box no enumerator.
    internal Dictionary<string, AnimatorState> StateTable => _states;

    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState(name, clip);
        _states[name] = state;
        DefaultState ??= name;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }
}
