using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Store;

/// <summary>
/// The home's premium button: for a member its status ("PREMIUM ACTIVE" and the time left), for anyone
/// else its plain label; refreshed four times a second.
/// </summary>
public sealed class PremiumButtonControl : Behaviour
{
    public const float RefreshSeconds = 0.25f;

    public Text? titleText;

    /// <summary>Shown only to premium members.</summary>
    public GameObject? content;

    /// <summary>Shown to everyone else (the button's plain label).</summary>
    public GameObject? idleContent;

    public string str2 = "";

    /// <summary>Seconds since the last refresh; starts high so the first frame refreshes.</summary>
    public float refreshDelay = 10000f;

    protected override void Awake() => str2 = MultiLangManager.getMultiStr("PREMIUM ACTIVE");

    protected override void Update()
    {
        refreshDelay += Time.DeltaTime;
        if (refreshDelay <= RefreshSeconds) return;
        refreshDelay = 0f;
        refresh();
    }

    public void refresh()
    {
        var db = UsrDbManager.instance;
        var member = db?.isPremiumUser() == true;
        if (content is { } c && c.ActiveSelf != member) c.SetActive(member);
        if (idleContent is { } i && i.ActiveSelf == member) i.SetActive(!member);
        if (!member || !titleText) return;
        var now = NistDate.inst?.Now ?? NistDate.FixedDate;
        titleText!.Value = statusText(str2, TimeSpan.FromTicks(db!.usrTable.premiumTimeout - now.Ticks));
    }

    /// <summary>The member's status: the localized "PREMIUM ACTIVE", a line break and the time left in blue.</summary>
    public static string statusText(string active, TimeSpan left) => active + "\n<color=#00BBFF>" + GLUtils.getLongTimeStr(left) + "</color>";
}
