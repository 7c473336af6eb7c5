using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The home's clan client on a real back end with a second signed-in player: a clan made, loaded at
/// start-up, the other invited from their profile and joining, handed over, and left, each step read back from the back end.
/// </summary>
[Trait("Category", "Server")]
public sealed class ClanOnTheBackendTests() : BackendGameTest("clans")
{
    [Fact]
    public void APlayerMakesAClanAnotherJoinsTheLeadIsHandedOverAndTheFirstLeaves()
    {
        using var f = new StartupFixture(dataFolder: GameFolder, backend: Server);
        // The suggestion check of the first clan load is watched: the back end answers it from the
        // players it knows when it serves it, so the second player comes only after that answer.
        Task? suggested = null;
        var fetch = fetchSuggestions;
        fetchSuggestions = url =>
        {
            var task = fetch(url);
            suggested = task;
            return task;
        };
        var home = f.StartHome();
        var me = f.Db.usrTable.userNameKey;
        var clans = ClanDataManager.instance;
        Assert.NotNull(clans);
        Assert.True(f.RunUntil(() => !clans.isClanInfoLoadInProgress, 30), "the start-up's clan load never ended");
        Assert.Null(clans.myClan);
        Assert.Equal("-", Prefs.GetString(ClanIdKey, ""));

        FunctionResult Call(ICloudFunctions functions, string name, Dictionary<string, object?> payload)
        {
            var task = functions.CallAsync(name, payload);
            Assert.True(f.RunUntil(() => task.IsCompleted, 30), "no reply to " + name);
#pragma warning disable xUnit1031 // Completed: the condition above waited for it.
            return task.Result;
#pragma warning restore xUnit1031
        }

        void Reload()
        {
            clans.getUserClan();
            Assert.True(f.RunUntil(() => !clans.isClanInfoLoadInProgress, 30), "the clan load never ended");
        }

        // Making a clan is the creation form's; here straight on the back end, a bar and a tag in its name.
        var made = Call(f.Services!.Functions, "createClan", new Dictionary<string, object?>
        {
            ["uid"] = "", ["clanName"] = "Iron|<b>Wolves</b>", ["clanTag"] = "IRW", ["clanDesc"] = "We roll at dawn.", ["emblem"] = "01234",
            ["clanType"] = "1", ["flagId"] = "12", ["minLeague"] = "0", ["minLevel"] = "0",
        });
        Assert.True(made.IsSuccess, made.ErrorMessage);
        var cid = (string)made.Map!["clanId"]!;
        Reload();
        Assert.True(f.RunUntil(() => suggested is { IsCompleted: true }, 30), "the leader's suggestions were never answered");
        Assert.Equal((cid, "Iron\u2039b\u203AWolves\u2039/b\u203A", CLAN_ROLE.LEADER), (clans.myClan?.clanId, clans.myClan?.clanName, clans.myMember?.role));
        Assert.Equal(cid, Prefs.GetString(ClanIdKey, ""));

        // A second player signs in and joins the open clan.
        var context = new ServiceContext(GameThread.Post, Path.Combine(GameFolder, "second"));
        using var second = new BackendConnection(Server.BaseAddress, context.DataFolder);
        var signIn = second.SignInAsync();
        Assert.True(f.RunUntil(() => signIn.IsCompleted, 30), "the second player never signed in");
        var other = new CloudFunctionsClient(second, context);
        var them = second.PlayerId!;

        // The leader opens the other's profile, is offered the invitation and sends it.
        var profile = Call(other, "submitProfile", new Dictionary<string, object?>
        {
            ["uid"] = them, ["fcmToken"] = "", ["adId"] = "", ["adjustId"] = "", ["nickname"] = "Rook", ["profileJSON"] = Zorbex.Engine.Data.JsonRecord.ToJson(new Zorbex.Game.Core.Record.UsrProfileTable { userNameKey = them, nickname = "Rook", level = 3 }),
        });
        Assert.True(profile.IsSuccess, profile.ErrorMessage);
        var panel = home.GameObject.GetComponentsInChildren<PlayerProfileDisplayPanelControl>(true).Single();
        PlayerProfileDisplayPanelControl.open(panel.GameObject, them, "Rook", 5, 3, false);
        Assert.True(f.RunUntil(() => panel.inviteButton!.ActiveSelf, 30), "no invitation offered for an outsider");
        var dialog = MessageDialog.instance!;
        panel.InviteUser();
        dialog.OnOkButtonClick();
        Assert.True(f.RunUntil(() => dialog.isActive && dialog.msgText!.Value == "Invitation sent.", 30), "the invitation was never confirmed");
        dialog.OnOkButtonClick();
        panel.close();

        var joined = Call(other, JoinFunction, new Dictionary<string, object?> { ["uid"] = "", ["cid"] = cid });
        Assert.Equal("SUCCESS", joined.Data);
        Reload();
        Assert.Equal(2, clans.myClan!.members!.Count);
        Assert.Contains(clans.myClan.chatMessages!, m => m.uid == them && m.message.Contains("[Joined the clan]", StringComparison.Ordinal));
        Assert.True(PlayerProfileDisplayPanelControl.canInvite("someone-else"));
        // A member's profile shows their clan and offers no invitation into it.
        PlayerProfileDisplayPanelControl.open(panel.GameObject, them, "Rook", 5, 3, false);
        Assert.True(f.RunUntil(() => panel.clanButton!.ActiveSelf, 30), "the member's clan never showed");
        Assert.Equal(("IRW", false), (panel.clanTagText!.Value, panel.inviteButton!.ActiveSelf));
        panel.close();

        // The hand-over: the other leads, and the old leader is a co-leader as the back end answers.
        clans.changeUserClanRole(them, CLAN_ROLE.LEADER);
        Assert.True(f.RunUntil(() => clans.myClan?.leader?.uid == them && !clans.isClanInfoLoadInProgress, 30), "the lead was never handed over");
        Assert.Equal(CLAN_ROLE.CO_LEADER, clans.myMember!.role);
        Assert.Single(clans.myClan!.members!, m => m.role == CLAN_ROLE.LEADER);

        // A co-leader may not hand the lead back: the back end refuses and says why.
        var failures = new List<string>();
        onOperationFailed += (op, why) => failures.Add(op + " " + why);
        clans.changeUserClanRole(me, CLAN_ROLE.LEADER);
        Assert.True(f.RunUntil(() => failures.Count > 0, 30), "the refusal never came");
        Assert.Equal("changeUserClanRole taskFailed", failures.Single());
        Assert.False(string.IsNullOrEmpty(clans.lastRefusal));

        // The first player leaves; the back end writes the leaving line itself.
        var left = false;
        onUserLeave += () => left = true;
        clans.LeaveUserFromClan(me, isMe: true);
        Assert.True(f.RunUntil(() => left && clans.myClan is null && !clans.isClanInfoLoadInProgress && Prefs.GetString(ClanIdKey, "") == "-", 30), "the player never left");
        var theirs = Call(other, GetUserClanFunction, new Dictionary<string, object?> { ["uid"] = "" });
        var clan = readClan(theirs.Map!, withMembers: true, withChat: true);
        Assert.Equal([them], clan.members!.Select(m => m.uid));
        Assert.Single(clan.chatMessages!, m => m.uid == me && m.message.Contains("[left the clan]", StringComparison.Ordinal));
    }
}
