using Zorbex.Engine.Core;
using Zorbex.Game.Content.Demos;
using Zorbex.Game.Content.Squads;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Journey;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The whole game, headless: the hangar's SQUAD button appears once the tutorial is over and opens the
/// squad entry, which its close and the back key put away; a clan mate's invitation that the chat
/// delivers comes up on the banner over the home, where the player can tap DECLINE.
/// </summary>
public sealed class CustomMatchInTheHomeTests
{
    [Fact]
    public void TheSquadButtonOpensTheEntryAndAnInvitationComesUpOnTheBannerWithinThePlayersReach()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var journey = new Journey.Journey(new HeadlessJourneyHost(f.Host));
        f.Host.RunSeconds(1f);
        Assert.Null(Journey.Journey.Find(CustomMatchPanelBuilder.ButtonName));

        DemoHomes.pastTutorial(f.Db.usrTable);
        f.Db.usrTable.robots.Add(new UsrRobotTable(900, 5, 0));
        f.Db.usrTable.currentRobotId = 900;
        f.Db.saveLocal();
        home.homeButtonClick();
        Assert.True(f.RunUntil(() => f.InScene("HomeLoadingScene")));
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && (home = GameObject.FindObjectOfType<MainMenuManager>()!) is { isReady: true }));
        HomePopups.settle(journey);
        journey.Tap("the hangar's SQUAD", CustomMatchPanelBuilder.ButtonName);
        Assert.True(home.customMatchPanel!.ActiveInHierarchy);
        Assert.NotNull(Journey.Journey.Find("CustomMatchPanel/SquadMatch", interactable: true));
        journey.Tap("the squad entry's close", "CustomMatchPanel/Close");
        Assert.False(home.customMatchPanel.ActiveSelf);
        journey.Tap("the hangar's SQUAD again", CustomMatchPanelBuilder.ButtonName);
        home.hangarPanel!.GetComponent<HangarControl>()!.backKey();
        Assert.False(home.customMatchPanel.ActiveSelf);

        // This run signs in nowhere: the player gets the uid registration would give.
        f.Db.usrTable.userNameKey = "pilot1";
        var squad = SquadMatchManager.instance!;
        squad.members["d1"] = new SquadMember { uid = "d1", name = "IronFang", level = 34, flagId = 12, isOnline = true, fromClan = true };
        var me = new SquadMember { uid = f.Db.usrTable.userNameKey, name = f.Db.usrTable.userName };
        ChatManager.receive("d1", ChatCommands.invite(me, false, SquadMatchType.SQUAD, "eu", ""));
        var banner = home.customMatchNotifPanel!;
        Assert.True(banner.isOpen);
        Assert.Equal("IronFang", banner.playerNameText!.Value);
        journey.Tap("the banner's DECLINE", "CustomMatchNotifPanel/Content/Decline");
        Assert.False(banner.isOpen);
        f.Host.RunSeconds(0.5f);
        Assert.False(banner.content!.ActiveSelf);
    }
}
