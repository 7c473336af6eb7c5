using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

/// <summary>The bots of an offline match: their control starts once their guns hang on them, and they come back until the end.</summary>
public sealed class BotRespawnTests : IDisposable
{
    private readonly GameClient _solo;

    public BotRespawnTests()
    {
        GameStatics.Reset();
        _solo = new GameClient("solo", () => new RoomClient(), u =>
        {
            u.tutorialLevel = 30;
            u.level = 3;
            u.robots.Add(new UsrRobotTable(1, RobotModelBuilder.designRows()[0].id, 0));
            u.currentRobotId = 1;
        });
        _solo.Run(() =>
        {
            var meta = GameStatics.NewMeta();
            EngineObject.DontDestroyOnLoad(meta.GameObject);
            // The shipped design text gives the bots' hardness by level.
            Assert.True(meta.UpdateContentOfMeta(meta.getLocalMetaContent()));
            meta.forceOfflineMode = true;
        });
    }

    public void Dispose()
    {
        _solo.Dispose();
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    private T Get<T>(Func<T> read) => _solo.Run(read);

    private void Until(Func<bool> condition, string what, int maxFrames = 3000)
    {
        for (var frames = 0; !condition(); frames++)
        {
            Assert.True(frames < maxFrames, "never came: " + what);
            _solo.Step(0.1f);
        }
    }

    private static IEnumerable<SessionPlayerManager.SessionPlayer> Bots => SessionPlayerManager.instance!.sessionPlayers.Where(p => p.isDummy);

    /// <summary>A bot's robot with every gun of its record on a slot.</summary>
    private static bool Armed(SessionPlayerManager.SessionPlayer bot) => bot.pControl is { } pc && bot.lastSpawnedRobot is { } srt
        && pc.GameObject.GetComponentsInChildren<BaseGunControl>().Length == srt.gs.Count(g => SpawnManager.gunLookup(g.gI) is not null);

    [Fact]
    public void EachBotsControlStartsAfterItsGunsAndItComesBackFiveTicksAfterItsRobotGoes()
    {
        _solo.Load(MakeMatchSceneControl.SceneName);
        // Never more bot starts than armed bots, frame by frame, until all eleven are in; none for the player's robot.
        Until(() =>
        {
            var (starts, armed) = Get(() => (SpawnManager.instance?.initAICount ?? 0, SessionPlayerManager.instance is null ? 0 : Bots.Count(Armed)));
            if (starts > armed) Assert.Fail($"{starts} bots had their control started with {armed} armed");
            return armed == 11 && Get(() => SessionPlayerManager.instance!.myPlayer?.pControl) is not null;
        }, "every robot is in the arena");
        Assert.Equal(11, Get(() => SpawnManager.instance!.initAICount));
        Assert.True(Get(() => Bots.All(b => b.pControl!.isAI) && !SessionPlayerManager.instance!.myPlayer!.pControl!.isAI));
        Assert.True(Get(() => Bots.All(b => b.lastSpawnedRobot!.gs.Count > 0)), "bots spawn with guns");
        // Alone, a new player of level 3 meets the hardness of level 3 (0.8 damage, 0.9 health) less 0.25.
        Assert.True(Get(() => Bots.All(b => Math.Abs(b.lastSpawnedRobot!.aD - 0.55f) < 1e-4f && Math.Abs(b.lastSpawnedRobot.aH - 0.65f) < 1e-4f)));

        // A bot's robot goes between two ticks of the loop; it is back on the fifth tick after.
        var bot = Get(() => Bots.First());
        _solo.Run(() => SpawnManager.instance!.destroyRobot(bot.pControl!, -1, -1));
        var gone = Get(() => Time.GameTime);
        Until(() => Get(() => bot.pControl) is not null, "the bot's next robot");
        var back = Get(() => Time.GameTime) - gone;
        Assert.InRange(back, 4f, 5.2f);
        Until(() => Get(() => Armed(bot)), "the bot's guns", maxFrames: 20);
        Assert.Equal(12, Get(() => SpawnManager.instance!.initAICount));
    }

    [Fact]
    public void TheRespawnLoopStopsAtTheEndOfTheMatch()
    {
        _solo.Load(MakeMatchSceneControl.SceneName);
        Until(() => Get(() => SessionPlayerManager.instance is { } m && m.sessionPlayers.Count == 12 && m.sessionPlayers.All(p => p.pControl is not null)), "every robot is in the arena");
        Assert.True(Get(() => SpawnManager.instance!.IsInvoking(nameof(SpawnManager.spawnAIRobots))));

        _solo.Run(() => SessionManager.instance!.endSession());
        var bot = Get(() => Bots.First());
        _solo.Run(() => SpawnManager.instance!.destroyRobot(bot.pControl!, -1, -1));
        for (var i = 0; i < 80; i++) _solo.Step(0.1f);
        Assert.False(Get(() => SpawnManager.instance!.IsInvoking(nameof(SpawnManager.spawnAIRobots))));
        // No battle robot comes back; the winners' view may stand the bot's winner robot in the arena.
        Assert.True(Get(() => bot.pControl is null or { isWinnerRobot: true }));
    }
}
