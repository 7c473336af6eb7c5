using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Home.BpOfferDialog;

/// <summary>
/// The blueprint offer: the ways to get missing blueprints of a robot, gun, power-up or booster. It
/// only presents the choice; the caller acts on it in its callback, which comes after the content
/// hides. A button acts only while the dialog is open, so a double click chooses once.
/// </summary>
public sealed class SellProduceDialogControl : Behaviour
{
    public const int CLOSE = 0, PRODUCE = 1, PACK = 2, ALT_PACK = 3, GOLD = 4;

    public static SellProduceDialogControl? instance;

    /// <summary>The platform store's localized price of a product; null when the store does not know it.</summary>
    public static Func<string, string?> priceOf = _ => null;

    /// <summary>Whether the design data runs gold-main (blueprints sold for gold, not packs).</summary>
    public static Func<bool> goldMain = () => MetaDataManager.instance?.isgoldmain ?? false;

    /// <summary>The caller's handler of (choice, count); kept after closing until the next show.</summary>
    public Action<int, int>? callback;

    /// <summary>The blueprints offered for gold.</summary>
    public int reqBpCount;

    public GameObject? content;
    public GameObject? buyButton;
    public GameObject? altBuyButton;
    public GameObject? buyGoldButton;
    public Text? msgText;
    public Text? bpCountText;
    public Text? altBpCountText;
    public Text? priceText;
    public Text? altPriceText;
    public Text? goldPriceText;
    public Text? goldBpCountText;

    private TextAnchor _messageAlignment = TextAnchor.MiddleCenter;
    private bool _alignmentKept;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool isActive => content is { ActiveSelf: true };

    public void show(string message, string sku, int bpCount, string alt_sku, int alt_bpCount, Action<int, int>? callback)
    {
        this.callback = callback;
        if (msgText)
        {
            if (!_alignmentKept)
            {
                _alignmentKept = true;
                _messageAlignment = msgText!.Alignment;
            }
            msgText!.Value = message;
            msgText.Alignment = MultiLangManager.AlignText(_messageAlignment);
        }
        if (goldMain())
        {
            buyButton?.SetActive(false);
            altBuyButton?.SetActive(false);
            buyGoldButton?.SetActive(true);
            reqBpCount = Math.Max(0, bpCount);
            setText(goldPriceText, GLUtils.getGoldPriceOfBp(reqBpCount).ToString(CultureInfo.InvariantCulture));
            setText(goldBpCountText, reqBpCount.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            buyGoldButton?.SetActive(false);
            reqBpCount = 0;
            // A pack the platform store does not know cannot be bought: its button stays away.
            var price = sku is { Length: > 0 } ? priceOf(sku) : null;
            buyButton?.SetActive(price is not null);
            setText(bpCountText, bpCount.ToString(CultureInfo.InvariantCulture));
            setText(priceText, price ?? "");
            var altPrice = alt_sku is { Length: > 3 } ? priceOf(alt_sku) : null;
            altBuyButton?.SetActive(altPrice is not null);
            setText(altBpCountText, alt_bpCount.ToString(CultureInfo.InvariantCulture));
            setText(altPriceText, altPrice ?? "");
        }
        content?.SetActive(true);
    }

    public void OnCloseButtonClick() => choose(CLOSE, 0);

    public void OnProduceButtonClick() => choose(PRODUCE, 0);

    public void OnBuyButtonClick() => choose(PACK, 0);

    public void OnAlt_BuyButtonClick() => choose(ALT_PACK, 0);

    public void OnBuyGoldButtonClick() => choose(GOLD, reqBpCount);

    private void choose(int choice, int count)
    {
        // Closed already: a second click of the same press, or a button behind another panel.
        if (!isActive) return;
        content!.SetActive(false);
        callback?.Invoke(choice, count);
    }

    private static void setText(Text? text, string value)
    {
        if (text) text!.Value = value;
    }
}
