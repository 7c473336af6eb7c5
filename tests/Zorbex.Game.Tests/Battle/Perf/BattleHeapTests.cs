using Zorbex.Engine.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Actors;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Match;

namespace Zorbex.Game.Tests.Battle.Perf;

/// <summary>What the arena's load leaves on the heap when the battle starts.</summary>
public sealed class BattleHeapTests : IDisposable
{
    public BattleHeapTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    public void Dispose()
    {
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    /// <summary>
    /// The load's objects, the arena's and the robots' made during the countdown, are in the oldest generation by
    /// the first battle frame: left young, the battle's first collections would copy them there in the middle of a
    /// frame, tens of milliseconds in a robot's respawn.
    /// </summary>
    [Theory]
    [InlineData(0, GameMode.SKIRMISH)]
    [InlineData(1, GameMode.ASSAULT)]
    public void The_battle_starts_with_the_arena_s_load_in_the_oldest_generation(int stage, GameMode mode)
    {
        using var match = new AllBotMatch(stage, mode, 7);
        while (match.State == GameState.WAIT_FOR_PLAY) match.Step();

        var robots = match.Players.Select(p => p.pControl).OfType<object>().ToList();
        Assert.NotEmpty(robots);
        var loaded = new List<(string What, object Value)>
        {
            ("the session", match.Session!),
            ("the spawner", SpawnManager.instance!),
        };
        loaded.AddRange(robots.Select((r, i) => ($"robot {i}", r)));
        var young = loaded.Where(o => GC.GetGeneration(o.Value) != GC.MaxGeneration).Select(o => $"{o.What}: gen {GC.GetGeneration(o.Value)}").ToList();
        Assert.True(young.Count == 0, string.Join("; ", young));
    }
}
