using System.Collections;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Home;

/// <summary>
/// A message that closes itself after a while. Each show starts its own closing routine and does not
/// stop an earlier one, so an earlier routine still running hides the message when its time is up.
/// </summary>
public sealed class ModalMessageDialog : Behaviour
{
    /// <summary>How long the one-argument <see cref="show(string)"/> keeps the message up.</summary>
    public const float DefaultSeconds = 1f;

    public static ModalMessageDialog? instance;

    public GameObject? content;
    public Text? msgText;

    // Set at creation rather than at start, like the message dialog: a scene may show it in its first frame.
    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool isActive => content is { ActiveSelf: true };

    public void show(string text) => show(text, DefaultSeconds);

    public void show(string text, float time)
    {
        if (msgText) msgText!.Value = text;
        content?.SetActive(true);
        StartCoroutine(hideAfter(time));
    }

    private IEnumerator hideAfter(float time)
    {
        yield return new WaitForSeconds(time);
        content?.SetActive(false);
    }
}
