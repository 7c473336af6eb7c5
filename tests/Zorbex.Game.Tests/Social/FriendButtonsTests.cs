/*
 * Presses the friend buttons on another player's profile and checks the friend list, the dialog
 * and the recorded back-end calls. The constructor signs a player in, builds the panel and the
 * dialog, and opens the profile of "bob"; saving the friend list succeeds by default, while each
 * test supplies the answers for the messages. An action goes from button to confirmation dialog to
 * back-end message, and only a successful answer changes the list.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Profile;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// A profile's friend buttons: the request (refused past 100 entries), its cancel and unfriending, each
/// changing the saved list only once the back end agreed.
/// </summary>
public sealed class FriendButtonsTests : IDisposable
{
    /// <summary>
    /// Created by its initializer before the constructor body adds any game objects; ThrowOnError
    /// turns an error during a frame into a test failure.
    /// </summary>
    private readonly HeadlessHost _host = new(0.05f) { ThrowOnError = true };
    private readonly ClanFunctions _functions = new();
    private readonly UsrDbManager _db;
    private readonly PlayerProfileDisplayPanelControl _panel;
    private readonly MessageDialog _dialog;

    public FriendButtonsTests()
    {
        _db = SignedInPlayer.Start(_functions);
        new GameObject("clans").AddComponent<ClanDataManager>();
        var canvas = UiNode.Canvas("HomeCanvas");
        _panel = PlayerProfilePanelBuilder.build(canvas, null);
        _dialog = ContentUi.AddMessageDialog(canvas);
        // Only the list save is answered from the start, so a message function without an answer
        // stands for a back end that did not agree.
        _functions.Answers[FriendListFunction] = _ => new Dictionary<string, object?> { ["saved"] = 1L };
        // One frame lets the new components start before the profile opens, and another lets the
        // opened panel settle.
        _host.RunFrames(1);
        PlayerProfileDisplayPanelControl.open(_panel.GameObject, "bob", "Bob", 5, 3, false);
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private List<UsrFriendTable> Friends => _db.usrTable.friends;

    [Theory]
    [InlineData(99, true)]
    [InlineData(100, false)]
    public void AFriendRequestIsOfferedBelowAHundredEntriesAndKeptPendingOnceStored(int entries, bool sends)
    {
        // With 99 entries bob becomes the hundredth and is allowed; with 100 the request is
        // refused before any message is sent.
        for (var i = 0; i < entries; i++) Friends.Add(new UsrFriendTable { uid = "p" + i, state = 1 });
        // Only a request of type FR to bob gets an id, so finding "um7" in the stored entry shows
        // that the right message was sent.
        _functions.Answers[UserMessageFunction] = p => p!["type"] is "FR" && p["uid"] is "bob" ? "um7" : null;
        _panel.AddAsFriend();
        if (!sends)
        {
            Assert.Equal("Your friend list is full (100 players).", _dialog.msgText!.Value);
            // The refusal offers nothing to confirm, so its dialog has no cancel button.
            Assert.False(_dialog.cancelButtonObj!.ActiveSelf);
            Assert.DoesNotContain(_functions.Calls, c => c.Name == UserMessageFunction);
            return;
        }
        _dialog.OnOkButtonClick();
        var bob = _db.GetFriendByUid("bob")!;
        // State 0 is a request still pending. The flag 5 and level 3 are those the profile was
        // opened with, and the message id is kept because cancelling needs it.
        Assert.Equal(("Bob", 0, "um7", 5, 3), (bob.name, bob.state, bob.mid, bob.flagId, bob.level));
        Assert.Equal("Friend request sent.", _dialog.msgText!.Value);
        Assert.Equal((false, true, false), (_panel.addFriendButton!.ActiveSelf, _panel.cancelFriendRequestButton!.ActiveSelf, _panel.unFriendButton!.ActiveSelf));
        Assert.False(_panel.loadingPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, DeleteMessageFunction)]
    [InlineData(1, UserMessageFunction)]
    public void ACancelOrAnUnfriendingChangesTheListOnlyOnceTheBackEndAgreed(int state, string function)
    {
        Friends.Add(new UsrFriendTable { uid = "bob", name = "Bob", state = state, mid = "um7" });
        // Each action takes two steps, the button and then OK in the dialog; state 0 is cancelled
        // as a request and state 1 ended as a friendship.
        void Press()
        {
            if (state == 0) _panel.CancelFriendRequest();
            else _panel.Unfriend();
            _dialog.OnOkButtonClick();
        }

        // No answer is set for the function yet, so this press must leave bob in the list and must
        // not save it.
        Press();
        Assert.Single(Friends);
        Assert.DoesNotContain(_functions.Calls, c => c.Name == FriendListFunction);

        _functions.Answers[function] = _ => state == 0 ? "SUCCESS" : "um8";
        Press();
        Assert.Empty(Friends);
        var call = _functions.Calls.Last(c => c.Name == function).Payload!;
        // A cancel names the stored message to delete, "um7", while unfriending sends a new
        // message of type UF.
        Assert.Equal(state == 0 ? "um7" : "UF", state == 0 ? call["mid"] : call["type"]);
        // The whole remaining list is saved, which is empty because bob was its only entry.
        Assert.Equal("[]", _functions.Calls.Last(c => c.Name == FriendListFunction).Payload!["friendListJSON"]);
        Assert.True(_panel.addFriendButton!.ActiveSelf);
        Assert.Equal(state == 0 ? "Friend request cancelled." : "The player is no longer your friend.", _dialog.msgText!.Value);
    }
}
