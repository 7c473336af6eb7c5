using Zorbex.Engine.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Match;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>Whole matches of bots only, in each arena, with a fixed seed: they fight to the end by the rules.</summary>
public sealed class BotMatchTests : IDisposable
{
    public BotMatchTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
    }

    public void Dispose()
    {
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ASkirmishOfBotsRunsToTheClockWithKillsOnBothSides(int stage)
    {
        var result = BotMatchRun.Play(stage, GameMode.SKIRMISH, seed: 7);
        Assert.True(result.Ended, result.ToString());
        Assert.Equal(12, result.Robots);
        Assert.Equal(SessionManager.SkirmishLength, result.GameSeconds, 0.5f);
        Assert.True(result.KillsA > 0 && result.KillsB > 0, result.ToString());
        Assert.Empty(result.Errors);
    }

    [Fact]
    public void AnAssaultOfBotsEndsByACaptureOrByTheClock()
    {
        var result = BotMatchRun.Play(1, GameMode.ASSAULT, seed: 7);
        Assert.True(result.Ended, result.ToString());
        var captured = result.Result is SessionManager.GameResults.CAPTURED_ENEMY or SessionManager.GameResults.CAPTURED_FRIEND;
        Assert.True(captured || result.GameSeconds >= SessionManager.AssaultLength - 0.5f, result.ToString());
        Assert.True(result.KillsA + result.KillsB > 0, result.ToString());
        Assert.Empty(result.Errors);
    }
}
