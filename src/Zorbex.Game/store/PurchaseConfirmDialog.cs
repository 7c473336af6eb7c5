using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;

namespace Zorbex.Game.Store;

/// <summary>
/// The desktop store's question before it takes the money: the product's name and price with CONFIRM
/// and CANCEL. A choice is taken once: the second click of a double click finds no question open.
/// </summary>
public sealed class PurchaseConfirmDialog : Behaviour
{
    public static PurchaseConfirmDialog? instance;

    public GameObject? content;
    public Text? nameText;
    public Text? priceText;

    private Action<bool>? _callback;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool isActive => content is { ActiveSelf: true };

    public void show(string productName, string price, Action<bool> callback)
    {
        _callback = callback;
        if (nameText) nameText!.Value = productName;
        if (priceText) priceText!.Value = price;
        if (nameText) nameText!.Alignment = MultiLangManager.AlignText(TextAnchor.MiddleCenter);
        content?.SetActive(true);
    }

    public void OnConfirmClick() => choose(true);

    public void OnCancelClick() => choose(false);

    private void choose(bool confirmed)
    {
        var callback = _callback;
        _callback = null;
        content?.SetActive(false);
        callback?.Invoke(confirmed);
    }
}
