using Zorbex.Engine.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The home's inbox and friends on a real back end with two more signed-in players: the game's friend
/// request, another's inbox neither read nor emptied by a third, forged answers refused, and the real
/// answer turning the game's pending entry into a friendship once.
/// </summary>
[Trait("Category", "Server")]
public sealed class InboxOnTheBackendTests() : BackendGameTest("inbox")
{
    [Fact]
    public void AFriendRequestIsAnsweredOnlyByItsAddresseeAndAnInboxOnlyByItsOwner()
    {
        using var f = new StartupFixture(dataFolder: GameFolder, backend: Server);
        f.StartHome();
        var clans = ClanDataManager.instance!;
        Assert.True(f.RunUntil(() => !clans.isClanInfoLoadInProgress, 30), "the start-up's clan load never ended");
        var me = f.Db.usrTable.userNameKey;

        FunctionResult Call(ICloudFunctions functions, string name, Dictionary<string, object?> payload)
        {
            var task = functions.CallAsync(name, payload);
            Assert.True(f.RunUntil(() => task.IsCompleted, 30), "no reply to " + name);
#pragma warning disable xUnit1031 // Completed: the condition above waited for it.
            return task.Result;
#pragma warning restore xUnit1031
        }

        (ICloudFunctions functions, string id, BackendConnection connection) SignIn(string folder)
        {
            var context = new ServiceContext(GameThread.Post, Path.Combine(GameFolder, folder));
            var connection = new BackendConnection(Server.BaseAddress, context.DataFolder);
            var signIn = connection.SignInAsync();
            Assert.True(f.RunUntil(() => signIn.IsCompleted, 30), folder + " never signed in");
            return (new CloudFunctionsClient(connection, context), connection.PlayerId!, connection);
        }

        var (bob, bobId, bobLink) = SignIn("bob");
        var (eve, _, eveLink) = SignIn("eve");
        using (bobLink)
        using (eveLink)
        {
            // The game asks Bob; the entry waits with the request's id.
            var sent = false;
            onAddFriendOperationSuccess += () => sent = true;
            clans.AddAsFriend(new UsrFriendTable { uid = bobId, name = "Bob", level = 3, flagId = 5 }, "Bob");
            Assert.True(f.RunUntil(() => sent, 30), "the friend request was never stored");
            var entry = f.Db.GetFriendByUid(bobId)!;
            Assert.Equal(0, entry.state);
            Assert.True(entry.mid.Length >= 3, entry.mid);

            // Eve reads neither Bob's inbox nor deletes the request from it.
            var read = Call(eve, InboxFunction, new() { ["uid"] = bobId });
            Assert.Equal("permission-denied", read.ErrorCode);
            var delete = Call(eve, DeleteMessageFunction, new() { ["mid"] = entry.mid, ["uid"] = bobId });
            Assert.Equal("permission-denied", delete.ErrorCode);

            // Nobody answers a request that was not made to them, the game included.
            var forged = Call(eve, UserMessageFunction, new() { ["uid"] = me, ["type"] = "FRA", ["message"] = bobId + "|Bob|3|5|", ["timeStr"] = "0" });
            Assert.Equal("permission-denied", forged.ErrorCode);
            var backwards = Call(f.Services!.Functions, UserMessageFunction, new() { ["uid"] = bobId, ["type"] = "FRA", ["message"] = "", ["timeStr"] = "0" });
            Assert.Equal("permission-denied", backwards.ErrorCode);
            var system = Call(eve, UserMessageFunction, new() { ["uid"] = me, ["type"] = "SMSG", ["message"] = "You won|https://evil.example", ["timeStr"] = "0" });
            Assert.Equal("invalid-argument", system.ErrorCode);

            // Bob's inbox holds the request, stamped with the game's player as its sender.
            var inbox = Call(bob, InboxFunction, new() { ["uid"] = "" });
            Assert.True(inbox.IsSuccess, inbox.ErrorMessage);
            var request = readInbox(inbox.Data).Single();
            Assert.Equal((InboxMessageType.FRIEND_INVITE_RQUEST, me), (request.type, request.uid));

            // Bob accepts; the game's next inbox load makes the friendship, once.
            var answer = Call(bob, UserMessageFunction, new() { ["uid"] = me, ["type"] = "FRA", ["message"] = "", ["timeStr"] = "0" });
            Assert.True(answer.IsSuccess, answer.ErrorMessage);
            var loads = new List<bool>();
            onSearchInboxMessageSuccess += (_, force) => loads.Add(force);
            clans.GetInbox();
            Assert.True(f.RunUntil(() => loads.Count == 1, 30), "the inbox never loaded");
            Assert.Equal(1, f.Db.GetFriendByUid(bobId)!.state);
            Assert.True(loads[0]);
            clans.GetInbox();
            Assert.True(f.RunUntil(() => loads.Count == 2, 30), "the inbox never loaded again");
            Assert.False(loads[1]);
            Assert.Single(f.Db.usrTable.friends);

            // Eve's forged unfriending of Bob's name changes nothing: she is no friend of the game's player.
            var unfriend = Call(eve, UserMessageFunction, new() { ["uid"] = me, ["type"] = "UF", ["message"] = bobId + "|Bob|3|5|", ["timeStr"] = "0" });
            Assert.Equal("permission-denied", unfriend.ErrorCode);
        }
    }
}
