using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home;
using Zorbex.Game.Home.BpOfferDialog;

namespace Zorbex.Game.Content;

/// <summary>
/// The real start-up to the home, which then opens the blueprint offer for a robot: with the store's
/// two packs, or in gold-main mode with the gold offer. Nothing is bought; run it on a data folder of
/// its own (<c>--data-dir</c>).
/// </summary>
public sealed class BpOfferDemo : Behaviour
{
    public bool goldMain;
    private bool _opened;

    public static void build(bool goldMain)
    {
        var go = new GameObject("BpOfferDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<BpOfferDemo>().goldMain = goldMain;
        StartScene.Build();
    }

    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        if (_opened || MainMenuManager.instance is not { isReady: true } || SellProduceDialogControl.instance is not { } dialog) return;
        _opened = true;
        if (MetaDataManager.instance is { } meta) meta.isgoldmain = goldMain;
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("NOTENOUGHBPDESC"), MultiLangManager.getMultiStr("ROBOT"));
        dialog.show(text, "bp_002", 100, "bp_003", 300, null);
    }
}
