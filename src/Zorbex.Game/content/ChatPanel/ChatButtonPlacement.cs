using Zorbex.Engine.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Content.ChatPanel;

/// <summary>
/// On the hangar: the chat button shows once the tutorial is done, like the rest of the left column. Checked
/// again while the hangar shows, since the tutorial ends on a hangar that stays in view.
/// </summary>
internal sealed class ChatButtonPlacement : Behaviour
{
    public const float RefreshSeconds = 0.5f;

    public GameObject? button;

    private float _since;

    protected override void OnEnable()
    {
        _since = 0f;
        refresh();
    }

    protected override void Update()
    {
        _since += Time.DeltaTime;
        if (_since < RefreshSeconds) return;
        _since = 0f;
        refresh();
    }

    private void refresh()
    {
        var shown = UsrDbManager.instance?.usrTable is { } u && u.tutorialLevel >= HangarControl.TutorialDone;
        if (button is { } b && b.ActiveSelf != shown) b.SetActive(shown);
    }
}
