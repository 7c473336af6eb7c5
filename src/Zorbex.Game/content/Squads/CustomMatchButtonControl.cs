using Zorbex.Engine.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Content.Squads;

/// <summary>Shows the hangar's SQUAD button once the tutorial is over, like the hangar's other buttons.</summary>
public sealed class CustomMatchButtonControl : Behaviour
{
    public const float RefreshSeconds = 0.5f;

    public GameObject? button;

    private float _since = RefreshSeconds;

    protected override void OnEnable() => _since = RefreshSeconds;

    protected override void Update()
    {
        _since += Time.DeltaTime;
        if (_since < RefreshSeconds) return;
        _since = 0f;
        refresh();
    }

    public void refresh() => button?.SetActive(UsrDbManager.instance?.usrTable is { } u && u.tutorialLevel >= HangarControl.TutorialDone);
}
