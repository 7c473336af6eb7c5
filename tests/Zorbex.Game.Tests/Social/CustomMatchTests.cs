using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Squads;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The squad entry and the invitation banner as the home builds them, fed by chat deliveries: which
/// invitation the banner shows and which it turns down, what join and decline send, the lead handed
/// over and the kick while it is open, the kept squad settings, the friendly match without anyone to
/// play with, the kick notice and the home's battle button.
/// </summary>
public sealed class CustomMatchTests : IDisposable
{
    private readonly ChatFixture _f = new();
    private readonly MainMenuManager _home;
    private readonly CustomMatchPanelControl _entry;
    private readonly CustomMatchNotifPanel _banner;
    private readonly MessageDialog _dialog;

    public CustomMatchTests()
    {
        new GameObject("lang").AddComponent<MultiLangManager>().LoadLanguage("English");
        _home = new GameObject("home").AddComponent<MainMenuManager>();
        var canvas = UiNode.Canvas("HomeCanvas");
        // The lobby as the home has it, under the entry and the banner.
        SquadLobbyBuilder.build(canvas, _home);
        CustomMatchPanelBuilder.build(canvas, _home);
        _dialog = ContentUi.AddMessageDialog(canvas);
        _entry = canvas.GameObject.GetComponentInChildren<CustomMatchPanelControl>()!;
        _banner = _home.customMatchNotifPanel!;
        _f.Host.RunFrames(1);
        _f.Link.Sent.Clear();
    }

    public void Dispose() => _f.Dispose();

    private static string Invite(string invitee, SquadMatchType type = SquadMatchType.SQUAD, string region = "eu") =>
        "#SMI|" + invitee + "|Me|10|1|0|" + (int)type + "|" + region + "|c1";

    private string Banner() => _banner.isOpen ? _banner.member!.uid + " " + _banner.matchType + " " + _banner.descText!.Value : "closed";

    // What the player published, each command once however many it was sent to.
    private string[] Published() => [.. _f.Link.Sent.Select(s => s[(s.IndexOf(' ') + 1)..]).Distinct()];

    public static TheoryData<string[], string, string> Deliveries => new()
    {
        // sender|command in order, the banner afterwards, what the player published
        { ["lead|" + Invite("me")], "lead SQUAD invites you to a squad match", "" },
        { ["lead|" + Invite("me", SquadMatchType.FRIENDLY)], "lead FRIENDLY invites you to a friendly match", "" },
        { ["lead|" + Invite("me"), "bob|" + Invite("me")], "lead SQUAD invites you to a squad match", "#SMD|me|bob" },
        // The same inviter asking again is no second invitation to turn down.
        { ["lead|" + Invite("me"), "lead|" + Invite("me")], "lead SQUAD invites you to a squad match", "" },
        { ["lead|" + Invite("me"), "lead|#NL|ann|lead"], "ann SQUAD invites you to a squad match", "" },
        { ["lead|" + Invite("me"), "lead|#SMK|me|lead"], "closed", "" },
        // Only the inviting squad's kick takes its invitation away.
        { ["lead|" + Invite("me"), "bob|#SMK|me|bob"], "lead SQUAD invites you to a squad match", "" },
        // The player's own copy of an invitation sent to a clan mate.
        { ["me|" + Invite("ann")], "closed", "" },
        { ["stranger|" + Invite("me")], "closed", "" },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void TheBannerHoldsOneInvitationAndTurnsDownTheOthers(string[] deliveries, string banner, string published)
    {
        foreach (var d in deliveries)
        {
            var bar = d.IndexOf('|');
            ChatManager.receive(d[..bar], d[(bar + 1)..]);
            _f.Host.RunFrames(1);
        }
        Assert.Equal(banner, Banner());
        Assert.Equal(published, string.Join(";", Published()));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void NoBannerOpensWhileThePlayerIsInASquadOrItsLobby(bool inSquad, bool lobbyShown)
    {
        if (inSquad) _f.AsMember();
        SquadMatchPanelControl.isActive = lobbyShown;
        ChatManager.receive("bob", Invite("me"));
        Assert.Equal("closed", Banner());
    }

    [Fact]
    public void JoiningAcceptsTheFirstInvitationWithTheSquadSettingsItCarried()
    {
        ChatManager.receive("lead", Invite("me", region: "eu"));
        ChatManager.receive("bob", Invite("me", SquadMatchType.FRIENDLY, "us"));
        _f.Link.Sent.Clear();

        _banner.JoinButtonClick();

        // The answer goes first, to the inviter; the lobby it opens asks that squad for its slots next.
        Assert.Equal("#SMA|me|lead", Published()[0]);
        Assert.Equal(("eu", "c1", SquadMatchType.SQUAD), (_f.Squad.squadMatchRegion, _f.Squad.squadMatchCluster, _banner.matchType));
        // It no longer holds the invitation; the closing look plays out on game time.
        Assert.False(_banner.isOpen);
        Assert.True(_banner.content!.ActiveSelf);
        _f.Host.RunFrames((int)(CustomMatchNotifPanel.CloseSeconds / 0.05f) + 1);
        Assert.False(_banner.content.ActiveSelf);
    }

    [Fact]
    public void DecliningAndTheHomesBattleButtonTurnTheInvitationDown()
    {
        ChatManager.receive("lead", Invite("me"));
        _banner.closeButtonClick();
        Assert.Equal(["#SMD|me|lead"], Published());
        // A new invitation while the old one folds away opens the banner again and stays.
        ChatManager.receive("bob", Invite("me"));
        _f.Host.RunFrames(10);
        Assert.Equal("bob SQUAD invites you to a squad match", Banner());

        _f.Link.Sent.Clear();
        _f.Db.usrTable.robots.Add(new UsrRobotTable(1, 5, 0));
        _home.startMatch();
        Assert.Equal(["#SMD|me|bob"], Published());
        Assert.False(_banner.isOpen);
    }

    [Fact]
    public void StartingAnOwnSquadTurnsTheOpenInvitationDown()
    {
        ChatManager.receive("lead", Invite("me"));
        _entry.showPanel();
        _entry.startSquadMatch();
        // Turned down before the lobby of the own squad says anything.
        Assert.Equal("#SMD|me|lead", Published()[0]);
        Assert.False(_banner.isOpen);
        Assert.False(_entry.content!.ActiveSelf);
    }

    [Fact]
    public void AFlagNumberBelowZeroShowsTheMissingFlag()
    {
        _f.Squad.members["lead"].flagId = -1;
        ChatManager.receive("lead", Invite("me"));
        Assert.Same(MainMenuManager.flagSprites()[FlagSprites.MissingFlag], _banner.flagImg!.Sprite);
    }

    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 1, false)]
    public void AFriendlyMatchNeedsAClanOrAFriend(bool clan, int friendState, bool refused)
    {
        if (clan) new GameObject("clans").AddComponent<ClanDataManager>().myClan = new ClanDataManager.Clan();
        _f.Db.usrTable.friends.Add(new UsrFriendTable { uid = "bob", name = "Bob", state = friendState });
        _entry.showPanel();

        _entry.startFriendlyMatch();

        Assert.Equal(refused, _dialog.isActive && _dialog.msgText!.Value == MultiLangManager.getMultiStr("noClanFriendlyMatchDesc"));
        // Refused, the entry stays as it was; otherwise it gives way to the lobby.
        Assert.Equal(refused, _entry.content!.ActiveSelf);
    }

    [Fact]
    public void AKickWhileTheLobbyWasClosedIsToldHalfASecondAfterTheHomeIsBack()
    {
        ChatManager.isKickoutFromMatch = true;
        _entry.resume();
        _f.Host.RunFrames(9);
        Assert.False(_dialog.isActive);
        _f.Host.RunFrames(2);
        Assert.Equal(MultiLangManager.getMultiStr("kickoutfrommatchdesc"), _dialog.isActive ? _dialog.msgText!.Value : "");
        Assert.False(ChatManager.isKickoutFromMatch);
    }
}
