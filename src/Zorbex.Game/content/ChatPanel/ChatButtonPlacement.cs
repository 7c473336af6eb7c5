using Zorbex.Engine.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Content.ChatPanel;

/// <summary>On the hangar: the chat button shows once the tutorial is done, like the rest of the left column.</summary>
internal sealed class ChatButtonPlacement : Behaviour
{
    public GameObject? button;

    protected override void OnEnable() =>
        button?.SetActive(UsrDbManager.instance?.usrTable is { } u && u.tutorialLevel >= HangarControl.TutorialDone);
}
