using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Battle.Ui.Pause;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Match;

/// <summary>The battle screen over a real room: a death, the robot choice and the respawn; the pause panel and leaving.</summary>
[Trait("Category", "Server")]
public sealed class BattleScreenOverTheRoomTests : IDisposable
{
    private readonly RoomMatch _match = new();

    public void Dispose() => _match.Dispose();

    private static int? SpawnedRecord(GameClient c, int playerId) =>
        RoomMatch.Get(c, () => SessionPlayerManager.instance!.getPlayerById(playerId) is { pControl: { isDead: false } } p ? p.lastSpawnedRobot?.id : null);

    [Fact]
    public void ADeadPlayerPicksAnotherRobotInTheHangarRespawnsOnBothThenPausesAndLeavesHome()
    {
        // Each player starts the program on a fresh data folder and goes from home into battle.
        var (alice, bob) = _match.TwoInPlayFromTheStart(u => u.robots.Add(new UsrRobotTable(2, RobotModelBuilder.designRows()[1].id, 0)));
        RoomMatch.HoldBots(alice, bob);
        var aliceId = RoomMatch.Get(alice, () => SessionPlayerManager.instance!.myPlayer!.id);
        Assert.Equal(1, SpawnedRecord(bob, aliceId));

        // Her robot dies; a second later the hangar is back with the dead robot under repair.
        alice.Run(() =>
        {
            var pc = SessionPlayerManager.instance!.myPlayer!.pControl!;
            pc.usedHealth = pc.healthCapacity;
        });
        _match.Until(() => RoomMatch.Get(alice, () => SessionManager.instance!.hangarControl!.GameObject.ActiveSelf), "the hangar shows again", dt: 0.1f);
        alice.Run(() =>
        {
            var hangar = SessionManager.instance!.hangarControl!;
            Assert.False(hangar.robotListDict[1].toggle!.Interactable);
            hangar.robotListDict[2].toggle!.IsOn = true;
        });
        _match.Until(() => SpawnedRecord(alice, aliceId) == 2 && SpawnedRecord(bob, aliceId) == 2, "her second robot is on both", dt: 0.1f);

        // Escape opens the pause panel, and leaving from it goes home with the record saved first.
        alice.Run(() => Runtime.Current.GetSystem<InputSystem>().TapKey(KeyCode.Escape));
        alice.Step(0.05f);
        alice.Step(0.05f);
        var pause = RoomMatch.Get(alice, () => SessionManager.instance!.pausePanel!.GetComponent<PausePanelControl>()!);
        Assert.True(RoomMatch.Get(alice, () => pause.GameObject.ActiveSelf));
        alice.Run(() =>
        {
            UsrDbManager.instance!.isSaving = false;
            pause.leaveMatchButtonClick();
            Zorbex.Game.Home.MessageDialog.instance!.OnOkButtonClick();
            Assert.True(UsrDbManager.instance.isSaving);
        });
        // Home, with her record written to the progress file in her own data folder.
        var progress = Path.Combine(alice.DataFolder!, UsrDbManager.fileName);
        _match.Until(() => RoomMatch.Get(alice, () => SceneManager.ActiveSceneName == "HomeScene" && GameObject.FindObjectOfType<Zorbex.Game.Home.MainMenuManager>() is not null) && File.Exists(progress),
            "alice is home with her record saved", dt: 0.1f, timeoutMs: 120000);
    }

    [Fact]
    public void LeavingFromThePauseAsTheLastPlayerClosesTheRoomToNewcomers()
    {
        var alice = _match.NewGameClient("alice");
        alice.Load(MakeMatchSceneControl.SceneName);
        _match.Until(() => alice.Room is { InRoom: true }, "alice makes a room");
        var roomName = alice.Room!.CurrentRoom!.Name;
        // In the arena while the room still waits for others (it closes itself once the match starts).
        _match.Until(() => RoomMatch.Get(alice, () => SessionManager.instance?.pausePanel is not null), "alice is in the arena", dt: 0.02f);
        alice.Run(() =>
        {
            Assert.False(SessionManager.instance!.masterClientJobsStarted);
            Assert.True(alice.Room!.CurrentRoom!.IsOpen);
            SessionManager.instance!.showPauseMenu();
            SessionManager.instance.pausePanel!.GetComponent<PausePanelControl>()!.leaveMatchButtonClick();
            Zorbex.Game.Home.MessageDialog.instance!.OnOkButtonClick();
        });
        // Still in the room for a tenth of a second: the close has gone out before she goes.
        alice.Step(0.02f);
        Assert.True(alice.Room!.InRoom);

        using var other = _match.NewRoomClient("other");
        other.AuthUserId = "uid-other";
        Zorbex.Protocol.Rooms.RoomError? refused = null;
        other.JoinRoomFailed += (error, _) => refused = error;
        Assert.True(other.Connect());
        _match.Until(() => { other.Service(); return other.State == Zorbex.Services.Rooms.ClientState.ConnectedToMaster; }, "the other player connects");
        Assert.True(other.JoinRoom(roomName));
        _match.Until(() => { other.Service(); return refused is not null || other.InRoom || other.State == Zorbex.Services.Rooms.ClientState.Disconnected; }, "the join is refused");
        Assert.False(other.InRoom, "the other player joined the room the last player closed");
        _match.Until(() => RoomMatch.Get(alice, () => SceneManager.ActiveSceneName) is "HomeLoadingScene" or "HomeScene", "alice is on her way home", dt: 0.1f);
    }
}
