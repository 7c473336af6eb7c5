using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;

namespace Zorbex.Game.Store;

/// <summary>
/// The payment provider's sheet over the game: who is paid, the product and its price, with PAY and
/// CANCEL; after PAY it says the payment is being processed until the store hides it. A choice is taken
/// once: the second click of a double click finds no question open.
/// </summary>
public sealed class PurchaseConfirmDialog : Behaviour
{
    public static PurchaseConfirmDialog? instance;

    public GameObject? content;
    public Text? merchantText;
    public Text? nameText;
    public Text? priceText;
    /// <summary>The PAY and CANCEL row, hidden while the payment is processed.</summary>
    public GameObject? buttons;
    /// <summary>"Processing payment", shown in place of the buttons.</summary>
    public GameObject? processing;

    private Action<bool>? _callback;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool isActive => content is { ActiveSelf: true };

    /// <summary>Whether the sheet shows that the payment is being processed.</summary>
    public bool isPaying => isActive && processing is { ActiveSelf: true };

    public void show(string merchant, string productName, string price, Action<bool> callback)
    {
        _callback = callback;
        if (merchantText) merchantText!.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("testPayMerchant"), merchant);
        if (nameText) nameText!.Value = productName;
        if (priceText) priceText!.Value = price;
        if (nameText) nameText!.Alignment = MultiLangManager.AlignText(TextAnchor.MiddleCenter);
        buttons?.SetActive(true);
        processing?.SetActive(false);
        content?.SetActive(true);
    }

    /// <summary>After PAY: the buttons give way to the processing line until the payment is confirmed.</summary>
    public void showPaying()
    {
        buttons?.SetActive(false);
        processing?.SetActive(true);
    }

    public void hide()
    {
        _callback = null;
        content?.SetActive(false);
    }

    public void OnPayClick() => choose(true);

    public void OnCancelClick() => choose(false);

    private void choose(bool confirmed)
    {
        var callback = _callback;
        _callback = null;
        if (callback is null) return;
        if (!confirmed) content?.SetActive(false);
        callback(confirmed);
    }
}
