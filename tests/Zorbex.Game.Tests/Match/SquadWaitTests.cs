using static Zorbex.Game.Match.MakeMatchSceneControl;

namespace Zorbex.Game.Tests.Match;

public sealed class SquadWaitTests
{
    // The master's frame in a squad's room (hangar wait 10 s): it waits for the squad, the leader calls it off once
    // at 20 s, and a master who is not the leader (the leader is not there to call it off) stops waiting then.
    [Theory]
    [InlineData(false, false, true, false, 30f, SquadWait.None)]
    [InlineData(true, true, true, false, 1f, SquadWait.None)]
    [InlineData(true, false, true, false, 19.9f, SquadWait.Wait)]
    [InlineData(true, false, true, false, 20f, SquadWait.Cancel)]
    [InlineData(true, false, true, true, 25f, SquadWait.Wait)]
    [InlineData(true, false, false, false, 19.9f, SquadWait.Wait)]
    [InlineData(true, false, false, false, 20f, SquadWait.None)]
    public void ASquadsRoomWaitsForItsMembersUntilTwiceTheHangarWait(bool squad, bool allIn, bool leader, bool cancelSent, float t, SquadWait expected) =>
        Assert.Equal(expected, squadWait(squad, allIn, leader, cancelSent, t, 10));
}
