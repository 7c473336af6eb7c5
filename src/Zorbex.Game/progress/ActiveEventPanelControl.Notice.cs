using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Progress;

// The new-event notice: a banner that pulses over the panel the first time an event is shown, then goes.
public sealed partial class ActiveEventPanelControl
{
    /// <summary>How long the notice stays unless tapped away (game seconds).</summary>
    public const float NoticeSeconds = 2.5f;

    public GameObject? newEventAnimPanel;

    /// <summary>How long the notice has been up; a long frame counts as a tenth of a second, so a hitch cannot use it up unseen.</summary>
    private float _noticeFor;

    private void showNotice()
    {
        if (newEventAnimPanel is null) return;
        _noticeFor = 0f;
        newEventAnimPanel.SetActive(true);
        pulse(newEventAnimPanel);
    }

    /// <summary>A tap on the notice.</summary>
    public void hideNotice() => newEventAnimPanel?.SetActive(false);

    private void updateNotice()
    {
        if (newEventAnimPanel is not { ActiveSelf: true } notice) return;
        _noticeFor += Math.Min(Time.DeltaTime, 0.1f);
        if (_noticeFor >= NoticeSeconds)
        {
            hideNotice();
            return;
        }
        pulse(notice);
    }

    private void pulse(GameObject notice)
    {
        // It grows in over a fifth of a second, then beats gently.
        var t = _noticeFor;
        var grow = Math.Min(1f, t / 0.2f);
        var beat = 1f + 0.04f * MathF.Sin(t * 9f);
        if (notice.GetComponent<RectTransform>() is { } rect) rect.LocalScale = new System.Numerics.Vector2(grow * beat, grow * beat);
    }
}
