using Zorbex.Engine.Core;

namespace Zorbex.Engine.Navigation;

/// <summary>The runtime's walkable grid and agents; agents move once per frame after the frame hooks.</summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavMeshAgent> _agents = new();
    private MadeCount _agentsMade;
    // Room for every agent of a big match at once, so waiting allocates nothing.
    private readonly Queue<NavMeshAgent> _waiting = new(64);
    private int _budgetFrame = -1;
    private int _searchesLeft;

    /// <summary>
    /// Path searches agents may run in one frame, the rest waiting in turn for the next frames: a dozen
    /// agents choosing new ways in the same frame would make it many times as long as the others.
    /// 0 (the default) sets no bound. A count, not a time, so a run repeats search for search.
    /// </summary>
    public int SearchesPerFrame { get; set; }

    /// <summary>Agents whose search waits for its turn.</summary>
    public int WaitingSearches => _waiting.Count;

    public override int Order => 40;

    public NavGrid? Grid { get; set; }

    internal void Made() => _agentsMade.Made(_agents);

    internal void Gone() => _agentsMade.Gone();

    internal void Add(NavMeshAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Remove(NavMeshAgent a) => _agents.Remove(a);

    /// <summary>Takes one of this frame's searches; none while others wait for theirs.</summary>
    internal bool TrySearch()
    {
        if (SearchesPerFrame <= 0) return true;
        if (_waiting.Count > 0) return false;
        return TakeBudget();
    }

    private bool TakeBudget()
    {
        var frame = Time.FrameCount;
        if (frame != _budgetFrame)
        {
            _budgetFrame = frame;
            _searchesLeft = SearchesPerFrame;
        }
        if (_searchesLeft <= 0) return false;
        _searchesLeft--;
        return true;
    }

    internal void Wait(NavMeshAgent agent) => _waiting.Enqueue(agent);

    public override void AfterUpdate()
    {
        // The waiting searches first, oldest first, with what the frame has left.
        while (_waiting.Count > 0)
        {
            var agent = _waiting.Peek();
            if (agent.PathPending && agent.IsActiveAndEnabled)
            {
                if (SearchesPerFrame > 0 && !TakeBudget()) break;
                agent.RunWaitingSearch();
            }
            _waiting.Dequeue();
        }
        var dt = Time.DeltaTime;
        for (var i = 0; i < _agents.Count; i++)
            if (_agents[i].IsActiveAndEnabled) _agents[i].Step(dt);
    }

    public override void Shutdown()
    {
        _agents.Clear();
        _waiting.Clear();
        Grid = null;
    }
}
