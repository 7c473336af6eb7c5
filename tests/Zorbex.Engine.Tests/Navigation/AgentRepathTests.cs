using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Navigation;

namespace Zorbex.Engine.Tests.Navigation;

/// <summary>
/// Robots that move themselves set their agent's next position every frame; that used to search the
/// whole path again each time, a full search per bot per frame.
/// </summary>
public class AgentRepathTests
{
    private static (NavGrid Grid, NavMeshAgent Agent) Bot(HeadlessHost host, Vector3 at)
    {
        var grid = NavFixture.Build();
        var go = new GameObject("bot");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        agent.Speed = 6f;
        host.Step();
        return (grid, agent);
    }

    [Fact]
    public void Setting_the_next_position_along_the_path_a_thousand_times_never_searches_again()
    {
        using var host = new HeadlessHost();
        var (grid, agent) = Bot(host, new Vector3(0f, 0f, -6f));
        var goal = new Vector3(2f, 0f, 6f);
        Assert.True(agent.SetDestination(goal));
        var searches = grid.Searches;

        for (var n = 0; n < 1000; n++)
        {
            // What a robot does: pull the agent back to just ahead of its body, a little off the line.
            var ahead = agent.NextPosition + new Vector3(n % 2 == 0 ? 0.4f : -0.4f, 0f, 0f);
            agent.NextPosition = ahead;
            if (n % 2 == 0) host.Step();
        }

        Assert.Equal(searches, grid.Searches);
        Assert.Equal(0f, Vector3.Distance(agent.NextPosition, goal), 0);
    }

    [Fact]
    public void An_agent_put_well_off_its_path_searches_once_per_interval_at_most_and_walks_on_from_there()
    {
        using var host = new HeadlessHost();
        var (grid, agent) = Bot(host, new Vector3(0f, 0f, -6f));
        var goal = new Vector3(2f, 0f, 6f);
        agent.SetDestination(goal);
        var searches = grid.Searches;

        // A thousand times in one frame, far from the path: no search at the setter, one once the
        // interval since the last search has passed.
        for (var n = 0; n < 1000; n++) agent.NextPosition = new Vector3(-15f + n % 3, 0f, -15f);
        Assert.Equal(searches, grid.Searches);
        host.RunSeconds(NavMeshAgent.RepathInterval + 0.05f);
        Assert.Equal(searches + 1, grid.Searches);
        // The new path starts where the agent was put (it walked on toward its old corner meanwhile).
        Assert.True(Vector3.Distance(agent.Path.Corners[0], new Vector3(-15f, 0f, -15f)) < 2f, $"starts at {agent.Path.Corners[0]}");
        searches = grid.Searches;

        // Knocked off every frame for a second of game time: a search per interval, not per frame.
        var frames = (int)MathF.Round(1f / host.FrameTime);
        for (var f = 0; f < frames; f++)
        {
            agent.NextPosition = new Vector3(f % 2 == 0 ? -15f : 15f, 0f, -15f);
            host.Step();
        }
        var made = grid.Searches - searches;
        Assert.InRange(made, 2, (int)MathF.Ceiling(1f / NavMeshAgent.RepathInterval) + 1);

        host.RunSeconds(10f);
        Assert.Equal(0f, Vector3.Distance(agent.NextPosition, goal), 0);
    }

    [Fact]
    public void The_same_destination_again_keeps_the_path_and_a_new_one_searches()
    {
        using var host = new HeadlessHost();
        var (grid, agent) = Bot(host, new Vector3(0f, 0f, -6f));
        agent.SetDestination(new Vector3(2f, 0f, 6f));
        host.RunSeconds(0.5f);
        var searches = grid.Searches;
        var remaining = agent.RemainingDistance;

        for (var n = 0; n < 100; n++) Assert.True(agent.SetDestination(new Vector3(2f, 0f, 6f)));
        Assert.Equal(searches, grid.Searches);
        Assert.Equal(remaining, agent.RemainingDistance, 3);

        agent.SetDestination(new Vector3(-3f, 0f, 12f));
        Assert.Equal(searches + 1, grid.Searches);
        agent.Warp(new Vector3(10f, 0f, -10f));
        agent.SetDestination(new Vector3(-3f, 0f, 12f));
        Assert.Equal(searches + 2, grid.Searches);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
    }
}
