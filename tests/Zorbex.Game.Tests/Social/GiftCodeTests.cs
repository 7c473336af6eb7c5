/*
 * Drives the own-code window and the redeem window without a server, checking what the player sees
 * and what is sent. The constructor resets the game's statics, puts fake functions and a memory
 * clipboard into GLUtils, replaces the inbox reload with a counter, and then builds both panels on
 * one canvas. A test switches a panel on, acts on it, steps the host through Frames so that
 * replies come in, and reads the texts, the dialog, the recorded calls and the counter. The
 * statics outlive a test, so Dispose resets them again.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.GiftCodes;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;
using Zorbex.Services.Functions;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Tests.Social;

/// <summary>The two gift code windows as the settings build them, over scripted back end answers.</summary>
public sealed class GiftCodeTests : IDisposable
{
    private readonly RecordManagerFixture _record;
    private readonly FakeCloudFunctions _functions;
    private readonly MessageDialog _dialog;
    private readonly CreateGiftCodePanelControl _own;
    private readonly RedeemGiftCodePanelControl _redeem;
    private readonly MemoryClipboard _clipboard = new();
    /// <summary>
    /// Raised by the replaced reloadInbox hook, so a test can tell a reload from none without
    /// loading an inbox.
    /// </summary>
    private int _inboxLoads;

    public GiftCodeTests()
    {
        GameStatics.Reset();
        _record = new RecordManagerFixture(1f / 30f);
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        // These replies hold unless a test sets another for the same function. The empty pending
        // list means a successful redeem brings no goods here.
        _functions = new FakeCloudFunctions(GameStatics.Services(_record.Host))
            .Reply(CreateGiftCodePanelControl.GiftsFunction, new Dictionary<string, object?> { ["maxAllowed"] = 10L, ["ownerGift"] = "gold|1000", ["invitedGift"] = "premium|3" })
            .Reply(CreateGiftCodePanelControl.CodeFunction, new Dictionary<string, object?> { ["code"] = "K7QX2MPA", ["maxAllowed"] = 10L, ["usedCount"] = 3L })
            .Reply(GrantRedeemer.PendingFunction, new List<object?>());
        GLUtils.cloudFunctions = _functions;
        GLUtils.clipboard = _clipboard;
        RedeemGiftCodePanelControl.reloadInbox = () => _inboxLoads++;
        var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
        _dialog = ContentUi.AddMessageDialog(canvas);
        (_own, _redeem) = GiftCodePanelsBuilder.build(canvas, null);
    }

    /// <summary>
    /// The fake answers through the host's services, so assertions wait until a few frames have
    /// passed.
    /// </summary>
    private void Frames(int n = 4)
    {
        for (var i = 0; i < n; i++) _record.Host.Step();
    }

    [Fact]
    public void The_own_code_shows_its_gifts_uses_and_is_copied()
    {
        _own.GameObject.SetActive(true);
        Frames();
        Assert.Equal("K7QX2MPA", _own.codeText!.Value);
        Assert.Equal("3/10", _own.usedText!.Value);
        // Showing the panel is enough to fill the clipboard; no button is pressed here.
        Assert.Equal("K7QX2MPA", _clipboard.Text);
        // The gifts arrive as kind|amount: "gold|1000" becomes "1000 gold", while "premium|3" is
        // counted in days.
        Assert.Equal(("1000 gold", "3 DAYS premium"), (_own.ownerGiftStr, _own.invitedGiftStr));
        Assert.Contains("10 friends", _own.msgText!.Value);
        Assert.Contains("3 DAYS premium", _own.msgText.Value);
    }

    [Fact]
    public void A_failed_code_call_says_so_and_closes()
    {
        // Overrides the good reply from the constructor for the code call alone; the gifts call
        // still succeeds.
        _functions.Fail(CreateGiftCodePanelControl.CodeFunction);
        _own.GameObject.SetActive(true);
        Frames();
        Assert.True(_dialog.isActive);
        Assert.Equal(MultiLangManager.getMultiStr("errorDesc"), _dialog.msgText!.Value);
        Assert.False(_own.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("SELF_REDEEM_FORBIDDEN", "SELF_REDEEM_FORBIDDEN")]
    [InlineData("NO_SUCH_CODE", "NO_SUCH_CODE")]
    [InlineData("CODE_LIMIT_REACHED", "CODE_LIMIT_REACHED")]
    [InlineData("USER_ALREADY_REDEEMED", "USER_ALREADY_REDEEMED")]
    [InlineData("SUCCESS", null)]
    // Anything else is no success: no inbox reload, a plain error.
    [InlineData("OK", "errorDesc")]
    [InlineData("", "errorDesc")]
    public void A_redeem_reply_shows_its_message_and_only_success_reloads_the_inbox(string reply, string? key)
    {
        _functions.Reply(RedeemGiftCodePanelControl.RedeemFunction, reply);
        _redeem.GameObject.SetActive(true);
        _redeem.codeInputField!.Text = "k7qx2mpa";
        _redeem.redeemButtonClick();
        Frames();
        // Of the replies listed, SUCCESS alone maps to null, and that null decides the dialog,
        // reload and fetch expected below.
        Assert.Equal(key, RedeemGiftCodePanelControl.messageKeyOf(reply));
        Assert.Equal(key is not null, _dialog.isActive);
        if (key is not null) Assert.Equal(MultiLangManager.getMultiStr(key), _dialog.msgText!.Value);
        Assert.Equal(key is null ? 1 : 0, _inboxLoads);
        // The reply is only a status word, so after a success the pending grants are asked for
        // once; a refusal asks for nothing.
        Assert.Equal(key is null ? 1 : 0, _functions.Calls.Count(c => c.Name == GrantRedeemer.PendingFunction));
        Assert.False(_redeem.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_empty_code_is_not_sent_and_the_typed_code_carries_no_device_ids()
    {
        _redeem.GameObject.SetActive(true);
        // Three spaces count as an empty code, so no call may go out.
        _redeem.onCodeInputEnded("   ");
        Frames();
        Assert.DoesNotContain(_functions.Calls, c => c.Name == RedeemGiftCodePanelControl.RedeemFunction);
        _functions.Reply(RedeemGiftCodePanelControl.RedeemFunction, "NO_SUCH_CODE");
        _redeem.onCodeInputEnded(" ab12 ");
        Frames();
        // Single also proves that the blank input was not sent. The code arrives without its outer
        // spaces.
        var sent = Assert.Single(_functions.Calls, c => c.Name == RedeemGiftCodePanelControl.RedeemFunction).Payload;
        Assert.Equal("ab12", sent["code"]);
        Assert.False(sent.ContainsKey("adId") || sent.ContainsKey("adjustId"));
    }

    [Fact]
    public void A_code_typed_and_then_redeemed_with_the_button_is_sent_once()
    {
        _functions.Reply(RedeemGiftCodePanelControl.RedeemFunction, "SUCCESS");
        _redeem.GameObject.SetActive(true);
        _redeem.codeInputField!.Text = "R4NB8TWE";
        // The tap on REDEEM ends the field's editing first, then the button's click follows.
        _redeem.onCodeInputEnded("R4NB8TWE");
        _redeem.redeemButtonClick();
        Frames();
        // Both handlers submit the same field, so the second must do nothing once the first has
        // sent the code.
        Assert.Single(_functions.Calls, c => c.Name == RedeemGiftCodePanelControl.RedeemFunction);
        Assert.False(_dialog.isActive);
    }

    public void Dispose()
    {
        _record.Dispose();
        GameStatics.Reset();
    }
}
