using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Store;

/// <summary>
/// The home's countdown of the double store bonus: the time left until the record's bonus end on the
/// network clock, rewritten once a second while it shows.
/// </summary>
public sealed class store2xBonusPanelControl : Behaviour
{
    public Text? bonus2xRemainingText;

    /// <summary>Seconds since the text was last written; starts past the second so the first frame writes it.</summary>
    public float counter = 2f;

    protected override void OnEnable() => counter = 2f;

    protected override void Update()
    {
        counter += Time.DeltaTime;
        if (counter <= 1f) return;
        counter = 0f;
        if (bonus2xRemainingText && UsrDbManager.instance is { } db && NistDate.inst is { isSynced: true } clock)
        {
            var left = TimeSpan.FromTicks(Math.Max(0L, db.usrTable.bonusEndDate - clock.UtcNow.Ticks));
            bonus2xRemainingText!.Value = GLUtils.getLongTimeStr(left);
        }
    }
}
