namespace Zorbex.Engine.Animation;

/// <summary>The definition an animator plays: parameters with defaults, and layers of states.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, (AnimatorParameterType Type, float Default)> _parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public List<AnimatorControllerLayer> Layers { get; } = new();

    public IReadOnlyDictionary<string, (AnimatorParameterType Type, float Default)> Parameters => _parameters;

    // The same, walked without boxing an enumerator (an animator coming back takes every default again).
    internal Dictionary<string, (AnimatorParameterType Type, float Default)> ParameterTable => _parameters;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        _parameters[name] = (type, defaultValue);
        return this;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var layer = new AnimatorControllerLayer(name);
        if (Layers.Count > 0) layer.DefaultWeight = 0f;
        Layers.Add(layer);
        return layer;
    }
}
