using Zorbex.Engine.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Match;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>
/// The player's seat in an all-bot match is one more bot of its team: the split between the teams means
/// something only when no side carries a robot that cannot fight.
/// </summary>
public sealed class BotMatchSeatTests : IDisposable
{
    public BotMatchSeatTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
    }

    public void Dispose()
    {
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    [Fact]
    public void ThePlayersSeatFightsOnABotsFooting()
    {
        using var match = new AllBotMatch(0, GameMode.SKIRMISH, seed: 7);
        match.RunToEnd(SessionManager.SkirmishLength + 60f);
        Assert.True(match.Ended);
        var players = match.Players.ToList();
        var me = Assert.Single(players, p => p.isMyPlayer);
        var bots = players.Where(p => p.isAI).ToList();
        Assert.Equal(6, players.Count(p => p.team == 1));
        Assert.Equal(6, players.Count(p => p.team == 2));

        // A bot's record: the same factors as the match's bots, and guns.
        var seat = me.lastSpawnedRobot;
        Assert.NotNull(seat);
        Assert.NotEmpty(seat.gs);
        var bot = bots[0].lastSpawnedRobot!;
        Assert.Equal(bot.aD, seat.aD);
        Assert.Equal(bot.aH, seat.aH);

        // And it fights like one: a robot whose fire the idle battle controls hold off hits next to nothing.
        var botMean = bots.Average(p => p.damage);
        Assert.True(botMean > 0);
        Assert.True(me.damage > botMean / 10, $"the seat dealt {me.damage}, a bot {botMean:0} on average");
    }

    // Regression: no all-bot match ever dropped loot (no loot chance without a server's values) or saw a power-up.
    [Fact]
    public void ThePlayersSeatUsesPowerUpsTheBotsAnswerAndItsKillsDropLootItTakes()
    {
        using var match = new AllBotMatch(0, GameMode.SKIRMISH, seed: 7);
        match.RunToEnd(SessionManager.SkirmishLength + 60f);
        Assert.True(match.Ended);
        var seat = match.Seat;
        Assert.True(seat.PowerUpsUsed >= 3, $"{seat.PowerUpsUsed} power-ups used");
        Assert.True(seat.AnswersUsed >= 1, $"{seat.AnswersUsed} answers used by the bots");
        Assert.True(seat.LootSeen >= 1 && seat.LootTaken >= 1, $"loot seen {seat.LootSeen}, taken {seat.LootTaken}");
    }
}
