using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Progress;

/// <summary>
/// A sticker on a button (an upgrade or sell button) that shows the running bonus of one gift kind while
/// the bonus runs and the button can be pressed. It checks once a second while it is shown.
/// </summary>
public sealed class BonusStickerControl : Behaviour
{
    public UsrGiftTable.GiftType giftType;
    public GameObject? content;
    public Text? titleText;
    public Button? button;

    /// <summary>True until the button under the sticker has been looked up.</summary>
    public bool isButton = true;

    protected override void OnEnable()
    {
        content?.SetActive(false);
        CheckAvailability();
        InvokeRepeating(nameof(CheckAvailability), 1f, 1f);
    }

    protected override void OnDisable() => CancelInvoke(nameof(CheckAvailability));

    public void CheckAvailability()
    {
        var gift = UsrDbManager.instance?.GetActiveGiftByType(giftType);
        if (isButton)
        {
            isButton = false;
            if (!button) button = Transform.Parent?.GameObject.GetComponent<Button>();
        }
        if (gift is not null && (!button || button!.Interactable))
        {
            if (content is { ActiveSelf: false })
            {
                content.SetActive(true);
                if (titleText) titleText!.Value = GLUtils.getGiftValueStr(gift, true);
            }
            return;
        }
        content?.SetActive(false);
    }
}
