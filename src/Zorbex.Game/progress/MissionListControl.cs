using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Progress;

/// <summary>
/// The daily missions panel: the day's missions as rows (those ready to claim first), the time left in the
/// day, the mission-point bar with its chest, and the player's gold counting toward the balance. It is
/// built again on every showing; the claims and the points live in the saved record.
/// </summary>
public sealed partial class MissionListControl : Behaviour
{
    public const string FillBarState = "MissionFillBar";

    /// <summary>The local time the panel reads; the network clock's by default.</summary>
    public static Func<DateTime> now = () => NistDate.inst?.Now ?? NistDate.FixedDate;

    /// <summary>The day's roll-over, run again on every showing; the home shell points it at its own.</summary>
    public static Action? dayRollOver;

    /// <summary>Opens the free reward ladder; the ladder points it at itself.</summary>
    public static Action? showFreeRewards;

    public Text? remainingText;
    public Text? goldText;
    public Transform? GoldTextTransform;
    public RectTransform? listContent;
    public Func<RectTransform, MissionRowControl>? missionRowPrefab;
    public MainMenuManager? mmManager;

    public int currentGold;
    public int newGold;
    public readonly List<MissionRowControl> missionList = new();

    private Routine? _placing;

    private static UsrDbManager? db => UsrDbManager.instance;

    /// <summary>Whether the panel is on the screen.</summary>
    public bool isShown => IsActiveAndEnabled;

    public void show() => GameObject.SetActive(true);

    public void hide() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        VariableFramerateControl.highFrameRateDelay = 1f;
        shown = this;
        foreach (var row in missionList) Destroy(row.GameObject);
        missionList.Clear();
        doubleRewardDialog?.SetActive(false);
        missionForDoubleReward = null;
        UsrDbManager.onCreditValuesChanged += onCreditValuesChanged;
        // A day that turned while the game was open gives a new list here.
        dayRollOver?.Invoke();
        if (remainingText is not null) remainingText.Value = remainingTimeText(now());
        var missions = db?.usrTable.missions ?? [];
        for (var i = 0; i < missions.Count; i++)
        {
            if (missionRowPrefab is null || listContent is null) break;
            var row = missionRowPrefab(listContent);
            row.GameObject.Name = "MissionRow" + (i + 1).ToString(CultureInfo.InvariantCulture);
            row.GameObject.SetActive(false);
            row.init(i + 1, this, missions[i]);
            missionList.Add(row);
        }
        _placing = StartCoroutine(placeRows(orderedRows(missionList)));
        prepareChestStatus();
        newGold = currentGold = db?.getAvailableGold() ?? 0;
        writeGold();
    }

    protected override void OnDisable()
    {
        if (shown == this) shown = null;
        UsrDbManager.onCreditValuesChanged -= onCreditValuesChanged;
        StopCoroutine(_placing);
        _placing = null;
    }

    /// <summary>The rows that can be claimed first, the others after, each group in list order.</summary>
    public static List<MissionRowControl> orderedRows(IEnumerable<MissionRowControl> rows) =>
        rows.Where(r => r.canClaim).Concat(rows.Where(r => !r.canClaim)).ToList();

    // The rows appear in their order; each that can be claimed opens with its own motion, a tenth of a second apart.
    private IEnumerator placeRows(List<MissionRowControl> rows)
    {
        foreach (var row in rows)
        {
            if (row.IsDestroyed) continue;
            row.Transform.SetAsLastSibling();
            row.GameObject.SetActive(true);
            if (!row.canClaim) continue;
            VariableFramerateControl.highFrameRateDelay = 1f;
            row.anim?.Play(MissionRowControl.ClaimOpenState, 0, 0f);
            yield return new WaitForSeconds(0.1f);
        }
        _placing = null;
    }

    /// <summary>"REMAINING TIME hh:mm": from <paramref name="localNow"/> to 23:59 of its date, never below zero.</summary>
    public static string remainingTimeText(DateTime localNow)
    {
        var left = localNow.Date.AddHours(23).AddMinutes(59) - localNow;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var label = MultiLangManager.getMultiStr("REMAINING TIME") is { Length: > 0 } s ? s : "REMAINING TIME";
        return string.Format(CultureInfo.InvariantCulture, "{0} {1:D2}:{2:D2}", label, (int)left.TotalHours, left.Minutes);
    }

    // ---- Gold counter ------------------------------------------------------------------------

    private void onCreditValuesChanged() => newGold = db?.getAvailableGold() ?? newGold;

    protected override void FixedUpdate()
    {
        if (currentGold != newGold)
        {
            currentGold += currentGold < newGold ? 1 : -1;
            writeGold();
            if (currentGold % 5 == 0) DoubleGoldTextSize();
        }
        if (GoldTextTransform is null) return;
        var scale = GoldTextTransform.LocalScale;
        if (Vector3.DistanceSquared(scale, Vector3.One) < 1e-10f) return;
        GoldTextTransform.LocalScale = Vector3.Lerp(scale, Vector3.One, Math.Clamp(8f * Time.FixedDeltaTime, 0f, 1f));
    }

    /// <summary>The gold text's pulse: its scale jumps to 2 and eases back.</summary>
    public void DoubleGoldTextSize()
    {
        if (GoldTextTransform is not null) GoldTextTransform.LocalScale = new Vector3(2f, 2f, 1f);
    }

    private void writeGold()
    {
        if (goldText is not null) goldText.Value = currentGold == 0 ? "0" : currentGold.ToString("#,#", CultureInfo.InvariantCulture);
    }

    /// <summary>The bar's pulse after a point was added.</summary>
    private void playFillBar()
    {
        if (fillBarAnim is null) return;
        fillBarAnim.Play(FillBarState, 0, 0f);
    }

    public Animator? fillBarAnim;
}
