using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Navigation;

namespace Zorbex.Engine.Tests.Navigation;

/// <summary>
/// Agents that all pick a new way in the same frame (a match's bots after a kill) used to search in that
/// frame, one search each; with a share per frame the rest wait in turn and no frame runs more than it. One
/// long search is cut in parts over frames by a share of cells.
/// </summary>
public class SearchBudgetTests
{
    private static (NavGrid Grid, List<NavMeshAgent> Agents) Agents(HeadlessHost host, int count)
    {
        var grid = NavFixture.Build();
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("bot " + i);
            go.Transform.Position = new Vector3(-16f + 2f * i, 0f, -10f);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.UpdatePosition = false;
            agents.Add(agent);
        }
        host.Step();
        return (grid, agents);
    }

    [Fact]
    public void Searches_beyond_the_frames_share_wait_in_turn_and_each_agent_gets_its_own_way()
    {
        using var host = new HeadlessHost();
        var (grid, agents) = Agents(host, 7);
        host.Runtime.GetSystem<NavigationSystem>().SearchesPerFrame = 2;
        var goal = new Vector3(10f, 0f, 6f);
        var searches = grid.Searches;

        // All in one frame, and the ones still waiting asked again for the same place: no second turn.
        foreach (var agent in agents) agent.SetDestination(goal);
        foreach (var agent in agents) agent.SetDestination(goal);
        Assert.Equal(searches + 2, grid.Searches);
        Assert.Equal([false, false, true, true, true, true, true], agents.Select(a => a.PathPending));

        var perFrame = new List<long>();
        while (agents.Any(a => a.PathPending))
        {
            var before = grid.Searches;
            host.Step();
            perFrame.Add(grid.Searches - before);
            Assert.True(perFrame.Count < 10, "the waiting searches never ran");
        }
        // Oldest first, two a frame, one search each.
        Assert.Equal([2L, 2L, 1L], perFrame);
        foreach (var agent in agents)
        {
            Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
            Assert.Equal(0f, Vector3.Distance(agent.Path.Corners[^1], goal), 2);
        }
    }

    [Fact]
    public void A_waiting_agent_searches_for_its_latest_destination_and_a_disabled_one_drops_its_turn()
    {
        using var host = new HeadlessHost();
        var (grid, agents) = Agents(host, 3);
        host.Runtime.GetSystem<NavigationSystem>().SearchesPerFrame = 1;
        agents[0].SetDestination(new Vector3(10f, 0f, 6f));
        agents[1].SetDestination(new Vector3(10f, 0f, 6f));
        agents[2].SetDestination(new Vector3(10f, 0f, 6f));
        // The second changes its mind while it waits; the third goes away.
        var later = new Vector3(-4f, 0f, -16f);
        agents[1].SetDestination(later);
        agents[2].Enabled = false;
        var searches = grid.Searches;

        host.RunFrames(3);

        Assert.Equal(searches + 1, grid.Searches);
        Assert.False(agents[1].PathPending);
        Assert.Equal(0f, Vector3.Distance(agents[1].Path.Corners[^1], later), 2);
        Assert.False(agents[2].PathPending);
        Assert.Equal(0, host.Runtime.GetSystem<NavigationSystem>().WaitingSearches);
    }

    [Fact]
    public void A_search_that_opens_the_frames_cells_goes_on_in_the_next_frames_and_lays_the_way_a_search_at_once_finds()
    {
        using var host = new HeadlessHost();
        var (grid, agents) = Agents(host, 3);
        var nav = host.Runtime.GetSystem<NavigationSystem>();
        nav.CellsPerFrame = 60;
        // Around the long wall: hundreds of cells.
        var goal = new Vector3(10f, 0f, 6f);
        var atOnce = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(agents[0].NextPosition, goal, NavMesh.AllAreas, atOnce));
        var searches = grid.Searches;

        Assert.True(agents[0].SetDestination(goal));
        agents[1].SetDestination(goal);
        agents[2].SetDestination(goal);
        // The first ran out of cells; the others wait behind it; one that changes its mind and one that goes away
        // while it searches are heard when it is over.
        Assert.Equal(searches + 1, grid.Searches);
        Assert.All(agents, a => Assert.True(a.PathPending));
        Assert.False(agents[0].HasPath);
        var frames = 0;
        while (agents[0].PathPending)
        {
            host.Step();
            Assert.True(++frames < 100, "the search never ended");
            if (frames == 1) agents[1].SetDestination(new Vector3(-4f, 0f, -16f));
            if (frames == 1) agents[2].Enabled = false;
        }
        Assert.True(frames > 2);
        Assert.Equal(atOnce.Status, agents[0].PathStatus);
        Assert.Equal(atOnce.Corners.Length, agents[0].Path.Corners.Length);
        for (var i = 0; i < atOnce.Corners.Length; i++) Assert.Equal(0f, Vector3.Distance(atOnce.Corners[i], agents[0].Path.Corners[i]), 3);

        while (agents[1].PathPending)
        {
            host.Step();
            Assert.True(++frames < 200, "the waiting search never ended");
        }
        Assert.Equal(0f, Vector3.Distance(agents[1].Path.Corners[^1], new Vector3(-4f, 0f, -16f)), 2);
        Assert.False(agents[2].PathPending);
        Assert.Equal(0, nav.WaitingSearches);
    }

    [Fact]
    public void Without_a_share_every_search_runs_at_once()
    {
        using var host = new HeadlessHost();
        var (grid, agents) = Agents(host, 5);
        var searches = grid.Searches;
        foreach (var agent in agents) Assert.True(agent.SetDestination(new Vector3(10f, 0f, 6f)));
        Assert.Equal(searches + 5, grid.Searches);
        Assert.All(agents, a => Assert.False(a.PathPending));
    }
}
