using Zorbex.Engine.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The clan screen of a real home on a real back end with a second signed-in player: the clan search
/// chosen without a clan, the own clan chosen once the player leads one the other joined, and through
/// the screen's buttons a promotion, a leader message and a kick, each read back from the back end; then
/// the back key closing its layers.
/// </summary>
[Trait("Category", "Server")]
public sealed class ClanMainOnTheBackendTests() : BackendGameTest("clanscreen")
{
    [Fact]
    public void TheScreenChoosesItsTabAndItsButtonsPromoteMessageAndKickOnTheBackEnd()
    {
        using var f = new StartupFixture(dataFolder: GameFolder, backend: Server);
        var home = f.StartHome();
        var clans = ClanDataManager.instance!;
        Assert.True(f.RunUntil(() => !clans.isClanInfoLoadInProgress, 30), "the start-up's clan load never ended");
        var screen = home.clanPanel!.GetComponent<ClanMainPanelControl>()!;
        var mine = screen.myClanPanel!.GetComponent<MyClanPanelControl>()!;
        var dialog = MessageDialog.instance!;

        FunctionResult Call(ICloudFunctions functions, string name, Dictionary<string, object?> payload)
        {
            var task = functions.CallAsync(name, payload);
            Assert.True(f.RunUntil(() => task.IsCompleted, 30), "no reply to " + name);
#pragma warning disable xUnit1031 // Completed: the condition above waited for it.
            return task.Result;
#pragma warning restore xUnit1031
        }

        bool Settled() => ClanMainPanelControl.isShowed && !clans.isClanInfoLoadInProgress;

        // No clan: the search is chosen and the own clan's tab cannot be opened.
        home.showClanPanel();
        Assert.True(f.RunUntil(Settled, 30), "the screen never chose a tab");
        Assert.True(screen.clanSearchPanel!.ActiveSelf);
        Assert.Equal((false, 0.25f), (screen.myClanTabCG!.Interactable, screen.myClanTabCG.Alpha));
        screen.closeButtonClick();
        Assert.False(home.clanPanel.ActiveSelf);

        var made = Call(f.Services!.Functions, "createClan", new Dictionary<string, object?>
        {
            ["uid"] = "", ["clanName"] = "Steel Orchard", ["clanTag"] = "STO", ["clanDesc"] = "Rolling since spring.", ["emblem"] = "12345",
            ["clanType"] = "1", ["flagId"] = "12", ["minLeague"] = "0", ["minLevel"] = "0",
        });
        Assert.True(made.IsSuccess, made.ErrorMessage);
        var cid = (string)made.Map!["clanId"]!;

        var context = new ServiceContext(GameThread.Post, Path.Combine(GameFolder, "second"));
        using var second = new BackendConnection(Server.BaseAddress, context.DataFolder);
        var signIn = second.SignInAsync();
        Assert.True(f.RunUntil(() => signIn.IsCompleted, 30), "the second player never signed in");
        var other = new CloudFunctionsClient(second, context);
        var them = second.PlayerId!;
        Assert.True(Call(other, "submitProfile", new Dictionary<string, object?>
        {
            ["uid"] = them, ["fcmToken"] = "", ["adId"] = "", ["adjustId"] = "", ["nickname"] = "Rook",
            ["profileJSON"] = Zorbex.Engine.Data.JsonRecord.ToJson(new Zorbex.Game.Core.Record.UsrProfileTable { userNameKey = them, nickname = "Rook", level = 3 }),
        }).IsSuccess);
        Assert.Equal("SUCCESS", Call(other, JoinFunction, new Dictionary<string, object?> { ["uid"] = "", ["cid"] = cid }).Data);

        CLAN_ROLE? TheirRole()
        {
            var theirs = Call(other, GetUserClanFunction, new Dictionary<string, object?> { ["uid"] = "" });
            return theirs.Map is { Count: > 0 } map ? readClan(map, withMembers: true, withChat: true).members!.Single(m => m.uid == them).role : null;
        }

        // The leader of a clan of two: the own clan is chosen, the leader first, the officer's buttons shown.
        home.showClanPanel();
        Assert.True(f.RunUntil(() => Settled() && mine.memberList.Count == 2, 30), "the own clan never showed");
        Assert.True(screen.myClanPanel.ActiveSelf);
        Assert.Equal("[STO] Steel Orchard", mine.clanNameText!.Value);
        Assert.Equal(("2/40", true), (mine.memberCountText!.Value, mine.editButtonObj!.ActiveSelf));

        // The other's row, then CO-LEADER from the change-role list.
        mine.memberList[1].toggle!.IsOn = true;
        Assert.Equal(them, mine.selectedMember!.uid);
        mine.showChangeRole();
        mine.newRoleDropDown!.SetValueWithoutNotify(mine.generatedRoles.Single(kv => kv.Value == CLAN_ROLE.CO_LEADER).Key);
        mine.applyChangeRole();
        Assert.True(f.RunUntil(() => !clans.isClanInfoLoadInProgress && clans.getMemberFromUid(them)?.role == CLAN_ROLE.CO_LEADER, 30), "the promotion never showed");
        Assert.Equal(CLAN_ROLE.CO_LEADER, TheirRole());
        Assert.Equal("CO-LEADER", mine.memberList[1].roleText!.Value);

        // The leader message goes out; nothing failed.
        var failures = new List<string>();
        onOperationFailed += (op, why) => failures.Add(op + " " + why);
        mine.showSendMessage();
        mine.sendMsgInputField!.Text = "Practice | tonight";
        var ops = 0;
        onOperationEnd += () => ops++;
        mine.sendMessage();
        Assert.True(f.RunUntil(() => ops > 0 && !clans.isClanInfoLoadInProgress, 30), "the leader message was never answered");
        Assert.Empty(failures);
        Assert.False(dialog.isActive);

        // The kick is asked, then done; the other is in no clan any more.
        mine.memberList[1].toggle!.IsOn = true;
        mine.KickOutMember();
        Assert.True(dialog.isActive);
        dialog.OnOkButtonClick();
        Assert.True(f.RunUntil(() => !clans.isClanInfoLoadInProgress && mine.memberList.Count == 1, 30), "the kick never showed");
        Assert.Null(TheirRole());
        Assert.Empty(failures);

        // The back key closes the screen's layers from the top: the change-role panel, then the screen.
        var hangar = home.hangarPanel!.GetComponent<HangarControl>()!;
        mine.showChangeRole();
        hangar.backKey();
        Assert.False(mine.changeRolePanel!.ActiveSelf);
        Assert.True(home.clanPanel.ActiveSelf);
        hangar.backKey();
        Assert.False(home.clanPanel.ActiveSelf);
        Assert.True(home.hangarPanel.ActiveSelf);
    }
}
