using Zorbex.Engine.Core;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Match;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>An all-bot match is a function of its seed: played again in the same process it does the same, frame for frame.</summary>
public sealed class BotMatchRepeatTests : IDisposable
{
    public BotMatchRepeatTests()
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
    /// The second match starts where the first left the process: its object ids counted on, its wall clock run on
    /// (the first match took real seconds to load), nothing reset in between. Either one, read by the match, shifts
    /// the battle's start or a shot's spread, and the two part within seconds.
    /// </summary>
    [Fact]
    public void The_same_seed_twice_in_one_process_plays_the_same_match_and_another_seed_another()
    {
        var first = BotMatchTrace.Record(0, seed: 5, battleSeconds: 60f);
        var again = BotMatchTrace.Record(0, seed: 5, battleSeconds: 60f);
        var other = BotMatchTrace.Record(0, seed: 6, battleSeconds: 60f);

        // A fight, not robots standing still: the same trace of a match where nothing happens would prove little.
        Assert.Equal(60 * AllBotMatch.FramesPerSecond, first.Count);
        Assert.DoesNotContain("kills 0-0", first[^1]);
        var at = BotMatchTrace.FirstDifference(first, again);
        Assert.True(at < 0, at < 0 ? "" : $"frame {at}:\n{first.ElementAtOrDefault(at)}\n{again.ElementAtOrDefault(at)}");
        Assert.True(BotMatchTrace.FirstDifference(first, other) >= 0);
    }
}
