/*
 * Takes two game clients on one room server from a player without robots to a shared battle, with
 * most steps made by clicking the named buttons and toggles of the real screens. Work on a client
 * goes through its Run or RoomMatch.Get, and Until waits between steps for what takes frames:
 * screens opening, jobs ending, rooms joining, textures loading. The ids, gold and price read in
 * one step are kept in locals and checked in later ones, so the steps depend on their order. At
 * the end both clients are asked about the same robot, so the record and looks must have crossed
 * the room.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Home.Upgrades;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// The whole game over a real room: a player on a fresh data folder buys a robot in the robot screen,
/// upgrades and paints it there, and takes it into a battle where the other player's client shows it
/// with those upgrades and that paint job.
/// </summary>
[Trait("Category", "Server")]
public sealed class BoughtRobotOverTheRoomTests : IDisposable
{
    private readonly RoomMatch _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// Searches inactive children too, so a hidden button is also found, and takes the first of
    /// that name. Pass the narrowest root when several panels use the same button name; First
    /// throws when none matches.
    /// </summary>
    private static Button button(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == name);

    private static void tap(Toggle toggle) => toggle.OnPointerClick(new PointerEventData(0));

    /// <summary>Answers the open confirmation with OK, as a player's tap does.</summary>
    private static void confirm()
    {
        // The dialog must already be open: callers click the buying button and call this in the
        // same Run, with no wait in between.
        var dialog = MessageDialog.instance!;
        Assert.True(dialog.isActive, "a confirmation is asked");
        dialog.okButtonImage!.GetComponent<Button>()!.Click();
    }

    [Fact]
    public void AFreshPlayerBuysUpgradesAndPaintsARobotAndTheOtherClientSeesItSoInBattle()
    {
        var alice = _match.StartToHome("alice");
        var bob = _match.StartToHome("bob");
        const int paintJob = 1;
        // rowId is the id of the robot's record in the player's table, used for upgrades and jobs;
        // designId names the design in the metadata, used in the store and in battle.
        int rowId = 0, designId = 0;

        alice.Run(() =>
        {
            var db = UsrDbManager.instance!;
            // Starting from no robots is what lets Assert.Single below identify the bought one.
            Assert.Empty(db.usrTable.robots);
            // The tutorial's battles are offline: this player has finished it.
            db.usrTable.tutorialLevel = 30;
            db.usrTable.userName = "alice";
            db.usrTable.userNameKey = "uid-alice";
            // The jobs' clock runs on game time, one game second to two minutes.
            var start = UpgradeJobs.utcNow();
            // Replaces the jobs' clock with one that moves only with game time: 30 game seconds
            // put it an hour past start, so a long job ends within the wait.
            UpgradeJobs.utcNow = () => start.AddMinutes(Time.GameTimeAsDouble * 2);

            // The empty hangar's store button opens the robot screen's store.
            var home = MainMenuManager.instance!;
            var hangar = home.hangarPanel!.GetComponent<HangarControl>()!;
            Assert.True(hangar.emptyHangarObj!.ActiveSelf);
            button(hangar.emptyHangarObj, "Store").Click();
        });
        _match.Until(() => RoomMatch.Get(alice, () => RobotList2Control.instance is { spawnedRobotObj: not null, listType: RobotList2Control.ListType.STORE }), "the robot store");
        alice.Run(() =>
        {
            var screen = RobotList2Control.instance!;
            var db = UsrDbManager.instance!;
            // Chooses by properties rather than by a fixed id: a level 0 design sold for credit,
            // without blueprints, that the starting credit covers.
            var row = screen.robotList.First(r => RobotList2Control.robotLookup(r.robotId) is { hasBluePrints: false, level: 0, priceType: PriceType.CREDIT } design
                && design.price <= db.getAvailableCredit() && !design.isHumanoid);
            designId = row.robotId;
            tap(row.toggle!);
        });
        // The purchase waits until the screen's current robot is the tapped one, as designId is
        // what the bought record is compared with.
        _match.Until(() => RoomMatch.Get(alice, () => RobotList2Control.instance!.currentRobotId == designId), "the robot is selected");
        alice.Run(() =>
        {
            var screen = RobotList2Control.instance!;
            var buy = button(screen.GameObject, "BuyButton");
            buy.Click();
            confirm();
            Assert.True(MainMenuManager.instance!.hangarPanel!.ActiveSelf, "the purchase goes back to the hangar");
            var bought = Assert.Single(UsrDbManager.instance!.usrTable.robots);
            Assert.Equal(designId, bought.robotId);
            rowId = bought.id;
            var hangar = MainMenuManager.instance.hangarPanel.GetComponent<HangarControl>()!;
            // In the hangar a row's robotId holds the record's id, whereas in the store list above
            // it held the design's id.
            Assert.Equal([rowId], hangar.robotList.Select(r => r.robotId).ToArray());
            Assert.False(hangar.emptyHangarObj!.ActiveSelf);

            // The hangar's upgrade button opens the robot's upgrades.
            button(MainMenuManager.instance.hangarPanel, "Upgrade").Click();
        });
        _match.Until(() => RoomMatch.Get(alice, () => RobotList2Control.instance?.robotUpgradePanel is { IsActiveAndEnabled: true }), "the upgrade panel");

        // Health: bought for silver and waited for on the game clock.
        alice.Run(() =>
        {
            var panel = RobotList2Control.instance!.robotUpgradePanel!;
            Assert.Equal(rowId, panel.robot!.id);
            button(panel.upgradeButtons[0]!, "Upgrade").Click();
        });
        // Index 0 is health and 1 is speed, for jobs and panel buttons alike. The job must exist
        // while the upgrade still reads 0, which shows that the level rises when the job ends and
        // not at the purchase.
        _match.Until(() => RoomMatch.Get(alice, () => UsrDbManager.instance!.getTimedJobForRobot(rowId, 0) is not null), "the health job starts");
        Assert.Equal(0, RoomMatch.Get(alice, () => UsrDbManager.instance!.getUsrRobotTableById(rowId)!.healthUpgrade));
        _match.Until(() => RoomMatch.Get(alice, () => UsrDbManager.instance!.getUsrRobotTableById(rowId)!.healthUpgrade == 1), "the health job ends", timeoutMs: 120000);

        // Speed: bought, then finished at once for gold.
        var gold = 0;
        alice.Run(() =>
        {
            var panel = RobotList2Control.instance!.robotUpgradePanel!;
            button(panel.upgradeButtons[1]!, "Upgrade").Click();
        });
        _match.Until(() => RoomMatch.Get(alice, () => RobotList2Control.instance!.robotUpgradePanel!.upgradeNowButtons[1]!.ActiveSelf), "the speed job runs");
        var price = 0;
        alice.Run(() =>
        {
            var panel = RobotList2Control.instance!.robotUpgradePanel!;
            // Gold and price are read just before the click, so the balance check after the job
            // compares with what was asked. The lower bound of 1 keeps a free finish from passing.
            gold = UsrDbManager.instance!.getAvailableGold();
            price = panel.currentPrices[1];
            Assert.InRange(price, 1, gold);
            button(panel.upgradeNowButtons[1]!, "FinishNow").Click();
        });
        _match.Until(() => RoomMatch.Get(alice, () => UsrDbManager.instance!.getUsrRobotTableById(rowId)!.speedUpgrade == 1), "the speed job is finished for gold");
        alice.Run(() =>
        {
            Assert.Equal(gold - price, UsrDbManager.instance!.getAvailableGold());
            // The panel closes; the paint-job tab offers the robot's paint jobs.
            var screen = RobotList2Control.instance!;
            button(screen.robotUpgradePanel!.GameObject, "Close").Click();
            tap(screen.paintJopsToggle!);
        });
        _match.Until(() => RoomMatch.Get(alice, () => RobotList2Control.instance!.paintJobsList.Any(r => r.skinId == paintJob)), "the paint-job rows");
        alice.Run(() =>
        {
            var screen = RobotList2Control.instance!;
            var row = screen.paintJobsList.Single(r => r.skinId == paintJob);
            Assert.True(row.isForSale);
            tap(row.toggle!);
            Assert.Equal(paintJob, screen.selectedSkinId);
            // A paint job costs more gold than a new player starts with: some is earned first.
            UsrDbManager.instance!.setEarnedGold(400, "reward");
            // Read after the reward, so the difference checked below is the paint job's price
            // alone.
            gold = UsrDbManager.instance.getAvailableGold();
            price = screen.selectedSkinPrice;
            Assert.InRange(price, 1, gold);
            var buy = button(screen.GameObject, "BuySkin");
            // Two presses and one confirmation: the gold must still fall by a single price.
            buy.Click();
            buy.Click();
            confirm();
            var robot = UsrDbManager.instance!.getUsrRobotTableById(rowId)!;
            Assert.Equal(paintJob, robot.skinId);
            Assert.Equal(gold - price, UsrDbManager.instance.getAvailableGold());

            // Back in the hangar, BATTLE goes straight into match-making for a player with few battles.
            button(screen.GameObject, "Back").Click();
            Assert.True(MainMenuManager.instance!.hangarPanel!.ActiveSelf);
            button(MainMenuManager.instance.GameObject, "Battle").Click();
        });
        _match.Until(() => alice.Room is { InRoom: true }, "alice makes a room");
        // Bob, of alice's level, is matched into her room.
        var level = RoomMatch.Get(alice, () => UsrDbManager.instance!.usrTable.level);
        RoomMatch.PressBattle(bob, u => u.level = level);
        _match.Until(() => bob.Room is { InRoom: true }, "bob finds alice's room");
        // Being in a room is not enough, since bob could have made one of his own; the equal names
        // show that they met.
        Assert.Equal(alice.Room!.CurrentRoom!.Name, bob.Room!.CurrentRoom!.Name);
        _match.Until(() => RoomMatch.State(alice) == GameState.PLAY && RoomMatch.State(bob) == GameState.PLAY, "both play", dt: 0.1f, timeoutMs: 120000);
        // The session id is taken from alice and looked up on both clients, so both look at the
        // same player.
        var aliceId = RoomMatch.Get(alice, () => SessionPlayerManager.instance!.myPlayer!.id);
        _match.Until(() => RoomMatch.Get(bob, () => SessionPlayerManager.instance!.getPlayerById(aliceId)?.pControl is not null), "alice's robot is on bob's client", dt: 0.1f);

        var design = RoomMatch.Get(alice, () => MetaDataManager.instance!.getRobotMetadata(designId)!);
        foreach (var client in new[] { alice, bob })
        {
            client.Run(() =>
            {
                var p = SessionPlayerManager.instance!.getPlayerById(aliceId)!;
                var robot = p.pControl!;
                Assert.Equal(client == alice, p == SessionPlayerManager.instance.myPlayer);
                Assert.Equal(designId, p.lastSpawnedRobot!.rI);
                Assert.Equal((1, 1, paintJob), (p.lastSpawnedRobot.hUpd, p.lastSpawnedRobot.rUpd, p.lastSpawnedRobot.sId));
                // One health upgrade adds one step before the factor and the rounding down: with a
                // factor of 1, health 1000 and step 100, the capacity is 1100.
                Assert.Equal((int)MathF.Floor(p.lastSpawnedRobot.aH * (design.health + design.step_health)), robot.healthCapacity);
                // Without this, a step of zero would satisfy the line above with no upgrade
                // showing.
                Assert.True(robot.healthCapacity > (int)MathF.Floor(p.lastSpawnedRobot.aH * design.health), client.Name);
            });
            // The body wears the paint job's textures once they load, and none of the standard look.
            _match.Until(() => RoomMatch.Get(client, () => SessionPlayerManager.instance!.getPlayerById(aliceId)!.pControl!.robotRenderers.Any(r => baseMap(r)?.Name.Contains("/pj" + paintJob + "/") == true)),
                client.Name + " shows alice's robot in its paint job");
            // The slashes around the number keep pj1 from matching a folder such as pj10. This is
            // checked once, right after the wait, so no renderer may still wear pj0 when the first
            // one shows the new paint.
            Assert.False(RoomMatch.Get(client, () => SessionPlayerManager.instance!.getPlayerById(aliceId)!.pControl!.robotRenderers.Any(r => baseMap(r)?.Name.Contains("/pj0/") == true)), client.Name);
        }
    }

    /// <summary>
    /// Reads the texture from the renderer's property block, not from its material. A renderer with
    /// none set there gives null, which counts as a match in neither check.
    /// </summary>
    private static Zorbex.Engine.Rendering.Texture2D? baseMap(Zorbex.Engine.Rendering.Renderer r)
    {
        var block = new Zorbex.Engine.Rendering.MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return block.GetTexture("_BaseMap");
    }
}
