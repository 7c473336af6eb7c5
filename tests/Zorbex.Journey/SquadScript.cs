using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;

namespace Zorbex.Journey;

/// <summary>
/// Squads played by several game processes on one back end, each past the tutorial. Each is told its part
/// by a word on its input once it is home: "lead" makes a clan, "mate" joins it on the word "join", and the
/// two see each other online; the leader opens the squad entry from the hangar, makes a squad and invites
/// the mate from the lobby's invitation row; the mate accepts from the banner; both write in the squad chat;
/// on "go" the leader starts the squad's match, and both play it in one room on one team against bots.
/// "solo" plays an ordinary online battle on "go", outside the squad.
/// </summary>
public static partial class SquadScript
{
    public const string Name = "squad";

    /// <summary>Said at home past the tutorial, with the player's uid: the process waits for its part.</summary>
    public const string HomeLine = "JOURNEY-SQUAD-HOME ";

    /// <summary>The leader's clan is made; its id follows.</summary>
    public const string ClanLine = "JOURNEY-SQUAD-CLAN ";

    /// <summary>The mate is in the leader's clan.</summary>
    public const string JoinedLine = "JOURNEY-SQUAD-JOINED";

    /// <summary>The other player of the clan is seen online; the other's uid follows.</summary>
    public const string OnlineLine = "JOURNEY-SQUAD-ONLINE ";

    /// <summary>Both are in the squad's lobby, the mate ready; the leader waits for "go".</summary>
    public const string LobbyLine = "JOURNEY-SQUAD-LOBBY";

    /// <summary>A squad chat line as this player's lobby shows it, as JSON.</summary>
    public const string ChatLine = "JOURNEY-SQUAD-CHAT ";

    /// <summary>The squad's match has begun in its room.</summary>
    public const string PlayingLine = "JOURNEY-SQUAD-PLAYING";

    public const string ClanName = "Squad Wolves";

    /// <summary>The squad chat lines each part writes.</summary>
    public const string LeaderSays = "Ready when you are", MateSays = "Ready, go!";

    // The stage names a run may end at with --until.
    public const string OnlineStage = "the other player seen online";
    public const string BothOnlineStage = "each seen online by the other";
    public const string LobbyStage = "the squad lobby with both members";
    public const string BannerStage = "the invitation banner";
    public const string ChatStage = "the squad chat with both lines";

    /// <summary>What one process saw of the squad.</summary>
    public sealed class SquadReport
    {
        public string Role { get; set; } = "";
        public string Uid { get; set; } = "";
        public string? ClanId { get; set; }
        public string? OtherUid { get; set; }
        public bool SawOtherOnline { get; set; }
        public bool InSquad { get; set; }
        public List<string> ChatShown { get; set; } = [];
        public OnlineBattleScript.MatchReport? Match { get; set; }
    }

    /// <param name="heard">Whether a word was read on the process's input.</param>
    public static SquadReport Run(Journey j, Func<string, bool> heard)
    {
        j.Host.RealTime = true;
        j.Until("home, past the tutorial", () => Journey.InScene("HomeScene") && Journey.TutorialStep >= 22 && Journey.Shown("HomeCanvas/Battle"), 180);
        FirstChestScript.clearChestScreen(j);
        var r = new SquadReport { Uid = Journey.Db.usrTable.userNameKey };
        j.Host.Say(HomeLine + r.Uid);
        j.Until("told the part to play", () => heard("lead") || heard("mate") || heard("solo"), 1800);
        r.Role = heard("lead") ? "lead" : heard("mate") ? "mate" : "solo";
        if (r.Role == "solo")
        {
            r.Match = OnlineBattleScript.Run(j, () => heard("go"));
            return r;
        }
        var clans = ClanDataManager.instance ?? throw new JourneyException("the clan", "the home made no clan client");
        j.Until("the start-up's clan load", () => !clans.isClanInfoLoadInProgress, 60);
        if (r.Role == "lead") makeClan(j, r, clans, heard);
        else joinClan(j, r, clans, heard);
        seeOtherOnline(j, r, heard);
        if (r.Role == "lead") lead(j, r, heard);
        else follow(j, r);
        return r;
    }

    // The leader's clan, made on the leader's signed-in connection as the clan form makes it, and loaded by the game's clan client.
    private static void makeClan(Journey j, SquadReport r, ClanDataManager clans, Func<string, bool> heard)
    {
        var services = BackendServices.Current ?? throw new JourneyException("the clan", "the game has no back end");
        var made = call(j, services.Functions, CreateClanControl.CreateFunction, new Dictionary<string, object?>
        {
            ["uid"] = r.Uid, ["clanName"] = ClanName, ["clanTag"] = "SQW", ["clanDesc"] = "Squads on the way through.",
            ["emblem"] = "31574", ["clanType"] = "1", ["flagId"] = "0", ["minLeague"] = "0", ["minLevel"] = "0",
        });
        j.Check(made.IsSuccess, "the clan is made: " + made.ErrorMessage);
        clans.getUserClan();
        j.Until("the own clan loaded", () => !clans.isClanInfoLoadInProgress && clans.myClan is not null, 60);
        // A new small clan's leader is offered to invite the back end's suggested players (the other two
        // are in no clan yet); this leader came for the squad and says no.
        j.RunUntil(() => MessageDialog.instance is { isActive: true } && clans.SuggestionUIDList.Count > 0, 60);
        if (MessageDialog.instance is { isActive: true, cancelButtonObj: { } no } && clans.SuggestionUIDList.Count > 0)
        {
            j.Host.Say("the clan's suggestions: " + MessageDialog.instance.msgText?.Value);
            j.Tap("the suggestions: CANCEL", no, "MessageDialog/.../Cancel");
            j.Until("the suggestions declined", () => MessageDialog.instance is not { isActive: true }, 10);
        }
        r.ClanId = clans.myClan!.clanId;
        j.Host.Say(ClanLine + r.ClanId);

        // Once the mate has joined, the clan screen shows both; closing it leaves the squad directory with the mate.
        j.Until("the mate has joined", () => heard("joined"), 900);
        j.Tap("the hangar's CLAN", "ClanButton");
        j.Until("the clan screen with both members", () => Journey.Shown("ClanPanel/.../MyClanTab") && !clans.isClanInfoLoadInProgress
            && Journey.Find("ClanPanel/.../MyClanTab")?.GetComponent<MyClanPanelControl>() is { memberList.Count: 2 }, 60);
        j.Tap("the clan screen: close", "ClanPanel/Close");
        j.Until("the hangar again", () => !Journey.Shown("ClanPanel") && Journey.Shown("HomeCanvas/Battle"), 30);
        r.OtherUid = clans.myClan!.members!.Single(m => m.uid != r.Uid).uid;
    }

    // The mate finds the clan by name and joins it through the game's clan client.
    private static void joinClan(Journey j, SquadReport r, ClanDataManager clans, Func<string, bool> heard)
    {
        j.Until("the word to join the clan", () => heard("join"), 900);
        var services = BackendServices.Current ?? throw new JourneyException("the clan", "the game has no back end");
        var found = call(j, services.Functions, ClanDataManager.SearchClansFunction, new Dictionary<string, object?>
        {
            ["clanName"] = ClanName, ["flagId"] = "-1", ["minLevel"] = "0", ["maxLevel"] = "103", ["maxLeague"] = "75",
        });
        var clan = ClanDataManager.readClanList(found.Data)?.SingleOrDefault(c => c.clanName == ClanName)
            ?? throw new JourneyException("the clan found by name", "no clan named " + ClanName);
        clans.joinUserToClan(r.Uid, clan.clanId, isMe: true);
        bool joined() => !clans.isClanInfoLoadInProgress && clans.myClan?.clanId == clan.clanId && clans.myClan.members?.Count == 2;
        // Told before the stage is reached, as a run may end at that stage.
        if (j.RunUntil(joined, 60)) j.Host.Say(JoinedLine);
        j.Until("in the leader's clan", joined, 0);
        r.ClanId = clan.clanId;
        r.OtherUid = clans.myClan!.members!.Single(m => m.uid != r.Uid).uid;
    }

    // The other is online as the chat service reports it to the squad directory.
    private static void seeOtherOnline(Journey j, SquadReport r, Func<string, bool> heard)
    {
        j.Until(OnlineStage, () => SquadMatchManager.instance?.getMemberFromUid(r.OtherUid) is { isOnline: true }, 180);
        r.SawOtherOnline = true;
        j.Host.Say(OnlineLine + r.OtherUid);
        // Each goes on once the other has seen it too: the word "both".
        j.Until(BothOnlineStage, () => heard("both"), 300);
    }

    private static FunctionResult call(Journey j, ICloudFunctions functions, string name, Dictionary<string, object?> payload)
    {
        var task = functions.CallAsync(name, payload);
        j.Until("the back end answers " + name, () => task.IsCompleted, 60);
        return task.Result;
    }

}
