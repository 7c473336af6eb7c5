using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Match.WarmUpFixture;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

/// <summary>The battle's code compiled while the arena loads: before the first battle frame, and with nothing of the match changed.</summary>
public sealed class BattleWarmUpTests : IDisposable
{
    private readonly List<GameClient> _clients = [];

    public void Dispose()
    {
        foreach (var client in _clients) client.Dispose();
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    [Fact]
    public void TheArenaCompilesTheBattleBeforeItsFirstFrameAndTheMatchIsAsBefore()
    {
        var solo = new GameClient("solo", () => new RoomClient(), u =>
        {
            u.tutorialLevel = 30;
            u.level = 3;
            u.robots.Add(new UsrRobotTable(1, RobotModelBuilder.designRows()[0].id, 0));
            u.currentRobotId = 1;
        });
        _clients.Add(solo);
        solo.Run(() =>
        {
            var meta = GameStatics.NewMeta();
            EngineObject.DontDestroyOnLoad(meta.GameObject);
            meta.forceOfflineMode = true;
        });
        solo.Load(MakeMatchSceneControl.SceneName);
        var runsBefore = -1;
        Until(solo, () =>
        {
            if (runsBefore < 0) runsBefore = solo.Run(() => BattleWarmUp.finishedRuns);
            return solo.Run(() => SessionManager.instance?.currentGameState) is not null;
        }, "the arena");

        // Every frame of the countdown comes before the warm-up has finished; the first battle frame after it.
        while (solo.Run(() => SessionManager.instance!.currentGameState) == GameState.WAIT_FOR_PLAY)
        {
            Assert.Equal(runsBefore, solo.Run(() => BattleWarmUp.finishedRuns));
            solo.Step(0.1f);
        }
        Assert.Equal(GameState.PLAY, solo.Run(() => SessionManager.instance!.currentGameState));
        Assert.Equal(runsBefore + 1, solo.Run(() => BattleWarmUp.finishedRuns));
        Assert.True(solo.Run(() => BattleWarmUp.lastCompiled) >= 0);

        // In battle, with robots firing: a warm-up that compiles everything again leaves the match as it was.
        Until(solo, () => solo.Run(() => SessionPlayerManager.instance!.sessionPlayers.Count(p => p.pControl is not null)) == 12, "every robot");
        for (var i = 0; i < 30; i++) solo.Step(1f / 30f);
        var (before, compiled) = solo.Run(() =>
        {
            var seen = Snapshot();
            BattleWarmUp.forgetCompiled();
            return (seen, BattleWarmUp.run());
        });
        Assert.True(compiled > 1000, $"{compiled} methods compiled");
        Assert.Equal(before, solo.Run(Snapshot));
    }

    [Fact]
    public void The_battle_s_static_classes_make_their_tables_before_the_first_battle_frame()
    {
        BattleWarmUp.include(typeof(WarmUpTables).Assembly, typeof(WarmUpTables).Namespace!);
        Assert.Equal(0, WarmUpScratch.made);

        BattleWarmUp.finish();

        Assert.Equal(1, WarmUpScratch.made);
        Assert.Equal(64, WarmUpTables.room);
        Assert.Equal(1, WarmUpScratch.made);
    }

    [Fact]
    public void The_framework_s_generic_code_the_battle_calls_is_compiled_before_the_first_battle_frame()
    {
        BattleWarmUp.include(typeof(WarmUpGenerics).Assembly, typeof(WarmUpGenerics).Namespace!);
        BattleWarmUp.finish();

        // A dictionary, a queue, a stack and an array of a value type no other code uses: code of no precompiled image.
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var result = WarmUpGenerics.use();
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(7, result);
        Assert.Equal(0, compiled);
    }

    /// <summary>What a warm-up must not touch: each participant's score and robot, each gun's shots, the record and the clocks.</summary>
    private static string Snapshot()
    {
        var lines = new List<string>();
        foreach (var p in SessionPlayerManager.instance!.sessionPlayers)
        {
            var pc = p.pControl;
            lines.Add($"{p.id} kills {p.killCount} assists {p.killAssistCount} damage {p.damage} deaths {p.dieCount} "
                + $"health {pc?.usedHealth} at {pc?.Transform.Position} dead {pc?.isDead}");
        }
        foreach (var gun in GameObject.FindObjectsOfType<BaseGunControl>()) lines.Add($"gun {gun.GameObject.Name} shots {gun.fireCount}");
        var session = SessionManager.instance!;
        lines.Add($"kills {session.teamAKillCount}:{session.teamBKillCount} clock {session.battleTime} frame {Time.FrameCount}");
        lines.Add(Convert.ToBase64String(ZorbexUtils.SerializeToByteArray(UsrDbManager.instance!.usrTable)!));
        return string.Join('\n', lines);
    }

    private static void Until(GameClient client, Func<bool> condition, string what)
    {
        for (var i = 0; i < 5000 && !condition(); i++) client.Step(0.1f);
        Assert.True(condition(), "never reached: " + what);
    }
}

