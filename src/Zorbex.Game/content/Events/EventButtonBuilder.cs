using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Events;

/// <summary>
/// The hangar's event button, top right above the equipment column: "EVENT SCHEDULE", or "EVENT STARTED"
/// with the time left and a beating accent while an event runs. Built after the event panels it opens.
/// </summary>
public static class EventButtonBuilder
{
    public const string ButtonName = "EventButton";

    private const float Width = 190f;
    private const float Height = 62f;
    // Screen top of the button; the hangar panel starts under the 84 px header.
    private const float Top = 100f;
    private const float HeaderHeight = 84f;
    private const float Right = 24f;

    private static readonly Color s_button = new(0.16f, 0.22f, 0.32f, 0.95f);
    private static readonly Color s_idle = new(0.75f, 0.8f, 0.9f);

    public static EventPanelControl? build(UiNode canvas, MainMenuManager home)
    {
        if (home.hangarPanel?.GetComponent<RectTransform>() is not { } hangar) return null;
        // The back key closes the event panels before it asks to quit.
        if (home.hangarPanel.GetComponent<HangarControl>() is { } hangarControl)
        {
            hangarControl.activeEventPanel = home.activeEventPanel;
            hangarControl.eventListPanel = home.eventListPanel;
        }
        EventPanelControl? control = null;
        // The slot stays active so the control keeps time while the button is hidden for the tutorial.
        UiNode.Wrap(hangar, canvas.Theme).Panel("EventButtonSlot", slot =>
        {
            slot.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-Right, -(Top - HeaderHeight)).Size(Width, Height).NoRaycast();
            var c = control = slot.GameObject.AddComponent<EventPanelControl>();
            c.eventListPanel = home.eventListPanel;
            c.eventListPanelContol = home.eventListPanel?.GetComponent<EventListPanelControl>();
            c.activeEventPanel = home.activeEventPanel;
            c.activePanelBgImage = home.activeEventPanel?.GetComponent<ActiveEventPanelControl>()?.bgImage;
            slot.Button(ButtonName, "", c.eventButtonClick, b =>
            {
                b.Fill().Color(s_button).Rounded();
                c.buttonObj = b.GameObject;
                b.Image("Accent", EventListPanelBuilder.Accent, a => a.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(6f, -12f).Rounded().NoRaycast());
                b.Text("Title", "EVENT SCHEDULE", 16f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(3f, -8f).Size(-16f, 24f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_idle).NoWrap().NoRaycast(); c.eventButtonText = t.Get<Text>(); });
                b.Text("Time", "", 16f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(3f, 7f).Size(-16f, 22f).Align(TextAnchor.MiddleCenter).Bold().TextColor(EventListPanelBuilder.Gold).NoWrap().NoRaycast(); c.eventButtonTimeText = t.Get<Text>(); t.Active(false); });
                c.eventButtonAnim = b.GameObject.AddComponent<Animator>();
                c.eventButtonAnim.Controller = states();
                b.Active(false);
            });
        });
        return control;
    }

    // "Idle" holds the accent still and dim; "newGift" beats it while an event runs.
    private static AnimatorController states()
    {
        var c = new AnimatorController("EventButton");
        var layer = c.AddLayer("Base");
        var idle = new AnimationClip(EventPanelControl.IdleState, 0.1f)
            .SetCurve("Accent", AnimatedProperty.ScaleX, curve((0f, 1f), (0.1f, 1f)));
        layer.AddState(idle.Name, idle);
        layer.DefaultState = idle.Name;
        var running = new AnimationClip(EventPanelControl.RunningState, 1f, loop: true)
            .SetCurve("Accent", AnimatedProperty.ScaleX, curve((0f, 1f), (0.2f, 2.2f), (0.5f, 1f), (1f, 1f)));
        layer.AddState(running.Name, running);
        return c;
    }

    private static AnimationCurve curve(params (float t, float v)[] keys) => new(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());
}
