using System.Text.Json;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Journey;
using Zorbex.Server.Operator;
using Zorbex.Server.Social;
using Zorbex.Server.Store;

namespace Zorbex.App.Tests;

/// <summary>
/// Two game processes on one back end, each a new player past the tutorial: one finds the other by name and
/// sends a friend request, the other accepts it from the inbox, and each then has the other as a friend; the
/// second joins the first one's clan and a clan chat line crosses between them; an operator's grant reaches
/// the first on the home; the first's gift code, redeemed by the second, pays both.
/// </summary>
[Trait("Category", "Server")]
[Collection(GameStaticsCollection.Name)]
public sealed class SocialJourneyTests() : PlayersOnOneBackend("social")
{
    // Upper bounds for a busy machine, never reached by a working game: every wait is for a line the game says.
    private static readonly TimeSpan FirstRunTimeout = TimeSpan.FromMinutes(20);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromMinutes(5);



    private SqliteStore Store => (SqliteStore)Backend.Services.GetService(typeof(SqliteStore))!;

    [Fact]
    public async Task TwoPlayersBecomeFriendsChatInTheirClanAndArePaidByAGrantAndAGiftCode()
    {
        // With ZORBEX_SOCIAL_SHOTS naming a folder (and a display), the players ZORBEX_SOCIAL_WINDOW names ("a", "b" or both,
        // the default) play in the window and keep a picture of each stage there.
        var shots = Environment.GetEnvironmentVariable("ZORBEX_SOCIAL_SHOTS") is { Length: > 0 } folder && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? folder : null;
        var inWindow = Environment.GetEnvironmentVariable("ZORBEX_SOCIAL_WINDOW") is { Length: > 0 } named ? named : "a,b";
        foreach (var name in new[] { "a", "b" })
        {
            string[] window = shots is not null && inWindow.Split(',').Contains(name) ? ["--window", "--shots", Directory.CreateDirectory(Path.Combine(shots, name)).FullName] : [];
            StartPlayer(name, SocialScript.Name, window);
        }
        var (a, b) = (Players[0], Players[1]);
        var uids = Players.Select(p => After(p, SocialScript.HomeLine, FirstRunTimeout, "home past the tutorial")).ToArray();
        var names = Players.Select(p => After(p, SocialScript.NameLine, StepTimeout, "the name")).ToArray();
        Assert.NotEqual(names[0], names[1]);
        foreach (var p in Players) p.Send(p.Name);

        // The friend request, found by name, accepted from the inbox: each has the other as a friend.
        a.Send("friend " + names[1]);
        After(a, SocialScript.RequestLine, StepTimeout, "the friend request sent");
        b.Send("request");
        Assert.Equal(uids[0], After(b, SocialScript.FriendLine, StepTimeout, "the requester a friend"));
        a.Send("accepted");
        Assert.Equal(uids[1], After(a, SocialScript.FriendLine, StepTimeout, "the other a friend"));

        // The clan: made by the first, joined by the second.
        var clan = After(a, SocialScript.ClanLine, StepTimeout, "the clan made");
        b.Send("clan " + clan);
        After(b, SocialScript.JoinedLine, StepTimeout, "the clan joined");
        a.Send("joined");

        // The clan chat: open on the second, a line typed by the first shows there as it comes.
        After(b, SocialScript.ChatReadyLine, StepTimeout, "the clan chat open");
        a.Send("chat");
        var said = JsonSerializer.Serialize(SocialScript.ChatSays);
        After(b, SocialScript.ChatLine + said, StepTimeout, "the first one's line in the clan chat");
        After(a, SocialScript.ChatLine + said, StepTimeout, "the own line in the clan chat");

        // The operator's grant, given through the operator's command while the first is on the home.
        var before = int.Parse(After(a, SocialScript.GrantReadyLine, StepTimeout, "at home for the grant"), System.Globalization.CultureInfo.InvariantCulture);
        var output = new StringWriter();
        Assert.Equal(0, await OperatorCommands.ForStore(Store).RunAsync(["grant", uids[0], "gold=" + SocialScript.GrantGold], output));
        Assert.Equal(before + SocialScript.GrantGold, int.Parse(After(a, SocialScript.GrantLine, StepTimeout, "the grant on the home"), System.Globalization.CultureInfo.InvariantCulture));

        // The gift code: shared by the first, redeemed by the second; both are paid.
        var code = After(a, SocialScript.CodeLine, StepTimeout, "the own gift code");
        b.Send("code " + code);
        After(b, SocialScript.GiftLine, StepTimeout, "the gift on the home");
        After(a, SocialScript.GiftLine, StepTimeout, "the gift on the home");

        var reports = Players.Select(EndsWell).ToArray();
        Assert.Equal((uids[1], uids[0]), (reports[0].GetProperty("OtherUid").GetString(), reports[1].GetProperty("OtherUid").GetString()));
        Assert.All(reports, r => Assert.True(r.GetProperty("FriendShown").GetBoolean()));
        // The second sees the first online; the first's chat button counted the gift's letter before the inbox was opened.
        Assert.True(reports[1].GetProperty("FriendOnline").GetBoolean());
        Assert.True(reports[0].GetProperty("GiftLetterCounted").GetBoolean());
        Assert.Equal(reports[0].GetProperty("ClanId").GetString(), reports[1].GetProperty("ClanId").GetString());
        // Each chat shows the line once.
        Assert.All(reports, r => Assert.Single(r.GetProperty("ChatShown").EnumerateArray(), l => l.GetString() == SocialScript.ChatSays));
        // The one who joined sees the own "joined" line once, though the history and the channel both brought it.
        Assert.Equal(1, reports[1].GetProperty("OwnJoinedLines").GetInt32());
        Assert.Equal(reports[0].GetProperty("GoldAfterGrant").GetInt32(), reports[0].GetProperty("GoldBeforeGift").GetInt32());
        (string Key, int Gold) gift(string g) => g.Split('|') is [var kind, var amount] ? (kind, int.Parse(amount, System.Globalization.CultureInfo.InvariantCulture)) : throw new FormatException(g);
        var (ownerKind, ownerGold) = gift(GiftCodeService.OwnerGift);
        var (invitedKind, invitedGold) = gift(GiftCodeService.InvitedGift);
        Assert.Equal(("gold", "gold"), (ownerKind, invitedKind));
        Assert.Equal(reports[0].GetProperty("GoldBeforeGift").GetInt32() + ownerGold, reports[0].GetProperty("GoldAfterGift").GetInt32());
        Assert.Equal(reports[1].GetProperty("GoldBeforeGift").GetInt32() + invitedGold, reports[1].GetProperty("GoldAfterGift").GetInt32());

        // The saved records: friends of each other, the gold paid; the back end holds every grant as applied.
        var records = Players.Select(p => Saved(p.Name)).ToArray();
        Assert.Equal(1, records[0].friends.Single(f => f.uid == uids[1]).state);
        Assert.Equal(1, records[1].friends.Single(f => f.uid == uids[0]).state);
        Assert.Equal(reports[0].GetProperty("GoldAfterGift").GetInt32(), Gold(records[0]));
        Assert.Equal(reports[1].GetProperty("GoldAfterGift").GetInt32(), Gold(records[1]));
        output = new StringWriter();
        Assert.Equal(0, await OperatorCommands.ForStore(Store).RunAsync(["grants", uids[0]], output));
        var listed = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, listed.Length);
        Assert.All(listed, l => Assert.Contains("applied", l, StringComparison.Ordinal));
        output = new StringWriter();
        Assert.Equal(0, await OperatorCommands.ForStore(Store).RunAsync(["grants", uids[1]], output));
        Assert.Contains("applied", Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }


    private UsrTable Saved(string name) => ZorbexUtils.Deserialize<UsrTable>(File.ReadAllBytes(Path.Combine(DataDir(name), UsrDbManager.fileName)))!;

    private static int Gold(UsrTable t) => t.earnedGold + t.buyedGold - t.usedGold;


    private JsonElement EndsWell(JourneyProcess p) => EndsWell(p, ExitTimeout, "social");
}
