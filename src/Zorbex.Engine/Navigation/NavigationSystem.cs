using Zorbex.Engine.Core;

namespace Zorbex.Engine.Navigation;

/// <summary>The runtime's walkable grid and agents; agents move once per frame after the frame hooks.</summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavMeshAgent> _agents = new();

    public override int Order => 40;

    public NavGrid? Grid { get; set; }

    internal void Add(NavMeshAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Remove(NavMeshAgent a) => _agents.Remove(a);

    public override void AfterUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < _agents.Count; i++)
            if (_agents[i].IsActiveAndEnabled) _agents[i].Step(dt);
    }

    public override void Shutdown()
    {
        _agents.Clear();
        Grid = null;
    }
}
