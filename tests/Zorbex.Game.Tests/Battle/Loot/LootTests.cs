/*
 * Follows a loot item from its drop to its end, with LootFixture holding the world the tests
 * share. The fixture builds the floor, camera, player and a spawner, and parses the loot values
 * from a string, which is how a test chooses kind, amount and time. A typical test calls drop,
 * which makes an item through the spawner's own dropLoot, runs frames so that the model and
 * collider arrive, and moves a robot onto it. The outcome is read from the usr table, the power-up
 * event or the item itself.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Loot;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Robot;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Game.Tests.Battle.Loot;

/// <summary>
/// An arena floor, a camera behind the player's robot at the origin looking down +z, the design data's
/// loot values and the shipped loot content.
/// </summary>
internal sealed class LootFixture : IDisposable
{
    public readonly RobotFixture f = new();
    public readonly Camera cam;
    public readonly SpawnManager spawner;
    public readonly MetaDataManager meta;
    public readonly UsrTable usr;
    public readonly SessionPlayerManager.SessionPlayer me;
    public readonly TestRobot mine;

    /// <summary>
    /// Fields as the tests use them: after the first, the loot chance at level 0 and at 103, the
    /// least and most scraps, the item's seconds, six kind weights, and a last pair that shrinks
    /// scraps by daily boxes and sets their floor.
    /// </summary>
    public LootFixture(string lootParams = "y|101,101|10,20|15|50,10,10,10,10,10|10,5")
    {
        GameContent.RegisterAll();
        Assert.True(f.Client.CreateRoom(new RoomOptions()));
        RobotFixture.Ground();
        var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
        cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0f, 3f, -10f);
        usr = new GameObject("UsrDbManager").AddComponent<UsrDbManager>().usrTable;
        meta = GameStatics.NewMeta();
        meta.parseLootParams(lootParams);
        spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        // Disabled, the spawner does not run by itself and the tests call its drops directly; one
        // that needs its routines must enable it.
        spawner.Enabled = false;
        me = f.Player(1, team: 1);
        f.Match.myPlayer = me;
        // At z -40 the robot is far from a drop at z 10, so nothing is collected until a test
        // moves it. The camera stands at z -10 and looks along +z, so a drop at z -30 is behind
        // it.
        mine = f.Robot(owner: me, at: new Vector3(0f, 0f, -40f));
        spawner.pControl = mine;
    }

    /// <summary>A loot item made by the drop from a kill at <paramref name="at"/>.</summary>
    public LootItemControl drop(Vector3 at, int seed = 1)
    {
        SpawnManager.dropRandom = new GameRandom(seed);
        var dead = f.Robot(owner: f.Player(50 + f.Match.players.Count, team: 2), at: at, mine: false);
        var item = spawner.dropLoot(dead)!;
        Assert.NotNull(item);
        return item;
    }

    public void Dispose() => f.Dispose();
}

public class LootTests
{
    /// <summary>Puts the robot on the item and lets the physics step notice it.</summary>
    private static void touch(LootFixture t, PlayerControl robot, LootItemControl item)
    {
        // An item hangs 2 above the kill, so for a kill on the ground this puts the robot's
        // position at height 1.
        robot.setPositions(item.Transform.Position - new Vector3(0f, 1f, 0f));
        t.f.Host.RunFrames(3);
    }

    // With the shipped weights 50,10,10,10,10,10 the ranges run scrap, health, shield, armour, bullet, drone.
    [Theory]
    [InlineData(0, LootItemType.SCRAPS)]
    [InlineData(50, LootItemType.SCRAPS)]
    [InlineData(51, LootItemType.HEALTH)]
    [InlineData(61, LootItemType.SHIELD)]
    [InlineData(75, LootItemType.ARMOR)]
    [InlineData(81, LootItemType.BULLET)]
    [InlineData(100, LootItemType.DRONE)]
    [InlineData(101, null)]
    public void KindIsTheFirstRangeHoldingTheDraw(int b, LootItemType? kind)
    {
        using var t = new LootFixture();
        // The weights add up to 50, 60, 70, 80, 90 and 100, and the first sum not below the draw
        // wins: 51 passes 50 and takes health, 75 stops at 80 for armour, and 101 is past the
        // last, so null.
        Assert.Equal(kind, LootItemControl.kindFor(b, t.meta));
    }

    /// <summary>
    /// Each box takes 5 off both ends, with 5 as the floor: one box turns 10 to 20 into 5 to 15,
    /// and three would give -5 to 5, which becomes 5 to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 20)]
    [InlineData(1, 5, 15)]
    [InlineData(3, 5, 5)]   // many daily loot boxes: the floor
    [InlineData(9, 5, 5)]
    public void ScrapsShrinkWithDailyLootBoxesDownToTheFloor(int boxes, int least, int most)
    {
        using var t = new LootFixture("y|101,101|10,20|15|101,0,0,0,0,0|5,5");
        t.usr.openedDailyLootBoxCount = boxes;
        for (var seed = 0; seed < 20; seed++)
        {
            var item = t.drop(new Vector3(0f, 0f, 10f), seed);
            Assert.Equal(LootItemType.SCRAPS, item.lootType);
            Assert.InRange(item.scrapAmount, least, most);
            Assert.Contains("+" + item.scrapAmount, item.titleText!.Value);
        }
    }

    // A drop's titles are made once per amount; the language changing in between must still show in the next one.
    [Fact]
    public void AScrapTitleIsInTheLanguageOfItsDropAndTheSameAmountShowsTheSameTitle()
    {
        // Least and most are both 12, so the drops share an amount whatever the seed.
        using var t = new LootFixture("y|101,101|12,12|15|101,0,0,0,0,0|5,5");
        var lang = new GameObject("MultiLangManager").AddComponent<MultiLangManager>();
        lang.LoadLanguage("English");
        var english = t.drop(new Vector3(0f, 0f, 10f)).titleText!.Value;
        var again = t.drop(new Vector3(0f, 0f, 12f)).titleText!.Value;
        lang.LoadLanguage("Turkish");
        var turkish = t.drop(new Vector3(0f, 0f, 14f)).titleText!.Value;
        Assert.Equal("<color=#66aaff><b>+12</b></color> MECH SCRAPS", english);
        // Same compares the object, not the text, so the second title has to be the stored one.
        Assert.Same(english, again);
        Assert.Equal("<color=#66aaff><b>+12</b></color> MEKANİK HURDA", turkish);
    }

    [Fact]
    public void TimeRunsOnlyWhileTheItemIsSeenAndTheItemGoesWhenPlayEnds()
    {
        using var t = new LootFixture();
        var seen = t.drop(new Vector3(0f, 0f, 10f));
        var behind = t.drop(new Vector3(0f, 0f, -30f));
        t.f.Host.RunSeconds(2f);
        Assert.InRange(seen.duration, 12.9f, 13.1f);
        Assert.True(seen.tagObj!.ActiveSelf);
        Assert.Equal(15f, behind.duration);
        Assert.False(behind.tagObj!.ActiveSelf);
        Assert.Equal("13s", seen.durationText!.Value);

        // Run out of time while seen: gone; the one behind the camera waits.
        t.f.Host.RunSeconds(13.5f);
        // 2 s and 13.5 s make 15.5 s in view, past the 15 s given.
        Assert.True(seen.IsDestroyed);
        Assert.False(behind.IsDestroyed);
        t.f.Match.currentGameState = RobotMatchState.SESSION_END;
        t.f.Host.Step();
        Assert.True(behind.IsDestroyed);
    }

    [Fact]
    public void OnlyTheLocalPlayersRobotPicksScrapsUpAndOnlyOnce()
    {
        using var t = new LootFixture("y|101,101|10,20|15|101,0,0,0,0,0|10,5");
        var item = t.drop(new Vector3(0f, 0f, 10f));
        t.f.Host.RunFrames(2);
        var bot = t.f.Robot(owner: t.f.Player(9, team: 1), at: new Vector3(20f, 0f, 0f));
        (bot.isAI, bot.isPlayerRobot) = (true, false);
        touch(t, bot, item);
        Assert.False(item.isClaimed);
        Assert.Equal(0, t.usr.sessionLootCount);

        touch(t, t.mine, item);
        Assert.True(item.isClaimed);
        Assert.False(item.meshObj!.ActiveSelf);
        Assert.True(item.scrapsPanel!.ActiveSelf);
        Assert.Equal(item.scrapAmount, t.usr.sessionLootCount);
        // Leaving and touching again while it collapses counts nothing more.
        t.mine.setPositions(new Vector3(0f, 0f, -20f));
        // Lets the physics see the robot leave, so that the next touch is a new one.
        t.f.Host.RunFrames(2);
        touch(t, t.mine, item);
        Assert.Equal(item.scrapAmount, t.usr.sessionLootCount);
        t.f.Host.RunSeconds(1f);
        Assert.True(item.IsDestroyed);
    }

    [Fact]
    public void APowerUpItemFiresItsPowerUpOnceForThePlayersRobot()
    {
        // Weights: only the health range.
        using var t = new LootFixture("y|101,101|10,20|15|0,100,0,0,0,0|10,5");
        var used = new List<(PowerUpCardType, int)>();
        PlayerControl.onPowerUpGenerated += (type, level) => used.Add((type, level));
        var item = t.drop(new Vector3(0f, 0f, 10f), seed: 4);
        Assert.Equal(LootItemType.HEALTH, item.lootType);
        Assert.Equal("HEALTH", item.titleText!.Value);
        Assert.False(item.coll!.Enabled);
        // Not collectable before its model is there.
        t.mine.setPositions(item.Transform.Position - new Vector3(0f, 1f, 0f));
        // The robot is already in place when the collider comes on, so the pick-up must work
        // without a fresh approach.
        t.f.Host.RunFrames(4);
        Assert.Equal([(PowerUpCardType.HEALTH, 1)], used);
        Assert.Equal(0, t.usr.sessionLootCount);
    }

    [Fact]
    public void LabelFollowsTheItemAndItsModelArrivesAFrameLater()
    {
        using var t = new LootFixture();
        var item = t.drop(new Vector3(0f, 0f, 10f));
        Assert.Equal(new Vector3(0f, 2f, 10f), item.Transform.Position);
        Assert.Null(item.meshObj);
        Assert.False(item.coll!.Enabled);
        t.f.Host.RunFrames(3);
        Assert.NotNull(item.meshObj);
        Assert.True(item.coll.Enabled);
        Assert.True(item.tagObj!.ActiveSelf);
        Canvas.ForceUpdateCanvases();
        // The label belongs at the screen point 3 units below the item, here y -1 under an item at
        // y 2.
        var expected = t.cam.WorldToScreenPoint(new Vector3(0f, -1f, 10f));
        var at = item.tagTrans!.Canvas!.CanvasToScreenPoint(item.tagTrans.CanvasPosition);
        Assert.Equal(expected.X, at.X, 1);
        Assert.Equal(expected.Y, at.Y, 1);
    }
}
