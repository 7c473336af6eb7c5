/*
 * Checks the spawn record SpawnManager.getSpawnRobot builds for a robot: its upgrades, its mounted
 * guns and its boosters. The robot is passed in, while guns and claimed booster levels come from
 * the user record set up in the constructor, and the fitted boosters from Prefs.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Match;

public sealed class SpawnRecordTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UsrTable _usr;

    public SpawnRecordTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
        _usr = new GameObject("record").AddComponent<UsrDbManager>().usrTable;
        _usr.usrChestTable = new UsrChestTable { ECL_HOT = 1, ECL_EBF = 0, ECL_ESA = 3 };
    }

    public void Dispose()
    {
        _host.Dispose();
        MatchStatics.Reset();
    }

    // Claimed levels: HOT 1, EBF 0, ESA 3. Fitted preference per booster; what the record carries.
    [Theory]
    [InlineData(1, 1, 1, "HOT1 ESA3")]
    [InlineData(0, 1, 1, "ESA3")]
    [InlineData(1, 1, 0, "HOT1")]
    [InlineData(0, 1, 0, "")]
    public void ABoosterTravelsOnlyWhenClaimedAndFitted(int hot, int ebf, int esa, string expected)
    {
        // All three are written in each case, so no case depends on what another left behind. EBF
        // is fitted every time, yet never appears, because its claimed level is 0.
        Prefs.SetInt("boosterHOTEquiped", hot);
        Prefs.SetInt("boosterEBFEquiped", ebf);
        Prefs.SetInt("boosterESAEquiped", esa);
        var record = SpawnManager.getSpawnRobot(new UsrRobotTable(5, 12, 2));
        Assert.Equal(expected, string.Join(' ', record.boosters.Select(b => b.type + b.level.ToString())));
    }

    [Fact]
    public void TheRecordCopiesTheRobotAndItsMountedGunsDuplicatesIncluded()
    {
        // The first two guns are of one kind and sit on robot 5, so both must be copied; the third
        // belongs to robot 9 and must stay out.
        _usr.guns = [new UsrGunTable(1, 30, 5, 0, 2, false), new UsrGunTable(2, 30, 5, 1, 0, false), new UsrGunTable(3, 31, 9, 0, 0, false)];
        // Five different upgrade values, so that two swapped fields would show.
        var robot = new UsrRobotTable(5, 12, 2) { healthUpgrade = 3, speedUpgrade = 1, fuelUpgrade = 4, heatUpgrade = 5, repairUpgrade = 6 };
        var record = SpawnManager.getSpawnRobot(robot);
        Assert.Equal((5, 12, 2, 3, 1, 4, 5, 6, 1f, 1f), (record.id, record.rI, record.sId, record.hUpd, record.rUpd, record.fUpd, record.cfUpd, record.rpUpd, record.aD, record.aH));
        Assert.Equal([1, 2], record.gs.Select(g => g.i));
        // No gun names robot 7: the list is empty, not null.
        Assert.Empty(SpawnManager.getSpawnRobot(new UsrRobotTable(7, 12, 0)).gs);
    }
}
