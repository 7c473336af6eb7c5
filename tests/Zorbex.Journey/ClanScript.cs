/*
 * Drives the clan screens as the leader while a second signed-in connection checks the results
 * from the other member's side. Run goes strictly in order: enough gold, the clan made and
 * charged, the second player joined, then promotion, message, profile and kick, each step needing
 * the state left by the one before. Screen steps wait on the clan client's
 * isClanInfoLoadInProgress and on the visible controls, whereas direct back-end requests go
 * through call, which keeps frames running until the reply. The helpers compare emblem images,
 * select a member's row and read a role back, and the findings gather in a ClanReport.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Clans;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Journey;

/// <summary>
/// A clan after the first run: the player makes a clan through the clan form (typed fields, the emblem
/// picker, the price asked and charged once); a second signed-in account on the
/// same back end finds it by name and joins; then, on the player's clan screen, the hangar's CLAN button,
/// the other's row, CHANGE ROLE to CO-LEADER, a LEADER MESSAGE, the other's PROFILE over the screen and KICK, each read back from the back end
/// as the other player sees it.
/// </summary>
public static class ClanScript
{
    public const string Name = "clan";

    public const string ClanName = "Journey Wolves";
    public const string Tag = "JWF";
    public const string Description = "Made on the way through.";

    /// <summary>Inner shape 3 in colour 1, frame 5 in colour 7, background colour 4.</summary>
    public const string Emblem = "31574";

    public sealed class ClanReport
    {
        public string? ClanId { get; set; }
        public string? Emblem { get; set; }
        public string? EmblemOnServer { get; set; }
        public int GoldCharged { get; set; }
        public int ClansOfThatName { get; set; }
        public bool SearchTabFirst { get; set; }
        public bool FoundBySecond { get; set; }
        public int MembersAfterJoin { get; set; }
        /// <summary>
        /// Null means that the back end returned no clan when the role was read.
        /// </summary>
        public int? SecondRoleAfterPromote { get; set; }
        public bool ProfileOverScreen { get; set; }
        public bool LeaderMessageSent { get; set; }
        public int MembersAfterKick { get; set; }
        public bool SecondInClanAfterKick { get; set; }
    }

    /// <summary>
    /// Needs a game with a back end and a home that made the clan client; without either it throws
    /// a JourneyException before any clan step. The caller gets the filled report only when the run
    /// reaches its end.
    /// </summary>
    public static ClanReport Run(Journey j)
    {
        var r = new ClanReport();
        j.Until("home past the tutorial", () => Journey.InScene("HomeScene") && Journey.TutorialStep >= 22 && Journey.Shown("HomeCanvas/Battle"), 180);
        // The chest the first run won is opened at home; then the home's own windows close.
        FirstChestScript.clearChestScreen(j);
        var services = BackendServices.Current ?? throw new JourneyException("the clan", "the game has no back end");
        var clans = ClanDataManager.instance ?? throw new JourneyException("the clan", "the home made no clan client");
        // The same flag later tells when an operation has finished, so the start-up's own load has
        // to be over before the first tap.
        j.Until("the start-up's clan load", () => !clans.isClanInfoLoadInProgress, 30);
        // The battles' gold varies from run to run; a player short of the clan's price buys a pack first.
        if (Journey.Db.getAvailableGoldSecure() < CreateClanControl.createPrice)
        {
            BuyGoldScript.Run(j);
            // BuyGoldScript switches the host to real time and leaves it so; the rest of this run
            // goes back to simulated frames.
            j.Host.RealTime = false;
            // The store thanks the buyer in a message over the home.
            j.RunUntil(() => MessageDialog.instance is { isActive: true }, 5);
            // The message may not come, so its absence is no failure. Left open, it would satisfy
            // the later wait for the price question at once, and the wrong text would be checked.
            if (MessageDialog.instance is { isActive: true } thanks)
            {
                j.Host.Say("after the purchase: " + thanks.msgText?.Value);
                j.Tap("the purchase's message: OK", thanks.okButtonImage!.GameObject, "MessageDialog/.../OK");
                j.Until("the message closed", () => MessageDialog.instance is not { isActive: true }, 10);
            }
        }

        // Without a clan the screen opens on the clan search, whose CREATE CLAN opens the clan form.
        j.Tap("the hangar's CLAN", "ClanButton");
        j.Until("the clan screen chooses its tab", () => Journey.Shown("ClanPanel") && ClanMainPanelControl.isShowed && !clans.isClanInfoLoadInProgress, 30);
        r.SearchTabFirst = Journey.Shown("ClanPanel/.../ClanSearchTab") && !Journey.Shown("ClanPanel/.../MyClanTab");
        j.Check(r.SearchTabFirst, "the clan search chosen without a clan");
        j.Tap("CREATE CLAN", "ClanSearchTab/.../CreateClan");
        j.Until("the clan form", () => Journey.Seen("CreateClanPanel/Window/Ok") || Journey.Shown("CreateClanPanel/Window/ClanName"), 10);
        var form = Journey.Find("CreateClanPanel")!.GetComponent<CreateClanControl>()!;

        // Name, tag and description typed; the name is checked while it is typed.
        j.Type("the clan's name typed", "CreateClanPanel/.../ClanName", ClanName);
        j.Type("the clan's tag typed", "CreateClanPanel/.../ClanTag", Tag);
        j.Type("the clan's description typed", "CreateClanPanel/.../ClanDesc", Description);
        // The answer on the name arrives some time after the typing, so CREATE has to wait for the
        // Free state as well as its mark on the form.
        j.Until("the name found free", () => form.nameState == CreateClanControl.NameState.Free && Journey.Shown("CreateClanPanel/.../NameFree"), 30);

        // The emblem picker: a shape, its colour, a frame, its colour and the background, then SELECT.
        j.Tap("CHANGE EMBLEM", "CreateClanPanel/Window/ChangeEmblem");
        j.Until("the emblem picker", () => Journey.Seen("EmblemPickerPanel/.../Select"), 10);
        r.Emblem = Emblem;
        // The groups stand in the order of the emblem code's digits, and labels runs parallel to
        // them. With "31574" the loop taps InnerShapes/Choice3, InnerColors/Choice1,
        // OuterShapes/Choice5, OuterColors/Choice7 and BackgroundColors/Choice4.
        string[] groups = ["InnerShapes", "InnerColors", "OuterShapes", "OuterColors", "BackgroundColors"];
        string[] labels = ["shape", "shape colour", "frame", "frame colour", "background colour"];
        for (var i = 0; i < groups.Length; i++)
        {
            var path = "EmblemPickerPanel/.../" + groups[i] + "/Choice" + Emblem[i];
            j.Tap("the emblem's " + labels[i], path);
            // Waiting for the toggle makes sure that each choice has registered before the next
            // group is tapped.
            j.Until("the " + labels[i] + " chosen", () => Journey.Find(path)?.GetComponent<Toggle>() is { IsOn: true }, 10);
        }
        var picker = form.epc!;
        j.Equal(Emblem, picker.code, "the picker's emblem");
        // The code and the drawing are checked separately, since a right code could still be drawn
        // with the wrong sprites or colours.
        j.Check(emblemShows(picker.innerEmblem, picker.innerBgEmblem, picker.outerEmblem, Emblem), "the picker's preview draws the choice");
        j.Tap("the emblem: SELECT", "EmblemPickerPanel/.../Select");
        j.Until("the form with the emblem", () => !Journey.Shown("EmblemPickerPanel") && Journey.Seen("CreateClanPanel/Window/Ok"), 10);
        j.Check(emblemShows(form.innerEmblem, form.innerBgEmblem, form.outerEmblem, Emblem), "the form draws the chosen emblem");

        // CREATE, the price asked, OK: charged once, after the back end made the clan.
        var price = CreateClanControl.createPrice;
        // Read before CREATE is tapped, because the charge is later worked out as the difference
        // from this balance.
        var gold = Journey.Db.getAvailableGoldSecure();
        j.Check(price > 0 && gold >= price, $"{gold} gold pays for the clan's {price}");
        j.Tap("the form: CREATE", "CreateClanPanel/Window/Ok");
        j.Until("the price asked", () => MessageDialog.instance is { isActive: true }, 10);
        j.Check(MessageDialog.instance!.msgText?.Value.Contains(price.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) == true,
            "the question names the price: " + MessageDialog.instance.msgText?.Value);
        j.Tap("the price: OK", MessageDialog.instance!.okButtonImage!.GameObject, "MessageDialog/.../OK");
        // Filled in by the wait's condition below and reused by the later steps. The assignment
        // stands last in the condition, so the panel is looked up only once its tab shows.
        var mine = (MyClanPanelControl?)null;
        j.Until("the own clan on the clan screen", () => !Journey.Shown("CreateClanPanel") && !clans.isClanInfoLoadInProgress && clans.myClan is not null
            && Journey.Shown("ClanPanel/.../MyClanTab") && (mine = Journey.Find("ClanPanel/.../MyClanTab")?.GetComponent<MyClanPanelControl>()) is { memberList.Count: 1 }, 30);
        r.ClanId = clans.myClan!.clanId;
        j.Equal($"[{Tag}] {ClanName}", mine!.clanNameText?.Value, "the clan screen's name");
        j.Check(emblemShows(mine.innerEmblem, mine.innerBgEmblem, mine.outerEmblem, Emblem), "the clan screen draws the chosen emblem");
        // A few seconds more: nothing charges again.
        var settle = j.GameTime + 3;
        // The pause gives a late second charge time to arrive; the difference taken next would
        // then be twice the price and fail the check.
        j.Until("the clan screen settles", () => j.GameTime >= settle, 30);
        r.GoldCharged = gold - Journey.Db.getAvailableGoldSecure();
        j.Equal(price, r.GoldCharged, "gold charged for the clan");

        // The back end holds that one clan, with the form's fields.
        var held = call(j, services.Functions, GetUserClanFunction, new Dictionary<string, object?> { ["uid"] = "" });
        // An empty or missing map means that the player has no clan. It becomes null here, so the
        // check below fails with its own message instead of a null reference.
        var onServer = held.Map is { Count: > 0 } m ? readClan(m, withMembers: true, withChat: true) : null;
        r.EmblemOnServer = onServer?.emblem;
        j.Check(onServer is { } c && c.clanId == r.ClanId && c.clanName == ClanName && c.clanTag == Tag && c.clanDesc == Description, "the back end holds the clan as typed");
        j.Equal(Emblem, r.EmblemOnServer, "the emblem on the back end");
        var named = call(j, services.Functions, SearchClansFunction, new Dictionary<string, object?> { ["clanName"] = ClanName, ["flagId"] = "-1", ["minLevel"] = "0", ["maxLevel"] = "103", ["maxLeague"] = "75" });
        // Only exact names are counted, so other clans the search may return do not matter. A
        // reply that cannot be read as a list counts as 0 and fails the check.
        r.ClansOfThatName = readClanList(named.Data)?.Count(c => c.clanName == ClanName) ?? 0;
        j.Equal(1, r.ClansOfThatName, "clans of that name on the back end");
        j.Tap("the clan screen: close", "ClanPanel/Close");

        // A second player signs in, finds the clan by name and joins it.
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-journey-clan-" + Guid.NewGuid().ToString("N"));
        var context = new ServiceContext(GameThread.Post, folder);
        using var second = new BackendConnection(services.Connection.BaseAddress, folder);
        var signIn = second.SignInAsync();
        // The task is polled while frames run, not awaited. A failed sign-in also counts as
        // completed, so the id is checked before anything uses it.
        j.Until("the second player signs in", () => signIn.IsCompleted, 30);
        var other = new CloudFunctionsClient(second, context);
        var them = second.PlayerId ?? throw new JourneyException("the second player", "no id after signing in");
        // The profile is stored under the second player's own id, the same id by which the leader
        // later opens it from the clan screen.
        j.Check(call(j, other, "submitProfile", new Dictionary<string, object?>
        {
            ["uid"] = them, ["fcmToken"] = "", ["adId"] = "", ["adjustId"] = "", ["nickname"] = "Rook",
            ["profileJSON"] = JsonRecord.ToJson(new UsrProfileTable { userNameKey = them, nickname = "Rook", level = 3 }),
        }).IsSuccess, "the second player's profile");
        // The search text is one lower-case word of "Journey Wolves", so this also shows that a
        // partial name in another case finds the clan.
        var found = call(j, other, SearchClansFunction, new Dictionary<string, object?> { ["clanName"] = "wolves", ["flagId"] = "-1", ["minLevel"] = "0", ["maxLevel"] = "103", ["maxLeague"] = "75" });
        r.FoundBySecond = readClanList(found.Data)?.Any(c => c.clanId == r.ClanId) ?? false;
        j.Check(r.FoundBySecond, "the second player finds the clan by name");
        // A reply that is not a string turns into null here and so fails the comparison.
        j.Equal("SUCCESS", call(j, other, JoinFunction, new Dictionary<string, object?> { ["uid"] = "", ["cid"] = r.ClanId }).Data as string, "the second player joins");

        // The leader's screen: the own clan with both.
        j.Tap("the hangar's CLAN again", "ClanButton");
        // The panel is looked up again after reopening, and the wait ends only when its list holds
        // both members, so the row taps below work on the current list.
        j.Until("the own clan with both members", () => Journey.Shown("ClanPanel/.../MyClanTab") && !clans.isClanInfoLoadInProgress
            && (mine = Journey.Find("ClanPanel/.../MyClanTab")?.GetComponent<MyClanPanelControl>()) is { memberList.Count: 2 }, 30);
        r.MembersAfterJoin = mine!.memberList.Count;

        // Promote: the other's row, CHANGE ROLE, CO-LEADER, OK.
        selectRow(j, mine, them);
        j.Tap("CHANGE ROLE", "ClanPanel/.../ChangeRoleButton");
        j.Until("the change-role panel", () => Journey.Shown("ClanPanel/.../ChangeRolePanel"), 10);
        // generatedRoles maps a position in the dropdown to a role. Single throws unless CO_LEADER
        // is offered exactly once, and the position found gives both the option's text and the
        // name of the list item to tap.
        var co = mine.generatedRoles.Single(kv => kv.Value == CLAN_ROLE.CO_LEADER).Key;
        var roles = mine.newRoleDropDown!;
        j.Tap("the new role's list", "ChangeRolePanel/.../NewRole");
        j.Until("the roles listed", () => roles.IsExpanded, 10);
        j.Tap("the new role: CO-LEADER", "Dropdown List/.../Item " + co + ": " + roles.Options[co].Text);
        j.Until("CO-LEADER chosen", () => !roles.IsExpanded && roles.Value == co, 10);
        j.Tap("the new role: OK", "ChangeRolePanel/.../Apply");
        // This is the leader's local view of the role; the next step asks the back end through the
        // second player's connection, so both sides are compared.
        j.Until("the promotion shows", () => !clans.isClanInfoLoadInProgress && clans.getMemberFromUid(them)?.role == CLAN_ROLE.CO_LEADER, 30);
        r.SecondRoleAfterPromote = (int?)roleOf(j, other, them);
        j.Equal((int)CLAN_ROLE.CO_LEADER, r.SecondRoleAfterPromote, "the second player's role on the back end");

        // The leader message.
        var failed = 0;
        // Counts failed clan operations from the message through the kick. The event is static, so
        // the finally block removes the handler even when a step throws; otherwise it would
        // outlive this run.
        void onFail(string op, string why) => failed++;
        onOperationFailed += onFail;
        try
        {
            // Subscribed just before the button is tapped, so that the count starts at 0 and the
            // wait below needs an operation to end after that point.
            var ends = 0;
            void onEnd() => ends++;
            onOperationEnd += onEnd;
            j.Tap("LEADER MESSAGE", "ClanPanel/.../SendMessageButton");
            j.Until("the message dialog", () => Journey.Shown("ClanPanel/.../SendMessageDialog"), 10);
            Journey.Find("SendMessageDialog/.../Message")!.GetComponent<InputField>()!.Text = "Practice tonight at eight.";
            j.Tap("the message: SEND", "SendMessageDialog/.../Send");
            j.Until("the message answered", () => ends > 0 && !clans.isClanInfoLoadInProgress, 30);
            onOperationEnd -= onEnd;
            // An open message dialog counts as a failure too, even when no failure event was
            // raised.
            r.LeaderMessageSent = failed == 0 && MessageDialog.instance is not { isActive: true };
            j.Check(r.LeaderMessageSent, "the leader message went out");

            // The member's public profile opens over the clan screen; its close (tapped where the player sees it) leads back.
            selectRow(j, mine, them);
            j.Tap("PROFILE", "ClanPanel/.../ProfileButton");
            // The uid is compared as well, so a profile opened for some other player does not
            // pass.
            j.Until("the member's profile", () => Journey.Shown("PlayerProfilePanel") && PlayerProfileDisplayPanelControl.uid == them, 30);
            var profile = Journey.Find("PlayerProfilePanel")!.GetComponent<PlayerProfileDisplayPanelControl>()!;
            // The panel shows before its data arrives; a filled battle count is taken as the sign
            // that the reply has been drawn.
            j.Until("the profile's reply shown", () => profile.battleCountText is { Value.Length: > 0 }, 60);
            r.ProfileOverScreen = Journey.Seen("PlayerProfilePanel/.../Close");
            j.Tap("the profile: close", "PlayerProfilePanel/.../Close");
            // Waiting until KICK can be seen again proves that the profile no longer covers the
            // clan screen.
            j.Until("the clan screen again", () => !Journey.Shown("PlayerProfilePanel") && Journey.Seen("ClanPanel/.../KickButton"), 10);

            // The kick, asked first.
            j.Tap("KICK", "ClanPanel/.../KickButton");
            j.Until("the kick is asked", () => MessageDialog.instance is { isActive: true }, 10);
            var ok = MessageDialog.instance!.okButtonImage!.GameObject;
            j.Tap("the kick: OK", ok, "MessageDialog/.../OK");
            j.Until("the kick shows", () => !clans.isClanInfoLoadInProgress && mine.memberList.Count == 1, 30);
            // Zero is expected over the whole block, so a failure during the profile or the kick
            // is caught here as well.
            j.Equal(0, failed, "clan calls that failed");
        }
        finally
        {
            onOperationFailed -= onFail;
        }
        r.MembersAfterKick = mine.memberList.Count;
        // Asked as the kicked player: roleOf gives null when the back end returns no clan for that
        // connection.
        r.SecondInClanAfterKick = roleOf(j, other, them) is not null;
        j.Check(!r.SecondInClanAfterKick, "the second player is in no clan after the kick");

        j.Tap("the clan screen: close", "ClanPanel/Close");
        j.Until("the hangar again", () => !Journey.Shown("ClanPanel") && Journey.Shown("HomeCanvas/Battle"), 10);
        // Cleaning up is best effort: an IOException, such as from a file still in use, leaves the
        // folder behind without failing the run.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return r;
    }

    // Whether the three images show the code as the game draws it.
    private static bool emblemShows(Image? inner, Image? innerBg, Image? outer, string code)
    {
        // The third digit is used twice, for the frame and for the shape of the background inside
        // it. With "31574" that is inner shape 3 in colour 1, frame 5 in colour 7, and background
        // shape 5 in colour 4.
        var d = ClanEmblems.decode(code);
        return inner is not null && innerBg is not null && outer is not null
            && inner.Sprite == ClanEmblems.innerSprites()[d[0]] && inner.Color == ClanEmblems.colors[d[1]]
            && outer.Sprite == ClanEmblems.outerSprites()[d[2]] && outer.Color == ClanEmblems.colors[d[3]]
            && innerBg.Sprite == ClanEmblems.innerBgSprites()[d[2]] && innerBg.Color == ClanEmblems.colors[d[4]];
    }

    private static void selectRow(Journey j, MyClanPanelControl mine, string uid)
    {
        var row = mine.memberList.First(x => x.uid == uid);
        // The row may still be selected from an earlier step. It is then left alone, since a
        // second tap on a toggle could switch it off.
        if (row.toggle is { IsOn: true }) return;
        j.Tap("the member's row", row.GameObject, "ClanPanel/.../MemberRow");
        j.Until("the member selected", () => mine.selectedMember?.uid == uid, 10);
    }

    /// <summary>
    /// Fetches the clan of the player signed in on the given connection and picks the member from
    /// it. Null stands for no clan at all; a clan that lacks the member makes Single throw.
    /// </summary>
    private static CLAN_ROLE? roleOf(Journey j, ICloudFunctions functions, string uid)
    {
        var reply = call(j, functions, GetUserClanFunction, new Dictionary<string, object?> { ["uid"] = "" });
        return reply.Map is { Count: > 0 } map ? readClan(map, withMembers: true, withChat: true).members!.Single(m => m.uid == uid).role : null;
    }

    /// <summary>
    /// Runs a back-end function to its end from the journey's own loop. Frames go on while it
    /// waits, so work posted to the game thread can still be carried out, which blocking on the
    /// task would prevent.
    /// </summary>
    private static FunctionResult call(Journey j, ICloudFunctions functions, string name, Dictionary<string, object?> payload)
    {
        var task = functions.CallAsync(name, payload);
        j.Until("the back end answers " + name, () => task.IsCompleted, 30);
        // The task has completed by now, so Result does not block; if the request threw, the
        // exception comes out here wrapped in an AggregateException.
        return task.Result;
    }
}
