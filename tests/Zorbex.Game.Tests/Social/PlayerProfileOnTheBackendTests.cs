using Zorbex.Engine.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The real game on a real back end: the leaderboard's tabs and a profile read the back end's replies as
/// they come (numbers, the partner mark as text, the robots and guns as lists), with no made-up answers.
/// </summary>
[Trait("Category", "Server")]
public sealed class PlayerProfileOnTheBackendTests() : BackendGameTest("board")
{
    [Fact]
    public void TheBoardsAndAProfileShowWhatTheBackEndAnswers()
    {
        using var f = new StartupFixture(dataFolder: GameFolder, backend: Server);
        var home = f.StartHome();
        var uid = f.Db.usrTable.userNameKey;
        Assert.False(string.IsNullOrEmpty(uid), "the record has no uid");

        // The player's public profile as the back end keeps it: two robots, the first with five guns.
        var profile = new UsrProfileTable { userNameKey = uid, nickname = "x", totalPlayCount = 40, totalWinCount = 21, totalKillCount = 180, maxDamageCount = 12345, maxKillCount = 9, dieCount = 33, level = 7, flagId = 12 };
        profile.robots.Add(new UsrProfileRobotTable(1, 3, 0, 12));
        profile.robots.Add(new UsrProfileRobotTable(2, 5, 0, 4));
        for (var g = 0; g < 5; g++) profile.guns.Add(new UsrGunTable(10 + g, 2, 1, g, g + 1, false));
        profile.guns.Add(new UsrGunTable(20, 2, 2, 0, 7, false));
        var submit = f.Services!.Functions.CallAsync("submitProfile", new Dictionary<string, object?>
        {
            ["uid"] = uid, ["fcmToken"] = "", ["adId"] = "", ["adjustId"] = "", ["nickname"] = "x", ["profileJSON"] = JsonRecord.ToJson(profile),
        });
        Assert.True(f.RunUntil(() => submit.IsCompleted, 30), "no reply to submitProfile");
#pragma warning disable xUnit1031 // Completed: the condition above waited for it.
        Assert.True(submit.Result.IsSuccess, submit.Result.ErrorMessage);
#pragma warning restore xUnit1031

        // Both tabs: the player's own line (not ranked, no score) and no pinned row.
        var board = home.GameObject.GetComponentsInChildren<LeaderboardPanelControl>(true).Single();
        LeaderboardPanelControl.tabIndex = 1;
        board.GameObject.SetActive(true);
        Assert.True(f.RunUntil(() => board.scoreObjectList1 is not null, 30), "no tournament list");
        board.tabIndexChanged(0);
        Assert.True(f.RunUntil(() => board.scoreObjectList0 is not null, 30), "no league list");
        Assert.False(board.loadingPanel!.ActiveSelf);
        Assert.False(board.playerRow!.GameObject.ActiveSelf);
        Assert.Equal(0, board.playerPosition);

        // The player's own public profile, as another would see it from the tournament.
        var panel = home.GameObject.GetComponentsInChildren<PlayerProfileDisplayPanelControl>(true).Single();
        board.showProfile(uid, "Me", 12, 7);
        Assert.True(f.RunUntil(() => panel.robotList.Count == 2, 30), "the profile's robots never showed");
        Assert.Equal(("40", "21", "12.3K", "33"), (panel.battleCountText!.Value, panel.victoriesText!.Value, panel.maxDamageText!.Value, panel.dieText!.Value));
        Assert.False(panel.parnerImage!.ActiveSelf);
        Assert.Equal(4, panel.robotList[0].gunContainers.Count(g => g!.ActiveSelf));
        Assert.Equal("0", panel.trophiesCountText!.Value);
        // One's own profile offers no report.
        Assert.False(panel.reportButton!.ActiveSelf);

        // A player the back end does not know: said so, and the panel closes.
        board.showProfile("nobody-at-all", "Ghost", 3, 1);
        Assert.True(f.RunUntil(() => !panel.GameObject.ActiveSelf, 30), "the panel stayed open for an unknown player");
    }
}
