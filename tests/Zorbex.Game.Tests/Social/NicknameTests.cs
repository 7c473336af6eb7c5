/*
 * Checks which nicknames are proper, what a change costs, when the window opens by itself, and how
 * a name moves between the local table, the back end and the labels. The theories call
 * NickNameControl's static rules directly, while the facts run the whole window through _f, which
 * xUnit creates anew for each test case. Rename tests start with openWith, then type a name so
 * that its check is answered, and only then confirm. Gold is compared with an amount read
 * beforehand, so the starting balance does not matter.
 */
using System.Text.RegularExpressions;
using Zorbex.Game.Social;
using Zorbex.Game.Progress;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Tests.Social;

public sealed class NicknameTests : IDisposable
{
    private readonly NicknameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Empty and null count as proper here; the window deals with an empty field separately. Case
    /// and leading spaces are ignored, as "  PILOT7" shows. "bot" is refused only with a space
    /// after it, so "botx" passes, and "Co-Pilot" passes because "pilot" counts only at the start.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("  PILOT7", false)]
    [InlineData("Pilot k3x9q0ab12", false)]
    [InlineData("bot x", false)]
    [InlineData("BOT Max", false)]
    [InlineData("botx", true)]
    [InlineData("Fuckx", false)]
    [InlineData("fUcK", false)]
    [InlineData("Nova", true)]
    [InlineData("Co-Pilot", true)]
    public void GeneratedAndOffensiveLookingNamesAreImproper(string? name, bool proper) =>
        Assert.Equal(proper, NickNameControl.isProperNickname(name));

    /// <summary>
    /// A price needs both an earlier change and a proper current name, so "bot x" after one change
    /// is still free. It does not grow with the count: one change and three changes both give 5000.
    /// </summary>
    [Theory]
    [InlineData(0, "Nova", 0)]
    [InlineData(0, "Pilot abcdefgh12", 0)]
    [InlineData(1, "Nova", 5000)]
    [InlineData(3, "Nova", 5000)]
    [InlineData(1, "bot x", 0)]
    [InlineData(2, "Pilot abcdefgh12", 0)]
    public void TheFirstChangeIsFreeAndLaterOnesCost5000WhileTheNameIsProper(int changes, string current, int price) =>
        Assert.Equal(price, NickNameControl.priceFor(changes, current));

    /// <summary>
    /// The tutorial level must be above 20 and the play count above 10, as the rows with 20 and 10
    /// show. Beyond that, an improper name or never having been asked is enough, but a window
    /// already shown in this run stays closed.
    /// </summary>
    [Theory]
    [InlineData(21, 11, "Pilot abcdefgh12", true, false, true)]
    [InlineData(21, 11, "Nova", false, false, true)]
    [InlineData(21, 11, "Nova", true, false, false)]
    [InlineData(20, 11, "Pilot abcdefgh12", true, false, false)]
    [InlineData(21, 10, "Pilot abcdefgh12", true, false, false)]
    [InlineData(21, 11, "Pilot abcdefgh12", true, true, false)]
    public void ThePanelOpensByItselfForExperiencedPlayersWithAnImproperNameOrNeverAsked(int tutorial, int plays, string name, bool asked, bool shownThisRun, bool opens) =>
        Assert.Equal(opens, NickNameControl.opensByItself(new UsrTable { tutorialLevel = tutorial, totalPlayCount = plays, userName = name, isShowedChangeNickname = asked }, shownThisRun));

    [Fact]
    public void AFreshInstallGetsAPilotNameRegistersItAndAfterElevenMatchesIsAskedOnceForAName()
    {
        (_f.T.tutorialLevel, _f.T.totalPlayCount) = (30, 11);
        _f.StartUp();

        // The name is "Pilot ", eight lower-case letters or digits, and a number from 1 to 46
        // without a leading zero; "Pilot k3x9q0ab12" reads as k3x9q0ab and 12.
        Assert.Matches(new Regex("^Pilot [a-z0-9]{8}([1-9]|[1-3][0-9]|4[0-6])$"), _f.T.userName);
        var registration = Assert.Single(_f.CallsTo(NickNameControl.SaveFunction));
        // The install has no account key yet, so it registers with an empty one and then stores
        // the key from the answer, as the next assertion shows.
        Assert.Equal(("", _f.T.userName), ((string)registration["key"]!, (string)registration["nickname"]!));
        Assert.Equal(NicknameFixture.Caller, _f.T.userNameKey);
        Assert.Equal(_f.T.userName, _f.Names[NicknameFixture.Caller]);
        Assert.Equal(_f.T.userName, _f.Header.Value);
        Assert.True(_f.Shown);
        // The generated name is not offered for editing: the field starts empty, which is why
        // nothing can be confirmed.
        Assert.Equal("", _f.Nick.nicknameInputField!.Text);
        Assert.Equal("Choose a name for your pilot.", _f.Error);
        Assert.False(_f.ConfirmUsable);
        Assert.True(_f.T.isShowedChangeNickname);

        // Once a run: the next home visit's nickname object does not open it again.
        _f.Nick.OnCancelButtonClick();
        // A second window on another canvas plays the next visit. The name is still improper,
        // which would open it even after the player was asked, so only a mark that outlives the
        // first window keeps it closed.
        var next = Zorbex.Game.Content.Profile.NicknamePanelBuilder.build(Zorbex.Engine.UI.UiNode.Canvas("Home2", 1280f, 720f, 0.5f), null);
        next.GameObject.SetActive(true);
        next.init();
        _f.Frames();
        Assert.False(next.contentPanel!.ActiveSelf);
    }

    [Fact]
    public void ASignedInAccountKeepsItsKeyAndTheBackEndsNameWins()
    {
        // Signed in, no name on the back end yet: the local name is registered for the token's account.
        (_f.T.userNameKey, _f.T.userName) = (NicknameFixture.Caller, "Pilot abcdefgh12");
        _f.StartUp();
        var save = Assert.Single(_f.CallsTo(NickNameControl.SaveFunction));
        Assert.Equal((NicknameFixture.Caller, "Pilot abcdefgh12"), ((string)save["key"]!, (string)save["nickname"]!));
        Assert.Equal(NicknameFixture.Caller, _f.T.userNameKey);

        // Later starts read the name back; the back end's wins over a stale local one, with no save.
        using var again = new NicknameFixture();
        // The new fixture has replaced the static services, so _f is not used from here on. The
        // name must be in place before StartUp, or the window would find none and register the
        // local one.
        again.Names[NicknameFixture.Caller] = "Nova";
        (again.T.userNameKey, again.T.userName) = (NicknameFixture.Caller, "Pilot abcdefgh12");
        again.StartUp();
        Assert.Equal("Nova", again.T.userName);
        Assert.Equal("Nova", again.Header.Value);
        Assert.Empty(again.CallsTo(NickNameControl.SaveFunction));
        Assert.All(again.CallsTo(NickNameControl.QueryFunction), p => Assert.Equal(NicknameFixture.Caller, p["key"]));
    }

    /// <summary>
    /// Gives the table and the back end the same name, so start-up has nothing to register, and
    /// lets another account hold "Falcon" as a taken name. The seeding must come before StartUp,
    /// and the calls are cleared last so that a test counts only its own.
    /// </summary>
    private void openWith(string name, int changes)
    {
        _f.Names[NicknameFixture.Caller] = name;
        _f.Names["acct-other"] = "Falcon";
        (_f.T.userNameKey, _f.T.userName, _f.T.nickNameChangeCount) = (NicknameFixture.Caller, name, changes);
        _f.StartUp();
        _f.Nick.showPanel();
        _f.Functions.Calls.Clear();
    }

    [Fact]
    public void TypingAsksOnlyWhetherTheNameIsTakenAndTellsFreeTakenAndImproper()
    {
        openWith("Nova", 1);
        Assert.Equal("Nova", _f.Nick.nicknameInputField!.Text);

        _f.Type("Orion");
        var query = Assert.Single(_f.CallsTo(NickNameControl.QueryFunction));
        // The empty key marks a question about whether the name is free; a filled key with no
        // nickname would ask for the caller's own name.
        Assert.Equal(("", "Orion"), ((string)query["key"]!, (string)query["nickname"]!));
        Assert.True(_f.ConfirmUsable);
        Assert.True(_f.Nick.okImage!.ActiveSelf);
        Assert.False(_f.Nick.failImage!.ActiveSelf);
        // A proper current name after a change: the priced button, 5000.
        Assert.True(_f.Nick.changeButton!.ActiveSelf);
        Assert.False(_f.Nick.freeChangeButton!.ActiveSelf);
        Assert.Equal("5000", _f.Nick.priceText!.Value);

        // The other account holds "Falcon", so the match has to survive both the lower case and
        // the trailing space.
        _f.Type("falcon ");
        Assert.False(_f.ConfirmUsable);
        Assert.True(_f.Nick.failImage.ActiveSelf);
        Assert.Equal("This name is taken. Please choose another one.", _f.Error);

        // Improper and empty names are told at once, without asking the back end.
        _f.Functions.Calls.Clear();
        _f.Type("bot killer");
        Assert.Equal("This name is not allowed. Please choose another one.", _f.Error);
        Assert.False(_f.ConfirmUsable);
        _f.Type("   ");
        Assert.Equal("Choose a name for your pilot.", _f.Error);
        Assert.False(_f.ConfirmUsable);
        Assert.Empty(_f.Functions.Calls);

        // Typing back the current name: nothing to confirm and no query.
        _f.Type("Nova");
        Assert.Empty(_f.Functions.Calls);
        Assert.False(_f.ConfirmUsable);
        Assert.False(_f.Nick.okImage.ActiveSelf || _f.Nick.failImage.ActiveSelf);
        // The free button is back although a change would cost 5000 at this count, so the button
        // shown depends on the typed text as well as on the price.
        Assert.True(_f.Nick.freeChangeButton.ActiveSelf);
        Assert.True(_f.Nick.cancelButton!.Interactable);
    }

    [Fact]
    public void TheFirstRenameIsFreeShowsAtOnceAndRefreshesTheLeaderboardRow()
    {
        openWith("Pilot abcdefgh12", 0);
        // The week's profile went out, so the leaderboards know the player.
        TournamentChangePanelControl.isSendProfile = true;
        // Enough gold to pay 5000, so an unchanged balance afterwards shows that the rename was
        // free and not merely unaffordable.
        _f.Db.setEarnedGold(6000, "test");
        var gold = _f.Db.getAvailableGold();
        _f.Type("Orion");
        Assert.True(_f.Nick.freeChangeButton!.ActiveSelf);
        // This press only raises the question; the save starts with the dialog's OK.
        _f.Nick.OnChangeButtonClick();
        Assert.Equal("Your first name change is free. Later changes cost 5000 gold. Change your name now?", _f.Dialog.msgText!.Value);
        _f.Dialog.OnOkButtonClick();
        _f.Frames();

        // The free change still raises the count from 0 to 1, and that is what gives the next one
        // a price.
        Assert.Equal(("Orion", 1, gold), (_f.T.userName, _f.T.nickNameChangeCount, _f.Db.getAvailableGold()));
        Assert.Equal(NicknameFixture.Caller, _f.T.userNameKey);
        Assert.Equal("Orion", _f.Names[NicknameFixture.Caller]);
        Assert.Equal(("Orion", "Orion"), (_f.Header.Value, _f.Settings.Value));
        Assert.False(_f.Shown);
        var refresh = Assert.Single(_f.CallsTo(Zorbex.Game.Match.SessionManager.SubmitScoreFunction));
        // The refresh reuses the score submission with zero score and kills and no matchId, so it
        // carries the new name without reporting a match.
        Assert.Equal(("Orion", "0", "0"), ((string)refresh["nickName"]!, (string)refresh["score"]!, (string)refresh["killCount"]!));
        Assert.False(refresh.ContainsKey("matchId"));
    }

    [Fact]
    public void ALaterRenameSpendsItsGoldOnceAndOnlyAfterTheBackEndTookTheName()
    {
        openWith("Nova", 1);
        _f.Db.setEarnedGold(12000, "test");
        var gold = _f.Db.getAvailableGold();

        // Another player took the name between the check and the save: nothing is spent.
        _f.Type("Orion");
        // The check has already said "Orion" is free, so the confirm button stays usable and only
        // the save can find the clash. The upper-case spelling still matches.
        _f.Names["acct-other"] = "ORION";
        _f.Nick.OnChangeButtonClick();
        Assert.Equal("Change your name for 5000 gold?", _f.Dialog.msgText!.Value);
        _f.Dialog.OnOkButtonClick();
        _f.Frames();
        Assert.Equal(("Nova", 1, gold), (_f.T.userName, _f.T.nickNameChangeCount, _f.Db.getAvailableGold()));
        Assert.Equal("This name is taken. Please choose another one.", _f.Error);
        Assert.True(_f.Shown);

        // No answer from the back end: nothing is spent either.
        _f.SavesFail = true;
        // SavesFail affects saves only, so the check of "Vega" still succeeds and the failure
        // comes from the save itself.
        _f.Type("Vega");
        _f.Nick.changeNickName();
        _f.Frames();
        Assert.Equal(("Nova", gold), (_f.T.userName, _f.Db.getAvailableGold()));
        // The window must give the buttons back after a failed save, or the player would be stuck
        // in it.
        Assert.True(_f.Nick.cancelButton!.Interactable);

        // Accepted: a double tap on the confirmation makes one save and one payment.
        _f.SavesFail = false;
        _f.Functions.Calls.Clear();
        _f.Type("Lyra");
        _f.Nick.changeNickName();
        // No frame has run since the first call, so its save is still pending, and both this call
        // and the button press below must be ignored.
        _f.Nick.changeNickName();
        _f.Nick.OnChangeButtonClick();
        _f.Frames();
        Assert.Single(_f.CallsTo(NickNameControl.SaveFunction));
        // The two failed attempts left the count at 1, so one accepted save makes it 2 and takes
        // 5000 once.
        Assert.Equal(("Lyra", 2, gold - 5000), (_f.T.userName, _f.T.nickNameChangeCount, _f.Db.getAvailableGold()));
        Assert.Single(_f.Record.Events, e => e.Parameters.Values.Contains("nicknamechange"));
    }

    [Fact]
    public void WithoutEnoughGoldThePricedChangeIsRefusedBeforeAnyCall()
    {
        openWith("Nova", 1);
        _f.Db.spendGold(_f.Db.getAvailableGold(), "test");
        _f.Type("Orion");
        // Clearing after Type removes the query about "Orion", so an empty list at the end means
        // that no save was sent.
        _f.Functions.Calls.Clear();
        _f.Nick.OnChangeButtonClick();
        Assert.Equal("You do not have enough gold to change your name.", _f.Dialog.msgText!.Value);
        _f.Dialog.OnOkButtonClick();
        _f.Frames();
        Assert.Empty(_f.Functions.Calls);
        Assert.Equal("Nova", _f.T.userName);
    }

    [Fact]
    public void WithoutAProfileSentTheRenameClosesWithoutTheRefresh()
    {
        openWith("Nova", 0);
        // The flag is static, so it is set here instead of relying on the value another test left.
        TournamentChangePanelControl.isSendProfile = false;
        _f.Type("Orion");
        _f.Nick.changeNickName();
        _f.Frames();
        Assert.Equal("Orion", _f.T.userName);
        Assert.Empty(_f.CallsTo(Zorbex.Game.Match.SessionManager.SubmitScoreFunction));
        Assert.False(_f.Shown);
    }
}
