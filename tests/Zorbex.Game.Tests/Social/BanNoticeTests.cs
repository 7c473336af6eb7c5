/*
 * Checks the notice shown to a banned player: its text, the mail it prepares, the copying of the
 * id, and when it appears. The constructor sets up a headless game with a player record, English
 * texts and a canvas holding a note dialog and the notice. It also routes the clipboard, the mail
 * opener and the quit call into fields, so a test can read their effects without leaving the
 * process. Those hooks are static, so the statics are reset both before and after each test.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Profile;
using Zorbex.Game.Core;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Tests.Social;

public sealed class BanNoticeTests : IDisposable
{
    private readonly RecordManagerFixture _record;
    private readonly UiNode _canvas;
    private readonly BanMessageDialog _notice;
    private readonly Zorbex.Game.Home.ModalMessageDialog _note;
    private readonly MemoryClipboard _clipboard = new();
    private readonly List<string> _opened = new();
    /// <summary>
    /// Counts calls of the quit hook; the test carries on after each one.
    /// </summary>
    private int _quits;

    public BanNoticeTests()
    {
        // Runs before the hooks below are assigned, so each test starts without what an earlier
        // one left.
        GameStatics.Reset();
        _record = new RecordManagerFixture(1f / 30f);
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        GLUtils.clipboard = _clipboard;
        BanMessageDialog.openMail = _opened.Add;
        BanMessageDialog.quit = () => _quits++;
        var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
        _canvas = canvas;
        // Built before the notice, yet the copy test expects it to lie above.
        _note = ContentUi.AddModalMessageDialog(canvas);
        _notice = BanNoticeBuilder.build(canvas);
        (_record.Table.userName, _record.Table.userNameKey) = ("Red Fox+1", "a1b2c3");
    }

    public void Dispose()
    {
        _record.Host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// A blank becomes %20 and a real plus %2B, so the two stay distinct in a mail link. Letters
    /// outside ASCII go as UTF-8 bytes: Ş becomes %C5%9E.
    /// </summary>
    [Theory]
    [InlineData("Account Issue", "Account%20Issue")]
    [InlineData("a+b c", "a%2Bb%20c")]
    [InlineData("#a1: x&y=z?", "%23a1%3A%20x%26y%3Dz%3F")]
    [InlineData("Şahin", "%C5%9Eahin")]
    public void MailTextTravelsEscapedWithBlanksAsPercent20(string text, string escaped) =>
        Assert.Equal(escaped, BanMessageDialog.MyEscapeURL(text));

    /// <summary>
    /// The address is trimmed. A missing key, a root that is no object, unreadable text and null
    /// all give an empty address instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{ \"supportMail\": \" help@zorbex.example \" }", "help@zorbex.example")]
    [InlineData("{ \"other\": 1 }", "")]
    [InlineData("[1, 2]", "")]
    [InlineData("not json", "")]
    [InlineData(null, "")]
    public void TheSupportAddressIsASetting(string? json, string address) =>
        Assert.Equal(address, BanMessageDialog.readSupportMail(json));

    [Fact]
    public void TheShippedSettingNamesTheSupportAddress() =>
        Assert.Contains("@", BanMessageDialog.readSupportMail(Resources.LoadText(BanMessageDialog.SettingsPath)));

    [Fact]
    public void TheNoticeNamesThePlayerAndTheMailAsksForAReviewThenTheGameEnds()
    {
        BanMessageDialog.supportMail = "help@zorbex.example";
        _notice.show();
        Assert.True(_notice.isActive);
        Assert.Contains("Red Fox+1 (#a1b2c3)", _notice.msgText!.Value, StringComparison.Ordinal);
        Assert.Equal("My account Red Fox+1: #a1b2c3 has been banned. I would like to have my account reviewed. Best regards.", BanMessageDialog.mailBody(_notice.nickname, _notice.UID));

        _notice.SendEmailToComm();
        // The name's plus and the id's hash must arrive escaped: a bare # would start a fragment
        // and cut the body off.
        Assert.Equal(
            "mailto:help@zorbex.example?subject=Account%20Issue&body=My%20account%20Red%20Fox%2B1%3A%20%23a1b2c3%20has%20been%20banned.%20I%20would%20like%20to%20have%20my%20account%20reviewed.%20Best%20regards.",
            Assert.Single(_opened));
        // Sending the mail ends the game by itself, and the close button does so again, hence 1
        // and then 2.
        Assert.Equal(1, _quits);
        _notice.CloseButton();
        Assert.Equal(2, _quits);
    }

    [Fact]
    public void CopyingTheIdPutsHashAndIdOnTheClipboardWithANoteOverTheNotice()
    {
        _notice.show();
        _notice.CopyUID();
        Assert.Equal("#a1b2c3", _clipboard.Text);
        Assert.True(_note.isActive);
        Assert.Equal("Copied UID", _note.msgText!.Value);
        // The note lies over the notice, so the player sees it.
        Assert.True(_note.GameObject.Transform.GetSiblingIndex() > _notice.GameObject.Transform.GetSiblingIndex());

        // The own profile's id button copies the same way, whether or not the notice shows.
        _notice.content!.SetActive(false);
        // Emptied so that the earlier copy cannot satisfy the last check; the new id shows that it
        // is read from the record at the time of copying.
        _clipboard.SetText("");
        _record.Table.userNameKey = "z9";
        BanMessageDialog.ProfileCopyUID();
        Assert.Equal("#z9", _clipboard.Text);
    }

    [Fact]
    public void ABanTheRoomServerEndsTheConnectionForShowsTheNoticeAtOnceOrOnTheNextHome()
    {
        _record.Host.Step();
        BanMessageDialog.showOrDefer();
        Assert.True(_notice.isActive);

        // In a battle no notice is built: the home that follows shows it as it opens, once.
        EngineObject.Destroy(_notice.GameObject);
        // Destruction completes with the frame, so one step is needed before the instance reads as
        // null.
        _record.Host.Step();
        Assert.Null(BanMessageDialog.instance);
        // With no notice to show, the call leaves the ban pending. The newly built notice is still
        // hidden at first, opens on its first step and clears noticeDue.
        BanMessageDialog.showOrDefer();
        var home = BanNoticeBuilder.build(_canvas);
        Assert.False(home.isActive);
        _record.Host.Step();
        Assert.True(home.isActive);
        Assert.Contains("Red Fox+1 (#a1b2c3)", home.msgText!.Value, StringComparison.Ordinal);
        Assert.False(BanMessageDialog.noticeDue);
    }
}
