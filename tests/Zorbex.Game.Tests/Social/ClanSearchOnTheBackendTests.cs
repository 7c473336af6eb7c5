/*
 * Runs one player through the clan screens against a live server while two more signed-in players
 * lead the clans to be found. The local Leader signs a leader in on a connection of its own and
 * creates a clan, and Call is the shared way to reach a cloud function and wait for its reply.
 * With both clans in place, the test searches, asks to join the invite-only one, joins the open
 * one and then opens that clan's profile. The order matters: the request has to come before the
 * join, since a player who is in a clan is offered no join or request.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Clans;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The clan search and the clan profile of the home on a real back end, with two other signed-in players
/// leading an open and an invite-only clan: the player asks to join the one and joins the other through the screens.
/// </summary>
[Trait("Category", "Server")]
public sealed class ClanSearchOnTheBackendTests() : BackendGameTest("clansearch")
{
    [Fact]
    public void APlayerAsksToJoinAnInviteOnlyClanAndJoinsAnOpenOneFromTheSearch()
    {
        using var f = new StartupFixture(dataFolder: GameFolder, backend: Server);
        var home = f.StartHome();
        var me = f.Db.usrTable.userNameKey;
        var clans = ClanDataManager.instance!;
        Assert.True(f.RunUntil(() => !clans.isClanInfoLoadInProgress, 30), "the start-up's clan load never ended");
        Assert.Null(clans.myClan);

        // Waits by running the fixture until the task completes instead of blocking on it, so work
        // posted to the game thread can still run meanwhile. Reading the result afterwards
        // therefore does not block.
        FunctionResult Call(ICloudFunctions functions, string name, Dictionary<string, object?> payload)
        {
            var task = functions.CallAsync(name, payload);
            Assert.True(f.RunUntil(() => task.IsCompleted, 30), "no reply to " + name);
#pragma warning disable xUnit1031 // Completed: the condition above waited for it.
            return task.Result;
#pragma warning restore xUnit1031
        }

        // Each connection is listed before its sign-in is checked, so the finally block disposes
        // it even when a later assertion fails.
        var connections = new List<BackendConnection>();
        (ICloudFunctions functions, string cid) Leader(string folder, string clanName, int type)
        {
            // A folder for each leader keeps the sign-in data apart from the first player's, which
            // lies in GameFolder itself.
            var context = new ServiceContext(GameThread.Post, Path.Combine(GameFolder, folder));
            var connection = new BackendConnection(Server.BaseAddress, context.DataFolder);
            connections.Add(connection);
            var signIn = connection.SignInAsync();
            Assert.True(f.RunUntil(() => signIn.IsCompleted, 30), "a leader never signed in");
            var functions = new CloudFunctionsClient(connection, context);
            var made = Call(functions, "createClan", new Dictionary<string, object?>
            {
                ["uid"] = "", ["clanName"] = clanName, ["clanTag"] = "PCK", ["clanDesc"] = "A pack of pilots.", ["emblem"] = "01234",
                ["clanType"] = type.ToString(System.Globalization.CultureInfo.InvariantCulture), ["flagId"] = "12", ["minLeague"] = "0", ["minLevel"] = "0",
            });
            Assert.True(made.IsSuccess, made.ErrorMessage);
            return (functions, (string)made.Map!["clanId"]!);
        }

        try
        {
            var (_, openId) = Leader("open", "Open Pack", 1);
            var (invited, closedId) = Leader("invite", "Invite Pack", 2);

            // The search tab is built by hand on the canvas that holds the clan profile panel, so
            // the test need not open the clan screens first.
            var canvas = UiNode.Wrap(home.clanProfilePanel!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
            var search = ClanTabBuilders.buildClanSearch(canvas.Panel("Tab", t => t.Fill()), home)!;
            // Both clan names contain "Pack", so the lower-case word has to match without regard
            // to case for two rows to appear.
            search.searchNameText!.Text = "pack";
            search.searchClans();
            Assert.True(f.RunUntil(() => search.clanList.Count == 2, 30), "the two clans were never found");
            var dialog = MessageDialog.instance!;

            // The invite-only clan takes a request; its leader finds it pending (turning it down answers SUCCESS).
            search.clanList.Single(r => r.clan!.clanId == closedId).toggle!.IsOn = true;
            Assert.Equal("SEND REQUEST", search.joinButtonText!.Value);
            search.joinToClanButtonClick();
            dialog.OnOkButtonClick();
            Assert.True(f.RunUntil(() => dialog.isActive && dialog.msgText!.Value == "Your request was sent to the clan.", 30), "the request was never confirmed");
            // The same dialog asks the question and reports the outcome; this second OK dismisses
            // the report before the join puts its own question.
            dialog.OnOkButtonClick();
            var turnedDown = Call(invited, RejectFunction, new Dictionary<string, object?> { ["uid"] = me, ["cid"] = closedId });
            Assert.Equal("SUCCESS", turnedDown.Data);

            // The open clan is joined at once, and its profile then lists the player and offers no join.
            search.clanList.Single(r => r.clan!.clanId == openId).toggle!.IsOn = true;
            Assert.Equal("JOIN", search.joinButtonText.Value);
            search.joinToClanButtonClick();
            dialog.OnOkButtonClick();
            // The clan's id alone is not enough: the load must have ended too before the player's
            // own member entry is read.
            Assert.True(f.RunUntil(() => clans.myClan?.clanId == openId && !clans.isClanInfoLoadInProgress, 30), "the player never joined");
            Assert.Equal(CLAN_ROLE.MEMBER, clans.myMember!.role);

            var profile = home.clanProfilePanel.GetComponent<ClanProfileDisplayControl>()!;
            ClanProfileDisplayControl.open(home.clanProfilePanel, openId);
            Assert.True(f.RunUntil(() => profile.selectedClan is not null, 30), "the clan's profile never loaded");
            // The two members are the leader who made the clan and the player who has just joined,
            // out of 40 places.
            Assert.Equal(("[PCK] Open Pack", "2/40", false), (profile.clanNameText!.Value, profile.memberCountText!.Value, profile.joinButtonObj!.ActiveSelf));
            Assert.Contains(profile.selectedClan!.members!, m => m.uid == me);
        }
        finally
        {
            foreach (var c in connections) c.Dispose();
        }
    }
}
