/*
 * Raises a session player's kill count step by step and checks the badges it collects, with the
 * game's and the match's statics reset first.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Match;

namespace Zorbex.Game.Tests.Progress;

public sealed class ChallengeBattleReportTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ChallengeBattleReportTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
    }

    public void Dispose()
    {
        _host.Dispose();
        MatchStatics.Reset();
    }

    [Fact]
    public void AKillStreakEarnsTheBadgeOfEachLength()
    {
        var players = new GameObject("players").AddComponent<SessionPlayerManager>();
        var me = new SessionPlayerManager.SessionPlayer(players) { isDummy = true };
        // The first kill earns nothing, so seven kills give six badges, the last two landing in
        // the same slot: 1+1+1+1+2.
        for (var i = 1; i <= 7; i++) me.killCount = i;
        // Kills 2, 3, 4, 5 earn double, triple, hunter, destroyer; 6 and 7 unstoppable.
        Assert.Equal(new[] { 1, 1, 1, 1, 2 }, me.killBadges);
    }
}
