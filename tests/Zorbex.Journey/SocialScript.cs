using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;

namespace Zorbex.Journey;

/// <summary>
/// Two players on one back end, each past the tutorial, told their part by a word on the input once home:
/// "a" finds the other by name and sends a friend request; "b" accepts it from the inbox, and both see the
/// other in their friends; "a" makes a clan, "b" joins it, and a clan chat line "a" types shows on "b"; an
/// operator's grant reaches "a" on the home; "a" shares the own gift code and "b" redeems it, which pays both.
/// </summary>
public static partial class SocialScript
{
    public const string Name = "social";

    /// <summary>Said at home past the tutorial, with the player's uid; the name follows on a line of its own.</summary>
    public const string HomeLine = "JOURNEY-SOCIAL-HOME ";

    /// <summary>The player's name as the back end knows it.</summary>
    public const string NameLine = "JOURNEY-SOCIAL-NAME ";

    /// <summary>The friend request is sent.</summary>
    public const string RequestLine = "JOURNEY-SOCIAL-REQUEST";

    /// <summary>The other player shows as a friend; the other's uid follows.</summary>
    public const string FriendLine = "JOURNEY-SOCIAL-FRIEND ";

    /// <summary>The clan is made; its name follows.</summary>
    public const string ClanLine = "JOURNEY-SOCIAL-CLAN ";

    /// <summary>The other player is in the clan.</summary>
    public const string JoinedLine = "JOURNEY-SOCIAL-JOINED";

    /// <summary>The clan chat is open, waiting for the other's line.</summary>
    public const string ChatReadyLine = "JOURNEY-SOCIAL-CHAT-READY";

    /// <summary>A clan chat line as this player's chat shows it, as JSON.</summary>
    public const string ChatLine = "JOURNEY-SOCIAL-CHAT ";

    /// <summary>At home, waiting for a grant; the gold it shows follows.</summary>
    public const string GrantReadyLine = "JOURNEY-SOCIAL-GRANT-READY ";

    /// <summary>The grant arrived; the gold the home shows follows.</summary>
    public const string GrantLine = "JOURNEY-SOCIAL-GRANT ";

    /// <summary>The own gift code follows.</summary>
    public const string CodeLine = "JOURNEY-SOCIAL-CODE ";

    /// <summary>The gift code's gift arrived; the gold the home shows follows.</summary>
    public const string GiftLine = "JOURNEY-SOCIAL-GIFT ";

    /// <summary>The label of the line a new member's joining leaves in the clan chat.</summary>
    public const string JoinedText = "[Joined the clan]";

    /// <summary>What the operator grants.</summary>
    public const int GrantGold = 250;

    /// <summary>The clan chat line "a" types.</summary>
    public const string ChatSays = "Meet at the arena after dinner";

    // The stage names a run may end at with --until.
    public const string FriendsStage = "the friends list shows the other player";
    public const string ChatStage = "the clan chat shows the line";
    public const string GrantStage = "the grant shows on the home";
    public const string GiftStage = "the gift code's gift shows on the home";

    /// <summary>What one process saw.</summary>
    public sealed class SocialReport
    {
        public string Role { get; set; } = "";
        public string Uid { get; set; } = "";
        public string OtherUid { get; set; } = "";
        public bool FriendShown { get; set; }
        public bool FriendOnline { get; set; }
        public bool GiftLetterCounted { get; set; }
        public int OwnJoinedLines { get; set; }
        public string? ClanId { get; set; }
        public List<string> ChatShown { get; set; } = [];
        public int GoldBeforeGrant { get; set; }
        public int GoldAfterGrant { get; set; }
        public string? GiftCode { get; set; }
        public int GoldBeforeGift { get; set; }
        public int GoldAfterGift { get; set; }
    }

    /// <param name="heard">Whether a word was read on the process's input.</param>
    /// <param name="told">What follows a word and a blank on a line of the input, once one came.</param>
    public static SocialReport Run(Journey j, Func<string, bool> heard, Func<string, string?> told)
    {
        j.Host.RealTime = true;
        j.Until("home, past the tutorial", () => Journey.InScene("HomeScene") && Journey.TutorialStep >= 22 && Journey.Shown("HomeCanvas/Battle"), 180);
        FirstChestScript.clearChestScreen(j);
        var clans = ClanDataManager.instance ?? throw new JourneyException("the social home", "the home made no clan client");
        j.Until("the start-up's clan load", () => !clans.isClanInfoLoadInProgress, 60);
        // The name the back end holds: the start-up asks for it.
        j.Until("the name the back end holds", () => Journey.Db.usrTable.userName.Length > 0 && Journey.Shown("UpPanel/MainContent/Settings"), 60);
        var r = new SocialReport { Uid = Journey.Db.usrTable.userNameKey };
        j.Host.Say(HomeLine + r.Uid);
        j.Host.Say(NameLine + Journey.Db.usrTable.userName);
        j.Until("told the part to play", () => heard("a") || heard("b"), 1800);
        r.Role = heard("a") ? "a" : "b";
        if (r.Role == "a")
        {
            var other = wait(j, told, "friend", "the other player's name");
            sendFriendRequest(j, other);
            j.Host.Say(RequestLine);
            j.Until("the word that the request was answered", () => heard("accepted"), 600);
            r.OtherUid = acceptedFromInbox(j);
            showsFriend(j, r);
            makeClan(j, r, clans);
            j.Until("the other player has joined", () => heard("joined"), 600);
            clanChat(j, r, heard, types: true);
            grant(j, r, heard);
            shareCode(j, r);
        }
        else
        {
            j.Until("the word that a request is on its way", () => heard("request"), 600);
            r.OtherUid = acceptRequest(j);
            showsFriend(j, r);
            // The own "joined" line comes twice: in the clan's history and live on its channel.
            var liveJoin = false;
            ChatManager.onMessageReceived += row => liveJoin |= row.sender == r.Uid && row.body.Contains(JoinedText, StringComparison.Ordinal);
            joinClan(j, r, clans, wait(j, told, "clan", "the clan's name"));
            clanChat(j, r, heard, types: false);
            j.Until("the own joined line live on the channel", () => liveJoin, 60);
            r.OwnJoinedLines = panel.msgRows.Count(m => m.selectedMember?.uid == r.Uid && m.msgText?.Value.Contains(JoinedText, StringComparison.Ordinal) == true);
            redeemCode(j, r, wait(j, told, "code", "the gift code"));
        }
        return r;
    }

    private static string wait(Journey j, Func<string, string?> told, string word, string what)
    {
        string? value = null;
        j.Until("told " + what, () => (value = told(word)) is { Length: > 0 }, 900);
        return value!;
    }

    private static FunctionResult call(Journey j, ICloudFunctions functions, string name, Dictionary<string, object?> payload)
    {
        var task = functions.CallAsync(name, payload);
        j.Until("the back end answers " + name, () => task.IsCompleted, 60);
        return task.Result;
    }

    private static BackendServices services => BackendServices.Current ?? throw new JourneyException("the back end", "the game has no back end");

    private static MainMenuManager home => MainMenuManager.instance ?? throw new JourneyException("the home", "no home");

    // The gold the home's counter shows once it has run to the record's balance.
    private static bool goldShows(int gold) => Journey.Db.getAvailableGold() == gold && home.currentGold == gold;

    private static void okDialog(Journey j, string stage)
    {
        j.Until(stage + " asked", () => MessageDialog.instance is { isActive: true }, 30);
        j.Host.Say(stage + ": " + MessageDialog.instance!.msgText?.Value);
        j.Tap(stage + ": OK", MessageDialog.instance.okButtonImage!.GameObject, "MessageDialog/.../OK");
    }

    private static UsrFriendTable? friend(string uid) => Journey.Db.GetFriendByUid(uid);
}
