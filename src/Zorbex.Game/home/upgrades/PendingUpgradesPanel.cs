using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Home.Upgrades;

/// <summary>
/// Every upgrade job of the record, robot and gun alike, one row each. Preparing the list claims the
/// jobs whose time has run out (one every 0.25 s, each shown done), drops jobs whose robot or gun is
/// gone, and lists the running ones with their countdown, finish price and video button.
/// </summary>
public sealed class PendingUpgradesPanel : Behaviour
{
    public const float ClaimGap = 0.25f;
    public const float RefreshSeconds = 0.25f;

    /// <summary>The jobs found finished by the last preparation: the record's own rows, each claimed once by its row.</summary>
    public readonly List<UsrTimedJobTable> finishedJobs = new();
    public readonly List<UsrTimedJobTable> UnfinishedJobs = new();
    public readonly List<PendingUpgradeRowControl> rowControls = new();
    public int rowIndex;
    public int rowCount;
    public float rowHeight;
    public float offset = 8f;
    public float upDelay;
    public bool isPausedRefreshList;

    /// <summary>Builds one row under the list container; stands for the row template.</summary>
    public Func<RectTransform, PendingUpgradeRowControl>? rowTemplate;
    public GameObject? content;
    public RectTransform? listContainer;
    public GameObject? pendingUpgradeButtonObj;
    public Text? pendingUpgradeCountText;
    /// <summary>The attribute icons' colours: health, speed, heat, fuel, repair.</summary>
    public Color[] icons = [];

    private Routine? _claiming;

    private static UsrDbManager? db => UsrDbManager.instance;

    public bool isShown => content is { ActiveSelf: true };

    /// <summary>Rebuilds the list and claims the finished jobs; with none finished the running ones are listed at once.</summary>
    public void prepare()
    {
        isPausedRefreshList = true;
        clearList();
        if (db is null)
        {
            isPausedRefreshList = false;
            return;
        }
        if (UpgradeJobs.removeOrphans(db)) db.saveLocal();
        if (!collectFinished())
        {
            listUnfinishedJobs();
            return;
        }
        content?.SetActive(true);
        _claiming = StartCoroutine(claimFinished());
    }

    private bool collectFinished()
    {
        finishedJobs.Clear();
        if (db is null) return false;
        var now = UpgradeJobs.nowTicks;
        finishedJobs.AddRange(db.usrTable.timedJobs.Where(j => UpgradeJobs.isFinished(j, now)));
        return finishedJobs.Count > 0;
    }

    private IEnumerator claimFinished()
    {
        rowCount = finishedJobs.Count;
        foreach (var job in finishedJobs.ToList())
        {
            yield return new WaitForSeconds(ClaimGap);
            if (addRow(job, true, rowIndex)) rowIndex++;
        }
        yield return new WaitForSeconds(ClaimGap);
        _claiming = null;
        listUnfinishedJobs();
    }

    public void listUnfinishedJobs()
    {
        UnfinishedJobs.Clear();
        if (db is not null)
        {
            var now = UpgradeJobs.nowTicks;
            foreach (var job in db.usrTable.timedJobs.ToList())
            {
                if (UpgradeJobs.isFinished(job, now)) continue;
                UnfinishedJobs.Add(job);
                if (!addRow(job, false, rowIndex)) continue;
                rowIndex++;
                rowCount++;
            }
        }
        if (listContainer is not null) listContainer.SizeDelta = new Vector2(listContainer.SizeDelta.X, rowHeight + rowHeight * rowCount + offset * rowCount);
        isPausedRefreshList = false;
    }

    private bool addRow(UsrTimedJobTable job, bool finished, int index)
    {
        if (rowTemplate is null || listContainer is null) return false;
        var row = rowTemplate(listContainer);
        if (!row.prepare(job, finished, this))
        {
            Destroy(row.GameObject);
            return false;
        }
        rowControls.Add(row);
        if (row.GetComponent<RectTransform>() is { } rect)
        {
            rowHeight = rect.Height;
            rect.AnchoredPosition = new Vector2(0f, -(offset * (index + 1) + rowHeight * index));
        }
        return true;
    }

    public void clearList()
    {
        if (_claiming is not null) StopCoroutine(_claiming);
        _claiming = null;
        foreach (var row in rowControls) if (row) Destroy(row.GameObject);
        rowControls.Clear();
        finishedJobs.Clear();
        UnfinishedJobs.Clear();
        rowIndex = 0;
        rowCount = 0;
    }

    protected override void Update()
    {
        if (!isShown) return;
        if (!refreshRows()) ManuelRotationControl.canRotate = false;
    }

    /// <summary>One frame of the refresh; true on the frame that starts claiming a job whose time ran out.</summary>
    private bool refreshRows()
    {
        upDelay += Time.DeltaTime;
        if (upDelay <= RefreshSeconds || isPausedRefreshList) return false;
        upDelay = 0f;
        if (UnfinishedJobs.Count == 0) return false;
        var now = UpgradeJobs.nowTicks;
        foreach (var row in rowControls)
        {
            if (row.isFinishedJob || row.job is null) continue;
            var remaining = row.job.jobTime - now;
            if (remaining >= 0)
            {
                row.showRemaining(remaining);
                continue;
            }
            clearList();
            if (!collectFinished()) return false;
            isPausedRefreshList = true;
            _claiming = StartCoroutine(claimFinished());
            return true;
        }
        return false;
    }

    public void closeButtonClick()
    {
        ManuelRotationControl.canRotate = true;
        // Counted on a fresh list, so the rows are not listed twice.
        clearList();
        listUnfinishedJobs();
        showButton(UnfinishedJobs.Count);
        content?.SetActive(false);
        db?.Save();
    }

    /// <summary>The hangar's button: hidden with no running job, else with their number.</summary>
    public void showButton(int count)
    {
        if (MainMenuManager.instance is { } home)
        {
            home.preparePendingUpgradeButton(count);
            return;
        }
        pendingUpgradeButtonObj?.SetActive(count > 0);
        if (count > 0 && pendingUpgradeCountText is not null) pendingUpgradeCountText.Value = count.ToString(CultureInfo.InvariantCulture);
    }
}
