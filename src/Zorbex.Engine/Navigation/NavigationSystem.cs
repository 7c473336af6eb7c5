using System.Numerics;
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
    private int _cellsLeft;
    // The search that ran out of the frame's cells, with its agent: it goes on in the next frame, before any other.
    private NavMeshAgent? _searching;
    private NavGrid.PathRun? _run;

    /// <summary>
    /// Path searches agents may run in one frame, the rest waiting in turn for the next frames: a dozen
    /// agents choosing new ways in the same frame would make it many times as long as the others.
    /// 0 (the default) sets no bound. A count, not a time, so a run repeats search for search.
    /// </summary>
    public int SearchesPerFrame { get; set; }

    /// <summary>
    /// Cells the agents' searches may open in one frame: one long way around a building opens tens of thousands. A
    /// search that has opened the frame's share goes on where it stopped in the next frame, before any other, and
    /// its agent walks on along its old path meanwhile; it finds the way it would have found at once. 0 (the
    /// default) sets no bound. A count, not a time, too.
    /// </summary>
    public int CellsPerFrame { get; set; }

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
        if (SearchesPerFrame <= 0 && CellsPerFrame <= 0) return true;
        if (_waiting.Count > 0 || _searching is not null) return false;
        return TakeBudget();
    }

    private void NewFrame()
    {
        var frame = Time.FrameCount;
        if (frame == _budgetFrame) return;
        _budgetFrame = frame;
        _searchesLeft = SearchesPerFrame;
        _cellsLeft = CellsPerFrame;
    }

    private bool TakeBudget()
    {
        NewFrame();
        if (SearchesPerFrame > 0 && _searchesLeft <= 0) return false;
        if (CellsPerFrame > 0 && _cellsLeft <= 0) return false;
        _searchesLeft--;
        return true;
    }

    internal void Wait(NavMeshAgent agent) => _waiting.Enqueue(agent);

    /// <summary>
    /// Begins <paramref name="agent"/>'s search in parts and runs it in what is left of the frame's cells: false when
    /// <paramref name="from"/> is off the walkable ground (no search). <paramref name="over"/> tells whether it
    /// ended here (<see cref="LayWay"/> then lays it) or goes on in the next frame.
    /// </summary>
    internal bool BeginSearch(NavMeshAgent agent, NavGrid grid, Vector3 from, Vector3 to, out bool over)
    {
        var run = _run is not null && grid.Fits(_run) ? _run : _run = grid.NewRun();
        over = true;
        if (!grid.BeginPath(from, to, run)) return false;
        _searching = agent;
        over = GoOn(run);
        if (over) _searching = null;
        return true;
    }

    /// <summary>Writes the way of the search in parts that just ended into <paramref name="path"/>.</summary>
    internal void LayWay(NavMeshPath path) => _run!.Grid!.EndPath(_run, path);

    private bool GoOn(NavGrid.PathRun run)
    {
        NewFrame();
        var cells = _cellsLeft;
        var over = run.Grid!.GoOn(run, ref cells);
        _cellsLeft = cells;
        return over;
    }

    public override void AfterUpdate()
    {
        // The search that ran out of cells goes on first, for an agent that still wants it. Over, it lays its way,
        // or, for a destination changed meanwhile, the agent searches again.
        if (_searching is { } agent)
        {
            var run = _run!;
            if (!agent.PathPending || !agent.IsActiveAndEnabled)
            {
                _searching = null;
            }
            else if (run.Grid != Grid)
            {
                _searching = null;
                Wait(agent);
            }
            else if (GoOn(run))
            {
                _searching = null;
                agent.SearchOver(run.To);
            }
        }
        // Then the waiting searches, oldest first, with what the frame has left.
        while (_waiting.Count > 0 && _searching is null)
        {
            var next = _waiting.Peek();
            if (next.PathPending && next.IsActiveAndEnabled)
            {
                if ((SearchesPerFrame > 0 || CellsPerFrame > 0) && !TakeBudget()) break;
                next.RunWaitingSearch();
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
        _searching = null;
        _run = null;
        Grid = null;
    }
}
