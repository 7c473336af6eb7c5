using System.Text.Json;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Journey;

// The clan both share, its chat, the operator's grant and the gift code.
public static partial class SocialScript
{
    public const string ClanName = "Social Hawks";
    public const string SettingsButton = "UpPanel/MainContent/Settings";
    public const string SettingsBack = "SettingsPanel/Back";
    public const string InviteCodeButton = "SettingsPanel/.../Support/InviteCode";
    public const string RedeemCodeButton = "SettingsPanel/.../Support/RedeemCode";
    public const string OwnCodePanel = "GiftCodePanel";
    public const string OwnCodeClose = "GiftCodePanel/.../Close";
    public const string RedeemInput = "RedeemCodePanel/.../Code";
    public const string RedeemButton = "RedeemCodePanel/.../Redeem";

    // The clan, made on the player's signed-in connection as the clan form makes it, and loaded by the game's clan client.
    private static void makeClan(Journey j, SocialReport r, ClanDataManager clans)
    {
        var made = call(j, services.Functions, CreateClanControl.CreateFunction, new Dictionary<string, object?>
        {
            ["uid"] = r.Uid, ["clanName"] = ClanName, ["clanTag"] = "HWK", ["clanDesc"] = "Friends who chat.",
            ["emblem"] = "31574", ["clanType"] = "1", ["flagId"] = "0", ["minLeague"] = "0", ["minLevel"] = "0",
        });
        j.Check(made.IsSuccess, "the clan is made: " + made.ErrorMessage);
        clans.getUserClan();
        j.Until("the own clan loaded", () => !clans.isClanInfoLoadInProgress && clans.myClan is not null, 60);
        // A new small clan's leader is offered the back end's suggested players; this one says no.
        j.RunUntil(() => MessageDialog.instance is { isActive: true } && clans.SuggestionUIDList.Count > 0, 20);
        if (MessageDialog.instance is { isActive: true, cancelButtonObj: { } no } && clans.SuggestionUIDList.Count > 0)
        {
            j.Tap("the clan's suggestions: CANCEL", no, "MessageDialog/.../Cancel");
            j.Until("the suggestions declined", () => MessageDialog.instance is not { isActive: true }, 10);
        }
        r.ClanId = clans.myClan!.clanId;
        j.Host.Say(ClanLine + ClanName);
    }

    // The clan found by name and joined through the game's clan client.
    private static void joinClan(Journey j, SocialReport r, ClanDataManager clans, string name)
    {
        var found = call(j, services.Functions, ClanDataManager.SearchClansFunction, new Dictionary<string, object?>
        {
            ["clanName"] = name, ["flagId"] = "-1", ["minLevel"] = "0", ["maxLevel"] = "103", ["maxLeague"] = "75",
        });
        var clan = ClanDataManager.readClanList(found.Data)?.SingleOrDefault(c => c.clanName == name)
            ?? throw new JourneyException("the clan found by name", "no clan named " + name);
        clans.joinUserToClan(r.Uid, clan.clanId, isMe: true);
        bool joined() => !clans.isClanInfoLoadInProgress && clans.myClan?.clanId == clan.clanId && clans.myClan.members?.Count == 2;
        if (j.RunUntil(joined, 60)) j.Host.Say(JoinedLine);
        j.Until("in the other player's clan", joined, 0);
        r.ClanId = clan.clanId;
    }

    public const string ChatInput = "ChatPanel/.../Chat/Send/Message";
    public const string ChatSend = "ChatPanel/.../Chat/Send/SendButton";

    private static void openClanChat(Journey j) =>
        openTab(j, ClanChatTab, "clan chat", () => panel.chatContent is { ActiveInHierarchy: true } && Journey.Seen(ChatInput));

    private static List<string> chatShown() => [.. panel.msgRows.Where(m => m.GameObject.ActiveInHierarchy).Select(m => m.msgText?.Value ?? "")];

    // The clan chat: the one who waits opens it first, and the line typed by the other arrives while it shows.
    private static void clanChat(Journey j, SocialReport r, Func<string, bool> heard, bool types)
    {
        if (!types)
        {
            openClanChat(j);
            j.Host.Say(ChatReadyLine);
        }
        else
        {
            j.Until("the word that the other's clan chat is open", () => heard("chat"), 600);
            openClanChat(j);
            j.Type("the clan chat line typed", ChatInput, ChatSays);
            j.Tap("the clan chat: SEND", ChatSend);
        }
        bool shows() => chatShown().Contains(ChatSays);
        // Told before the stage is reached, as a run may end at that stage.
        if (j.RunUntil(shows, 120))
        {
            r.ChatShown = chatShown();
            foreach (var line in r.ChatShown) j.Host.Say(ChatLine + JsonSerializer.Serialize(line));
        }
        j.Until(ChatStage, shows, 0);
        var row = panel.msgRows.Last(m => m.msgText?.Value == ChatSays);
        j.Equal(r.Role == "a" ? Journey.Db.usrTable.userName : friend(r.OtherUid)?.name, row.titleText?.Value, "the line's sender");
        closePanel(j);
    }

    // At home, the operator grants gold; the push brings it to the home's counter.
    private static void grant(Journey j, SocialReport r, Func<string, bool> heard)
    {
        j.Until("the home's counters settled", () => goldShows(Journey.Db.getAvailableGold()), 30);
        r.GoldBeforeGrant = Journey.Db.getAvailableGold();
        j.Host.Say(GrantReadyLine + r.GoldBeforeGrant);
        j.Until(GrantStage, () => goldShows(r.GoldBeforeGrant + GrantGold) && Journey.Shown("HomeCanvas/Battle"), 300);
        r.GoldAfterGrant = Journey.Db.getAvailableGold();
        j.Host.Say(GrantLine + r.GoldAfterGrant);
    }

    // The gift's letter in the inbox tab, which loads the inbox as it opens.
    private static void giftLetter(Journey j, SocialReport r)
    {
        if (r.Role == "a")
        {
            // The code's owner did nothing to get the gift: the grant's arrival reads the inbox, and the chat button counts the letter.
            j.Until("the chat button counts the gift's letter", () => panel.newInboxMessagesCount > 0 && panel.newMessagesIcon is { ActiveInHierarchy: true }
                && panel.inBoxMsgRows.Any(row => row is { destroyed: false, message.type: ClanDataManager.InboxMessageType.SYS_MESSAGE, newMsgImg.ActiveSelf: true }), 60);
            r.GiftLetterCounted = true;
        }
        openInbox(j);
        j.Until("the gift's letter in the inbox", () => inboxRow(ClanDataManager.InboxMessageType.SYS_MESSAGE) is { } row && Journey.Seen(row.GameObject), 60);
        closePanel(j);
    }

    // The gift's gold is the back end's to set: more than before, and the home's counter has run to it.
    private static bool giftShows(int before) => Journey.Db.getAvailableGold() is var gold && gold > before && goldShows(gold);

    private static void openSettings(Journey j, string button)
    {
        j.Tap("the home's SETTINGS", SettingsButton);
        j.Until("the settings", () => Journey.Seen(button), 30);
    }

    private static void closeSettings(Journey j)
    {
        j.Tap("the settings: BACK", SettingsBack);
        j.Until("the hangar again", () => !Journey.Shown("SettingsPanel") && Journey.Shown("HomeCanvas/Battle"), 30);
    }

    // The own code from the settings; the gift comes once the other has redeemed it.
    private static void shareCode(Journey j, SocialReport r)
    {
        r.GoldBeforeGift = Journey.Db.getAvailableGold();
        openSettings(j, InviteCodeButton);
        j.Tap("the settings: INVITE CODE", InviteCodeButton);
        var own = Journey.Find(OwnCodePanel)!.GetComponent<CreateGiftCodePanelControl>()!;
        j.Until("the own gift code", () => own.codeText is { Value.Length: > 0 } && Journey.Seen(OwnCodeClose), 60);
        r.GiftCode = own.codeText!.Value;
        j.Host.Say(CodeLine + r.GiftCode);
        j.Tap("the own gift code: CLOSE", OwnCodeClose);
        j.Until("the settings again", () => !Journey.Shown(OwnCodePanel) && Journey.Seen(InviteCodeButton), 10);
        closeSettings(j);
        j.Until(GiftStage, () => giftShows(r.GoldBeforeGift), 300);
        r.GoldAfterGift = Journey.Db.getAvailableGold();
        j.Host.Say(GiftLine + r.GoldAfterGift);
        giftLetter(j, r);
    }

    // The other's code typed into the settings' redeem window; the gift comes as a grant.
    private static void redeemCode(Journey j, SocialReport r, string code)
    {
        r.GiftCode = code;
        r.GoldBeforeGift = Journey.Db.getAvailableGold();
        openSettings(j, RedeemCodeButton);
        j.Tap("the settings: REDEEM CODE", RedeemCodeButton);
        j.Until("the redeem window", () => Journey.Seen(RedeemInput), 10);
        j.Type("the code typed", RedeemInput, code);
        j.Tap("the redeem window: REDEEM", RedeemButton);
        j.Until("the code redeemed", () => !Journey.Shown("RedeemCodePanel"), 60);
        j.Check(MessageDialog.instance is not { isActive: true }, "no refusal: " + MessageDialog.instance?.msgText?.Value);
        closeSettings(j);
        j.Until(GiftStage, () => giftShows(r.GoldBeforeGift), 300);
        r.GoldAfterGift = Journey.Db.getAvailableGold();
        j.Host.Say(GiftLine + r.GoldAfterGift);
        giftLetter(j, r);
    }
}
