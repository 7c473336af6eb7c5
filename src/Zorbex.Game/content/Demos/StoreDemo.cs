using Zorbex.Engine.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home, which then opens the store by itself: on its gold or silver tab, or
/// with a blueprint pack's purchase waiting for the player's confirmation. "StoreBought" buys the first
/// gold pack and confirms it, so the back end in the run records it. Run it on a data folder of its own.
/// </summary>
public sealed class StoreDemo : Behaviour
{
    public enum Stage
    {
        Gold,
        Silver,
        Confirm,
        Bought,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("Store" + s, (Action)(() => build(s))));

    public Stage stage;
    private bool _opened;
    private float _confirmAt = -1f;

    public static void build(Stage stage)
    {
        var go = new GameObject("StoreDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<StoreDemo>().stage = stage;
        StartScene.Build();
    }

    protected override void Start() => Zorbex.Game.Core.NistDate.inst?.syncTime();

    protected override void Update()
    {
        if (_confirmAt >= 0f && Time.RealtimeSinceStartup >= _confirmAt && PurchaseConfirmDialog.instance is { isActive: true } dialog)
        {
            _confirmAt = -1f;
            dialog.OnPayClick();
        }
        if (_opened || MainMenuManager.instance is not { isReady: true }) return;
        _opened = true;
        StorePanelControl.show(stage == Stage.Silver ? StoreTabType.SILVER : StoreTabType.GOLD);
        if (stage is Stage.Confirm or Stage.Bought)
        {
            // A blueprint pack to confirm; the bought one is the first gold pack, which the header's counter shows.
            var card = stage == Stage.Confirm
                ? new StoreManager.StoreOfferCard { type = "robot_bp", price_sku = "bp_002", robot_ids = [1], robot_bps = [100] }
                : StoreManager.goldTabCards()[0];
            // Asked for by the store panel, which thanks the player once the back end has recorded it.
            Purchaser.Buy(card, "store", StorePanelControl.instance?.GameObject.InstanceId ?? -1);
        }
        if (stage == Stage.Bought) _confirmAt = Time.RealtimeSinceStartup + 0.5f;
    }
}
