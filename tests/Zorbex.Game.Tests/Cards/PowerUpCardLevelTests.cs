/*
 * Checks how power-up and booster card levels follow from a chest record, and that the shipped
 * power-up rows are usable. A test writes blueprint counts and claimed levels into _chest, which
 * the constructor puts behind the static ChestManager.chestTable hook, and reads the outcome back
 * through ChestManager or PlayerControl. The shipped-rows test needs no record: it parses the
 * design JSON that the shipped helper finds in the source tree.
 */
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Cards;

public sealed class PowerUpCardLevelTests : IDisposable
{
    private readonly UsrChestTable _chest = new();

    public PowerUpCardLevelTests() => ChestManager.chestTable = () => _chest;

    public void Dispose() => GameStatics.Reset();

    // collected, claimed level -> collected past the level, next step, can claim
    [Theory]
    [InlineData(0, 0, 0, 2, false)]
    [InlineData(2, 0, 2, 2, true)]
    [InlineData(15, 2, 9, 10, false)]
    [InlineData(16, 2, 10, 10, true)]
    [InlineData(7586, 11, 0, 10000, false)]
    // At the top level a claim does nothing however many blueprints are held.
    [InlineData(17586, 11, 10000, 10000, false)]
    [InlineData(90000, 11, 82414, 10000, false)]
    public void TheTupleCountsFromTheRunningTotalOfTheLevelSteps(int collected, int level, int past, int required, bool canClaim)
    {
        (_chest.PUFP_TELEPORT, _chest.PUCL_TELEPORT) = (collected, level);
        // The steps already claimed are subtracted from the running total: levels 1 and 2 cost 2 +
        // 4 = 6, so 15 collected at level 2 leaves 9 of the next 10, and 16 leaves 10 and can be
        // claimed.
        Assert.Equal(new UpgradeTuple(past, required, level), ChestManager.getUpgradeTuple(PowerUpCardType.TELEPORT));
        Assert.Equal(canClaim, ChestManager.isUpdateBottonEnabled(PowerUpCardType.TELEPORT));
        ChestManager.claimUpgrade(PowerUpCardType.TELEPORT);
        Assert.Equal(canClaim ? level + 1 : level, _chest.PUCL_TELEPORT);
        Assert.Equal(collected, _chest.PUFP_TELEPORT); // claiming takes no blueprints away
        Assert.Equal(0, _chest.PUCL_ARMOR);
    }

    [Fact]
    public void BoostersUseTheirOwnTableAndUnknownKindsStandAtZero()
    {
        (_chest.EFP_SEM, _chest.ECL_SEM) = (30, 2);
        // The first two booster steps add up to 30, so 30 collected at level 2 leaves nothing
        // towards the next 50.
        Assert.Equal(new UpgradeTuple(0, 50, 2), ChestManager.getUpgradeTuple(EquipCardType.SEM));
        Assert.False(ChestManager.isUpdateBottonEnabled(EquipCardType.SEM));
        var none = (PowerUpCardType)42;
        Assert.Equal((0, 0, false), (ChestManager.getAvailablePowerUpLevel(none), ChestManager.getCollectePowerUpFootPrints(none), ChestManager.isUpdateBottonEnabled(none)));
        Assert.Equal("", PowerUpCard.getName(none));
        Assert.Equal("MISSILE STORM", new PowerUpCard(PowerUpCardType.MISSILE_STORM, 3).getName());
    }

    [Fact]
    public void ARobotsPowerUpsGoOutAtThePlayersClaimedCardLevel()
    {
        // The blueprint count stays at zero here, so the 4 can come from nowhere but the claimed
        // level.
        _chest.PUCL_DRONE_ASSIST = 4;
        Assert.Equal(4, PlayerControl.powerUpCardLevel(PowerUpCardType.DRONE_ASSIST));
        Assert.Equal(0, PlayerControl.powerUpCardLevel(PowerUpCardType.ARMOR));
    }

    [Fact]
    public void EveryShippedPowerUpRowCanBeUsedOnTheButtonsAndTheStormHasAGrid()
    {
        var rows = System.Text.Json.JsonDocument.Parse(File.ReadAllText(shipped("Powerups.json"))).RootElement.GetProperty("rows");
        var kinds = new HashSet<int>();
        foreach (var row in rows.EnumerateArray())
        {
            var type = row.GetProperty("type").GetInt32();
            kinds.Add(type);
            Assert.True(row.GetProperty("rate").GetSingle() >= 1f, $"kind {type} gives no use per cycle");
            if (type == (int)PowerUpCardType.MISSILE_STORM) Assert.True(row.GetProperty("val").GetSingle() >= 6f, "the storm's grid needs a step of 1");
        }
        // The set folds repeated rows of one kind together, so this demands kinds 0 to 8 with no
        // gap and no extra kind.
        Assert.Equal(Enumerable.Range(0, 9), kinds.Order());
    }

    private static string shipped(string name)
    {
        // Climbs from the test's output folder towards the drive root until an ancestor holds the
        // asset, so the depth of the build folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "src", "Zorbex.Game", "assets", "Design", name);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(name);
    }
}
