using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;

namespace Zorbex.Game.Home;

/// <summary>
/// The shared message and confirmation dialog. Texts come in already localized; the dialog only
/// aligns them for right-to-left languages. The choice goes to the callback after the dialog hides,
/// so a callback may show the dialog again.
/// </summary>
public sealed class MessageDialog : Behaviour
{
    public enum Type
    {
        DIALOG = 0,
        MESSAGE = 1,
    }

    public static MessageDialog? instance;

    public GameObject? content;
    public Text? msgText;
    public GameObject? cancelButtonObj;
    public Image? okButtonImage;
    public GameObject? offerAmountButton;
    public Text? offerButtontext;
    public Color okDialogColor = new(0.2f, 0.62f, 0.35f);
    public Color okMessageColor = new(0.25f, 0.45f, 0.85f);

    /// <summary>Kept until the next show; not cleared after use.</summary>
    public Action<bool>? callback;

    private TextAnchor _messageAlignment = TextAnchor.MiddleCenter;
    private bool _alignmentKept;

    // Set at creation rather than at start: the start scene may show it in its first frame.
    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool isActive => content is { ActiveSelf: true };

    public void show(string text, Type type, Action<bool>? callback = null)
    {
        write(text, callback);
        if (offerAmountButton) offerAmountButton!.SetActive(false);
        if (okButtonImage) okButtonImage!.GameObject.SetActive(true);
        if (cancelButtonObj) cancelButtonObj!.SetActive(type == Type.DIALOG);
        if (okButtonImage) okButtonImage!.Color = type == Type.MESSAGE ? okMessageColor : okDialogColor;
        content?.SetActive(true);
    }

    /// <summary>Asks to confirm paying <paramref name="amount"/> gold: the price button in place of OK.</summary>
    public void offer(string text, int amount, Action<bool>? callback)
    {
        write(text, callback);
        if (okButtonImage) okButtonImage!.GameObject.SetActive(false);
        if (cancelButtonObj) cancelButtonObj!.SetActive(true);
        if (offerAmountButton) offerAmountButton!.SetActive(true);
        if (offerButtontext) offerButtontext!.Value = amount.ToString(CultureInfo.InvariantCulture);
        if (okButtonImage) okButtonImage!.Color = okDialogColor;
        content?.SetActive(true);
    }

    public void OnOkButtonClick()
    {
        content?.SetActive(false);
        callback?.Invoke(true);
    }

    public void OnCancelButtonClick()
    {
        content?.SetActive(false);
        callback?.Invoke(false);
    }

    private void write(string text, Action<bool>? newCallback)
    {
        callback = newCallback;
        if (!msgText) return;
        if (!_alignmentKept)
        {
            _alignmentKept = true;
            _messageAlignment = msgText!.Alignment;
        }
        msgText!.Value = text;
        msgText.Alignment = MultiLangManager.AlignText(_messageAlignment);
    }
}
