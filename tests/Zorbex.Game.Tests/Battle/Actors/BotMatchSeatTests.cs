using Zorbex.Engine.Core;
using Zorbex.Game.Core.Record;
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
        while (match.State == GameState.WAIT_FOR_PLAY) match.Step();
        // Saves that may wait (taken scraps) wait while the battle is fought, and go when it ends.
        var record = UsrDbManager.instance!;
        Assert.True(record.battleHoldsSaves);
        match.RunToEnd(SessionManager.SkirmishLength + 60f);
        Assert.True(match.Ended);
        match.Step(); // the end's sequence runs in the frame after the battle's last
        Assert.False(record.battleHoldsSaves);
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
    // A match or two of the seat's: a seat that kills nobody in one match drops nothing there.
    [Fact]
    public void ThePlayersSeatUsesPowerUpsTheBotsAnswerAndItsKillsDropLootItTakes()
    {
        int used = 0, answers = 0, seen = 0, taken = 0;
        for (var seed = 7; seed < 10 && (used < 3 || answers < 1 || seen < 1 || taken < 1); seed++)
        {
            GameStatics.Reset();
            MatchStatics.Reset();
            using var match = new AllBotMatch(0, GameMode.SKIRMISH, seed);
            match.RunToEnd(SessionManager.SkirmishLength + 60f);
            Assert.True(match.Ended);
            used += match.Seat.PowerUpsUsed;
            answers += match.Seat.AnswersUsed;
            seen += match.Seat.LootSeen;
            taken += match.Seat.LootTaken;
        }
        Assert.True(used >= 3, $"{used} power-ups used");
        Assert.True(answers >= 1, $"{answers} answers used by the bots");
        Assert.True(seen >= 1 && taken >= 1, $"loot seen {seen}, taken {taken}");
    }
}
