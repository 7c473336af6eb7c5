/*
 * Checks backing up the player's record to cloud functions and restoring it with a code, including
 * refused, failed and malformed cases. The constructor builds the managers, the dialog and the
 * restore panel by hand, and a fake back end keeps each backup's data by code. A backup is sent by
 * GLUtils; a restore goes from the panel's OK button through the dialog's confirmation to the
 * request. Replies take effect only while the host runs, so the tests call settle after each
 * request before they look at the record.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Services;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Tests.Core;

public class BackupRestoreTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly FakeCloudFunctions _functions;
    private readonly Dictionary<string, string> _backupsByCode = new();
    private readonly List<IReadOnlyDictionary<string, object?>> _backups = new();
    private readonly UsrDbManager _db;
    private readonly MessageDialog _dialog;
    private readonly RestoreGameDataControl _restore;
    private bool _failBackups;

    public BackupRestoreTests()
    {
        GameStatics.Reset();
        // Stands in for the back end: a backup is filed and its code issued once; a wrong code answers empty text.
        _functions = new FakeCloudFunctions(GameStatics.Services(_host))
            .On("logGameData", payload =>
            {
                // Returns before anything is stored, so a failed backup leaves neither a payload
                // nor a code behind.
                if (_failBackups) return FunctionResult.Fail("unavailable", "down");
                _backups.Add(payload);
                // Decided before the data is stored. The first backup gets a code in its reply;
                // later ones overwrite the data under that same code and get a reply without one.
                var first = _backupsByCode.Count == 0;
                var code = first ? "K7QW-93MZ-PX2D" : _backupsByCode.Keys.First();
                _backupsByCode[code] = (string)payload["gameData"]!;
                return new FunctionResult(ServiceStatus.Succeeded, first ? new Dictionary<string, object?> { ["restoreCode"] = code } : new Dictionary<string, object?>(), null, null);
            })
            .On("getGameData", payload => new FunctionResult(ServiceStatus.Succeeded, _backupsByCode.GetValueOrDefault((string)payload["code"]!) ?? "", null, null));
        GLUtils.cloudFunctions = _functions;
        var go = new GameObject("managers");
        go.AddComponent<MultiLangManager>().LoadLanguage("English");
        go.AddComponent<GLUtils>();
        _db = go.AddComponent<UsrDbManager>();
        _db.LoadLocal();
        var dialogGo = new GameObject("dialog");
        _dialog = dialogGo.AddComponent<MessageDialog>();
        _dialog.content = new GameObject("content");
        _dialog.content.SetActive(false);
        _dialog.msgText = _dialog.content.AddComponent<Zorbex.Engine.UI.Text>();
        _restore = new GameObject("restore").AddComponent<RestoreGameDataControl>();
        _restore.loadingPanel = new GameObject("loading");
        _restore.loadingPanel.SetActive(false);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The condition is never true, so this runs the host for the full 150 ms of real time, in
    /// which replies arrive and are applied.
    /// </summary>
    private void settle() => _host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(150));

    [Fact]
    public void ABackupRestoresWithItsCodeAndAWrongCodeRevealsNothing()
    {
        _db.setEarnedGold(900, "test");
        _db.usrTable.userNameKey = "key-1";
        _db.usrTable.level = 7;
        GLUtils.backupGameData();
        settle();
        var sent = Assert.Single(_backups);
        Assert.Equal("key-1", sent["uid"]);
        Assert.Equal("K7QW-93MZ-PX2D", GLUtils.restoreCode);
        // The history went with the backup.
        Assert.Empty(_db.usrTable.earnedCurrencyHistory);

        // The player goes on and spends; then restores with the code.
        _db.usrTable.level = 9;
        _db.spendGold(500, "spent");
        _restore.code = "K7QW-93MZ-PX2D";
        _restore.okButtonClick();
        Assert.Equal("Restore your progress from the backup?", _dialog.msgText!.Value);
        // The OK button on the panel only asks the question; the request goes out when the dialog
        // is confirmed.
        _dialog.OnOkButtonClick();
        settle();
        // The 1000 is the balance at the time of the backup, 900 of it earned above. Both the
        // level 9 and the 500 spent since then are undone.
        Assert.Equal((7, 1000), (_db.usrTable.level, _db.getAvailableGold()));
        Assert.Equal("Your progress has been restored.", _dialog.msgText.Value);
        Assert.False(_restore.GameObject.ActiveSelf);

        // A wrong code: nothing comes back and the record stays as it is.
        _restore.GameObject.SetActive(true);
        _db.usrTable.level = 11;
        // The fake knows no such code and answers with empty text but a succeeded status, so the
        // restore has to be turned down on the content of the reply.
        _restore.code = "AAAA-BBBB-CCCC";
        _restore.okButtonClick();
        _dialog.OnOkButtonClick();
        settle();
        Assert.Equal(11, _db.usrTable.level);
        Assert.Equal("Your progress could not be restored. Please try again later.", _dialog.msgText.Value);
    }

    [Fact]
    public void ABlankCodeDoesNothingAndARefusalRestoresNothing()
    {
        _restore.code = "   ";
        _restore.okButtonClick();
        // Spaces alone do not even bring up the question, while the real code below brings it up
        // and cancelling it sends no request.
        Assert.False(_dialog.isActive);
        Assert.Empty(_functions.Calls);

        _restore.code = "K7QW-93MZ-PX2D";
        _restore.okButtonClick();
        _dialog.OnCancelButtonClick();
        settle();
        Assert.Empty(_functions.Calls);
    }

    [Fact]
    public void AFailedBackupKeepsTheHistoryAndLinesArrivingDuringABackupStay()
    {
        _failBackups = true;
        _db.setEarnedGold(10, "a");
        // Counted after the gold is earned, so the comparison shows that a failed backup removes
        // no line.
        var before = _db.usrTable.earnedCurrencyHistory.Count;
        GLUtils.backupGameData();
        settle();
        Assert.Equal(before, _db.usrTable.earnedCurrencyHistory.Count);

        _failBackups = false;
        GLUtils.backupGameData();
        // A line earned while the backup is on its way is kept for the next one.
        _db.setEarnedGold(20, "b");
        // This line was added after the backup was sent and before its reply is handled in settle.
        // Only the lines that were sent may be removed then; clearing the whole history would lose
        // this one.
        var lastLine = _db.usrTable.earnedCurrencyHistory[^1];
        settle();
        Assert.Equal([lastLine], _db.usrTable.earnedCurrencyHistory);
    }

    /// <summary>
    /// Each reply is wrong in its own way: no text, an object without fields, a long object with
    /// text in a number field, and a long array in place of an object.
    /// </summary>
    public static TheoryData<string> NotRecords => new()
    {
        "",
        "{}",
        // Long enough to pass the size check, but a number field holds text.
        "{\"level\": \"seven\", \"userName\": \"" + new string('x', 5000) + "\"}",
        "[" + new string('1', 5000) + "]",
    };

    [Theory]
    [MemberData(nameof(NotRecords))]
    public void ARestoreReplyThatIsNoWholeRecordKeepsTheRecord(string reply)
    {
        // Filed directly, without a backup, so the fake returns this text as a successful reply
        // and only the check of its content can protect the record.
        _backupsByCode["CODE"] = reply;
        _db.usrTable.level = 4;
        _restore.code = "CODE";
        _restore.okButtonClick();
        _dialog.OnOkButtonClick();
        settle();
        // The level was set in memory just before the restore, so a record replaced or partly
        // filled from the reply would show here.
        Assert.Equal(4, _db.usrTable.level);
        Assert.Equal("Your progress could not be restored. Please try again later.", _dialog.msgText!.Value);
    }
}
