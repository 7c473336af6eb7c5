using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Core;

/// <summary>
/// The restore panel: fetches a backup by the restore code the player types and makes it the record.
/// A code the back end does not know answers empty, which reads as "no backup for this code".
/// </summary>
public sealed class RestoreGameDataControl : Behaviour
{
    public GameObject? loadingPanel;
    public InputField? codeText;

    /// <summary>The code as typed; the input field's text when there is one.</summary>
    public string code = "";

    private string Code => codeText ? codeText!.Text : code;

    public void okButtonClick()
    {
        var typed = Code;
        if (typed.Trim().Length == 0) return;
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("restoreText"), MessageDialog.Type.DIALOG, yes =>
        {
            if (yes) restore(typed);
        });
    }

    private void restore(string typed)
    {
        var functions = GLUtils.Functions;
        if (functions is null) return;
        var minLen = JsonRecord.ToJson(new UsrTable()).Length;
        loadingPanel?.SetActive(true);
        functions.CallAsync("getGameData", new Dictionary<string, object?> { ["code"] = typed }).ContinueWith(t =>
        {
            void done()
            {
                if (IsDestroyed) return;
                loadingPanel?.SetActive(false);
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
                var result = t.IsCompletedSuccessfully ? t.Result : null;
#pragma warning restore RS0030
                if (result is not { IsSuccess: true })
                {
                    CsDebug.LogError("[ZORBEX]  RestoreGameDataControl -> retore was canceled or faulted.");
                    return;
                }
                var reply = result.Text ?? "";
                var restored = reply.Trim().Length > minLen ? read(reply) : null;
                if (restored is not null && UsrDbManager.instance is { } db)
                {
                    db.takeRestoredRecord(restored);
                    MessageDialog.instance?.show(MultiLangManager.getMultiStr("restoreSuccessText"), MessageDialog.Type.MESSAGE);
                }
                else
                {
                    MessageDialog.instance?.show(MultiLangManager.getMultiStr("restoreFailedText"), MessageDialog.Type.MESSAGE);
                }
                GameObject.SetActive(false);
            }
            if (GameThread.IsGameThread) done();
            else GameThread.Post(done);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // A reply that is not a whole record leaves the record as it is.
    private static UsrTable? read(string json)
    {
        try
        {
            return JsonRecord.FromJson<UsrTable>(json);
        }
        catch (FormatException e)
        {
            CsDebug.LogError("[ZORBEX]  RestoreGameDataControl -> the backup cannot be read: " + e.Message);
            return null;
        }
    }
}
