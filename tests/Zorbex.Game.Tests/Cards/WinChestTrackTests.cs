/*
 * Checks the win track: wins inside a timed window earn chests at set targets, and an ended window
 * starts over. Tests set the counters on the fixture's UsrTable, call WinChestTrack.check through
 * Check, and read back the record, the returned result and the two save counters. Matches go in
 * through the manager's writeMatch, which reads RecordHooks.timeSynced, while check is told by its
 * own argument whether the clock is synced.
 */
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;

namespace Zorbex.Game.Tests.Cards;

public sealed class WinChestTrackTests : IDisposable
{
    private readonly RecordManagerFixture _f;
    private int _saves;
    private int _localSaves;

    public WinChestTrackTests()
    {
        // Reset comes before the fixture and the save hooks are set, so that it cannot undo them.
        GameStatics.Reset();
        _f = new RecordManagerFixture();
        // Five matches played keeps the very-first-match rule out of the tests that don't set the
        // count themselves.
        _f.Manager.usrTable = new UsrTable { totalPlayCount = 5 };
        WinChestTrack.save = _ => _saves++;
        WinChestTrack.saveLocal = _ => _localSaves++;
    }

    public void Dispose()
    {
        _f.Dispose();
        GameStatics.Reset();
    }

    private UsrTable T => _f.Table;

    private DateTime Now => _f.Now;

    private WinChestTrack.Check Check(bool synced = true) => WinChestTrack.check(_f.Manager, Now, synced);

    /// <summary>
    /// A lazy query: it reads earnedChests afresh at each use, so it reflects the latest check.
    /// </summary>
    private IEnumerable<ChestType> Held => T.earnedChests.Select(c => c.type);

    [Fact]
    public void AnEndedWindowRestartsForADayWithEveryCountAtZeroAndIsSavedLocally()
    {
        (T.winChestFinishTime, T.WinChestWinCount, T.winChestClaimedCount, T.lootedBpCount) = (Now.AddMinutes(-1).Ticks, 7, 2, 30);
        var check = Check();
        Assert.True(check.restarted);
        Assert.Equal((Now.AddHours(24).Ticks, 0, 0, 0), (T.winChestFinishTime, T.WinChestWinCount, T.winChestClaimedCount, T.lootedBpCount));
        Assert.Empty(T.earnedChests);
        Assert.Equal((0, 1), (_saves, _localSaves));

        // A running window keeps its counts and needs no save.
        T.WinChestWinCount = 2;
        // One chest is claimed and two wins fall short of the second target, 3, so this check has
        // nothing to grant either.
        T.winChestClaimedCount = 1;
        Assert.False(Check().restarted);
        Assert.Equal((2, 1, 1), (T.WinChestWinCount, T.winChestClaimedCount, _localSaves));
    }

    [Fact]
    public void TwoTargetsReachedAtOneCheckGrantBothChestsInTrackOrderWithOneSave()
    {
        (T.winChestFinishTime, T.WinChestWinCount, T.lastChestTableId) = (Now.AddHours(3).Ticks, 3, 40);
        // The targets are 1 and 3 wins, so three wins with none claimed pass both at once.
        Assert.Equal([ChestType.WIN_BRONZE, ChestType.WIN_SILVER], Check().granted);
        Assert.Equal([ChestType.WIN_BRONZE, ChestType.WIN_SILVER], Held);
        Assert.Equal([40, 41], T.earnedChests.Select(c => c.id));
        // lastChestTableId holds the next free id: the chests took 40 and 41, which leaves 42.
        Assert.Equal((42, 2), (T.lastChestTableId, T.winChestClaimedCount));
        Assert.Equal(1, _saves);
        var earned = _f.Events.Where(e => e.Name == "Chest_Earned").ToArray();
        Assert.Equal(["WIN_BRONZE", "WIN_SILVER"], earned.Select(e => e.Parameters["type"]));
        Assert.All(earned, e => Assert.Equal("battle", e.Parameters["from"]));

        // Nothing more until the eighth win; then gold, and gold again at sixteen, then nothing.
        T.WinChestWinCount = 7;
        Assert.Empty(Check().granted);
        // Forty wins pass the targets at 8 and 16 in a single check, which again costs one save.
        T.WinChestWinCount = 40;
        Assert.Equal([ChestType.WIN_GOLD, ChestType.WIN_GOLD], Check().granted);
        Assert.Empty(Check().granted);
        Assert.Equal((4, 2), (T.winChestClaimedCount, _saves));
    }

    [Fact]
    public void TheFirstChestOfThePlayersVeryFirstMatchIsTheTaskChest()
    {
        (T.winChestFinishTime, T.WinChestWinCount, T.totalPlayCount) = (Now.AddHours(3).Ticks, 1, 1);
        Assert.Equal([ChestType.TASKS_SERIES], Check().granted);
        // Putting the claimed count back makes the same win earn its chest again, so the play
        // count alone decides between the two kinds.
        T.winChestClaimedCount = 0;
        T.totalPlayCount = 2;
        Assert.Equal([ChestType.WIN_BRONZE], Check().granted);
    }

    [Fact]
    public void AWinBeforeTheClockIsSyncedWaitsAndCountsAtSyncEvenAfterAWindowEnded()
    {
        // The last window ended long ago; the clock is not synced yet.
        T.winChestFinishTime = Now.AddDays(-3).Ticks;
        RecordHooks.timeSynced = () => false;
        // With the clock unsynced the win goes to the waiting count, since it can't yet be told
        // which window it belongs to.
        _f.Manager.writeMatch(new MatchOutcome { isMatchFinished = true, isVictory = true });
        Assert.Equal((0, 1), (T.WinChestWinCount, T.winChestWaitingWinCount));
        var before = Check(synced: false);
        Assert.False(before.synced);
        Assert.Equal(Now.AddDays(-3).Ticks, T.winChestFinishTime);
        Assert.Empty(T.earnedChests);

        // At sync the new window starts with that win in it.
        var atSync = Check();
        Assert.True(atSync.restarted);
        Assert.Equal([ChestType.WIN_BRONZE], atSync.granted);
        Assert.Equal((1, 0, 1), (T.WinChestWinCount, T.winChestWaitingWinCount, T.winChestClaimedCount));

        RecordHooks.timeSynced = () => true;
        _f.Manager.writeMatch(new MatchOutcome { isMatchFinished = true, isVictory = true });
        Assert.Equal((2, 0), (T.WinChestWinCount, T.winChestWaitingWinCount));
    }

    // wins -> width of the bar between 3 and 8 (of 1) and whether its count shows
    [Theory]
    [InlineData(3, 0f, false)]
    [InlineData(5, 0.4f, true)]
    [InlineData(8, 1f, false)]
    [InlineData(12, 1f, false)]
    [InlineData(0, 0f, false)]
    public void TheBarBetweenTwoTargetsFillsWithTheWinsPastTheFirst(int wins, float fill, bool shown)
    {
        // Index 1 is the stretch from 3 to 8: five wins give (5 - 3) / (8 - 3) = 0.4, and wins
        // outside it are held at 0 or 1 with the count hidden.
        var (f, show) = WinChestTrack.bar(1, wins);
        Assert.Equal(fill, f, 4);
        Assert.Equal(shown, show);
    }
}
