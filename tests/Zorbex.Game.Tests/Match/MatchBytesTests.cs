/*
 * Round-trip and refusal tests for the byte payloads that clients send each other: the match
 * start, the list of bots and a spawned robot. Each test writes a record with MatchBytes.write and
 * hands the bytes, whole or damaged, to the matching tryRead method, which answers with a bool and
 * an out value. Good payloads must come back field for field. Bad lengths, wrong kinds and
 * impossible values must give false, and an exception fails the test.
 */
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Match;

public sealed class MatchBytesTests
{
    /// <summary>
    /// Builds a new record on each call, so a test can spoil one field without touching the record
    /// of another. The values here must stay acceptable to tryReadRobot, since the refusal tests
    /// rely on a single change being the cause.
    /// </summary>
    private static SpawnedRobotTable Robot() => new()
    {
        id = 4, rI = 12, sId = 2, hUpd = 3, rUpd = 1, fUpd = 0, cfUpd = 10, rpUpd = 2, aD = 1.25f, aH = 0.75f,
        boosters = [new SpawnedBooster(EquipCardType.HOT, 2), new SpawnedBooster(EquipCardType.ESA, 1)],
        gs = [new UsrGunTable(1, 30, 4, 0, 5, true), new UsrGunTable(2, 30, 4, 1, 0, false)],
    };

    [Fact]
    public void EveryPayloadComesBackWhole()
    {
        var start = new MakeMatchSceneControl.StartGameData { msgTime = 1234.5, guidStr = Guid.NewGuid().ToString("N") };
        Assert.True(MatchBytes.tryReadStart(MatchBytes.write(start), out var s));
        Assert.Equal((start.msgTime, start.guidStr), (s.msgTime, s.guidStr));

        SessionManager.DummyPlayerData[] bots = [new() { ownerActor = 2, id = 1000, name = "Pilot A", teamId = 1 }, new() { ownerActor = 1, id = 1001, name = "Pilot B", teamId = 2 }];
        Assert.True(MatchBytes.tryReadBots(MatchBytes.write(bots), out var b));
        Assert.Equal(bots, b);
        // An empty list is a valid payload: the read returns true with no bots, not false.
        Assert.True(MatchBytes.tryReadBots(MatchBytes.write(Array.Empty<SessionManager.DummyPlayerData>()), out var none));
        Assert.Empty(none);

        var robot = Robot();
        Assert.True(MatchBytes.tryReadRobot(MatchBytes.write(robot), out var r));
        Assert.Equal((4, 12, 2, 3, 1, 0, 10, 2, 1.25f, 0.75f), (r.id, r.rI, r.sId, r.hUpd, r.rUpd, r.fUpd, r.cfUpd, r.rpUpd, r.aD, r.aH));
        Assert.Equal(robot.boosters.Select(x => (x.type, x.level)), r.boosters.Select(x => (x.type, x.level)));
        Assert.Equal(robot.gs.Select(g => (g.i, g.gI, g.rI, g.mI, g.uV, g.ib)), r.gs.Select(g => (g.i, g.gI, g.rI, g.mI, g.uV, g.ib)));
    }

    [Fact]
    public void EveryShortenedOrLengthenedPayloadIsRefused()
    {
        var whole = MatchBytes.write(Robot());
        // Runs from 0 to one byte short of the whole, so the empty array is tried too; the message
        // names the length that was wrongly accepted.
        for (var length = 0; length < whole.Length; length++) Assert.False(MatchBytes.tryReadRobot(whole[..length], out _), $"{length} bytes");
        Assert.False(MatchBytes.tryReadRobot([.. whole, 0], out _));
        Assert.False(MatchBytes.tryReadRobot(null, out _));
    }

    [Fact]
    public void FlippedBitsGiveARefusalOrAWholeRecordNeverACrash()
    {
        var whole = MatchBytes.write(new SessionManager.DummyPlayerData[] { new() { ownerActor = 2, id = 1000, name = "Pilot", teamId = 1 } });
        // One bit is flipped per pass, on a new clone: i = 19 flips bit 3 of byte 2.
        for (var i = 0; i < whole.Length * 8; i++)
        {
            var bytes = (byte[])whole.Clone();
            bytes[i / 8] ^= (byte)(1 << (i % 8));
            // A flip inside the name, say, may still leave a valid record, so acceptance is
            // allowed; a team outside 1 to 2 is not.
            if (MatchBytes.tryReadBots(bytes, out var bots)) Assert.All(bots, bot => Assert.InRange(bot.teamId, 1, 2));
        }
    }

    [Fact]
    public void PayloadsOfAnotherKindOrWithImpossibleValuesAreRefused()
    {
        var start = MatchBytes.write(new MakeMatchSceneControl.StartGameData { msgTime = 1, guidStr = Guid.NewGuid().ToString("N") });
        Assert.False(MatchBytes.tryReadBots(start, out _));
        Assert.False(MatchBytes.tryReadStart(MatchBytes.write(new MakeMatchSceneControl.StartGameData { msgTime = 1, guidStr = "not a match id" }), out _));
        Assert.False(MatchBytes.tryReadStart(MatchBytes.write(new MakeMatchSceneControl.StartGameData { msgTime = double.NaN, guidStr = Guid.NewGuid().ToString("N") }), out _));
        Assert.False(MatchBytes.tryReadBots(MatchBytes.write([new SessionManager.DummyPlayerData { id = 1000, name = "x", teamId = 3 }]), out _));
        Assert.False(MatchBytes.tryReadBots(MatchBytes.write([new SessionManager.DummyPlayerData { id = 7, name = "x", teamId = 1 }]), out _));
        // Ids 1000 to 1012: thirteen bots, more than the twelve participants of a match.
        var thirteen = Enumerable.Range(0, 13).Select(i => new SessionManager.DummyPlayerData { id = 1000 + i, name = "x", teamId = 1 }).ToArray();
        Assert.False(MatchBytes.tryReadBots(MatchBytes.write(thirteen), out _));
        var strong = Robot();
        // Still a finite number, so the refusal rests on its size.
        strong.aD = 1e9f;
        Assert.False(MatchBytes.tryReadRobot(MatchBytes.write(strong), out _));
        var slot = Robot();
        slot.gs[0].mI = 40;
        Assert.False(MatchBytes.tryReadRobot(MatchBytes.write(slot), out _));
    }
}
