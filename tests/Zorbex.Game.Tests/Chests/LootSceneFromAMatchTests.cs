/*
 * Plays one match from the start scene to the home scene in a single long test, then starts the
 * game again on the same data folder. Each stage waits with RunUntil for the state the next one
 * needs, so the order is fixed: the player's robot must be in the arena before a bot is damaged,
 * and the scrap must be lying there before the robot is moved to it. The amount picked up can
 * vary, so it is read once into scrap, and the loot scene, the home and the second run are
 * compared with that value.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Loot;
using Zorbex.Game.Battle.Ui.Hangar;
using Zorbex.Game.Battle.Ui.Result;
using Zorbex.Game.Chests;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Chests;

/// <summary>The real game from its start scene: a kill's scrap picked up in a match leads from the result screen to the loot scene and home.</summary>
public sealed class LootSceneFromAMatchTests
{
    [Fact]
    public void ScrapPickedUpInAMatchIsCountedIntoTheBoxInTheLootSceneAndTheWayHomeKeepsIt()
    {
        // The random name keeps this record apart from other runs, and the shared folder is what
        // lets the second fixture read what the first one saved.
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-loot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the using block because the second fixture is checked against it
            // after the first is disposed.
            int scrap;
            using (var f = new StartupFixture(dataFolder: folder))
            {
                f.Start();
                Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is { battleButton.ActiveSelf: true }), "home with its battle button");
                f.Host.RunSeconds(0.5f);
                var meta = MetaDataManager.instance!;
                // These settings and the loot parameters below go into the live MetaDataManager
                // before the battle button is clicked, so they are in place when the match starts.
                meta.tutorialMapDurations = [1, 1, 1];
                // A robot to take into the match (a new record holds none until the tutorial gives one).
                f.Db.usrTable.robots.Add(new UsrRobotTable(1, RobotModelBuilder.designRows()[0].id, 0));
                // The id must be that of the robot just added; without a robot the battle button
                // opens no match.
                f.Db.usrTable.currentRobotId = 1;
                // Every kill drops scrap, 10 to 20 of it, on an item that lasts.
                meta.parseLootParams("y|101,101|10,20|600|101,0,0,0,0,0|10,5");
                GameObject.FindObjectOfType<MainMenuManager>()!.battleButtonClick();

                Assert.True(f.RunUntil(() => SessionManager.instance is { currentGameState: GameState.PLAY }, 120), "the match starts");
                // The player takes a robot in the in-battle hangar, as a player would.
                Assert.True(f.RunUntil(() =>
            {
                    // The click sits inside the polled condition because the hangar's button may
                    // not exist or accept clicks yet. It can be repeated, and the wait ends only
                    // when the player's robot is alive.
                    if (GameObject.FindObjectOfType<InGameHangarControl>() is { battleBtn: { } battle } && battle.IsActiveAndEnabled && battle.IsInteractable()) battle.Click();
                    return SessionPlayerManager.instance?.myPlayer?.pControl is { isDead: false };
                }, 60), "the player's robot is in the arena");
                var players = SessionPlayerManager.instance!;
                var me = players.myPlayer!;
                SessionPlayerManager.SessionPlayer? bot = null;
                // The condition stores the bot it finds, so the code below works on the very one
                // that ended the wait.
                Assert.True(f.RunUntil(() => (bot = players.sessionPlayers.FirstOrDefault(p => p.isDummy && p.team != me.team && p.pControl is { isDead: false })) is not null, 60), "an enemy bot is in the arena");
                // Twice the health capacity is more than a full bar, so one call is enough, and
                // me.id names the player as the source of the damage.
                bot!.pControl!.applyDamageFrom(me.id, bot.pControl.healthCapacity * 2f);
                bot.pControl.healthControl();
                LootItemControl? item = null;
                Assert.True(f.RunUntil(() => (item = GameObject.FindObjectsOfType<LootItemControl>().FirstOrDefault(i => !i.IsDestroyed && i.coll is { Enabled: true })) is not null, 30), "the kill's scrap lies in the arena");
                me.pControl!.setPositions(item!.Transform.Position - new System.Numerics.Vector3(0f, 1.5f, 0f));
                Assert.True(f.RunUntil(() => f.Db.usrTable.sessionLootCount > 0, 30), "the robot picks the scrap up");
                // Read at the first pick-up, so the later comparisons hold only if the robot
                // collects nothing more before the match ends.
                scrap = f.Db.usrTable.sessionLootCount;
                Assert.InRange(scrap, 10, 20);

                Assert.True(f.RunUntil(() => SessionManager.instance is { matchResultsShown: true }, 300), "the match runs to its end");
                var panel = GameObject.FindObjectOfType<MatchResultPanelControl>()!;
                Assert.True(f.RunUntil(() => panel.winnersPanel!.ActiveSelf, 60), "the winners' view");
                panel.continueAnimButtonClick();
                Assert.True(f.RunUntil(() => panel.continueButtonCG!.Interactable, 60), "the result's counters finish");
                panel.continueClick();

                Assert.True(f.RunUntil(() => f.InScene(MatchResultPanelControl.LootSceneName) && GameObject.FindObjectOfType<LootBoxFillingPanelControl>() is { IsActiveAndEnabled: true }, 60), "the loot scene fills the box");
                // Both counts are tested together: the scrap must be moved, not copied, so the
                // session's count has to return to zero.
                Assert.True(f.RunUntil(() => f.Db.usrTable.lootCount == scrap && f.Db.usrTable.sessionLootCount == 0, 10), "the scrap moves into the box's count");
                var filling = GameObject.FindObjectOfType<LootBoxFillingPanelControl>()!;
                Assert.True(f.RunUntil(() => filling.continueButtonObj!.ActiveSelf, 30), "the count ends short of a full box");
                // With 14 scrap, for example, the label reads 14/1000. At most 20 can arrive here,
                // far short of a full box.
                Assert.Equal(scrap + "/1000", filling.processText!.Value);
                filling.continueButtonObj!.GetComponent<Button>()!.Click();

                Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is not null, 60), "back home");
                f.Host.RunSeconds(0.5f);
                Assert.Equal((scrap, 0), (UsrDbManager.instance!.usrTable.lootCount, UsrDbManager.instance.usrTable.sessionLootCount));
                Assert.Equal(1, UsrDbManager.instance.usrTable.totalPlayCount);
            }

            // The next run of the game reads the box's count from the saved record.
            using var again = new StartupFixture(dataFolder: folder);
            // The first fixture is already disposed, and this one is disposed at the end of the
            // try block, so both are gone before the folder is deleted.
            again.Start();
            Assert.True(again.RunUntil(() => again.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is not null), "home again");
            Assert.Equal((scrap, 0), (again.Db.usrTable.lootCount, again.Db.usrTable.sessionLootCount));
        }
        finally
        {
            // A file that is still held must not fail the test or hide an earlier failure, so an
            // IOException is dropped; other exceptions still surface.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
