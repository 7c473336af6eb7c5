using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Content.Progress;

/// <summary>
/// The hangar's row of progress buttons under the offers: the daily missions (with the day's missions
/// line), the login calendar and the free reward ladder (each with its badge), the gift list and the
/// level map. Built after the panels they open, whose objects the shell holds by then.
/// </summary>
public static class HomeProgressButtonsBuilder
{
    public const string Row = "ProgressButtons";

    private const float ButtonWidth = 120f;
    private const float ButtonHeight = 56f;
    private const float Spacing = 9f;
    private const float TitleSize = 14f;

    private static readonly Color s_button = new(0.16f, 0.22f, 0.32f, 0.95f);
    private static readonly Color s_badge = new(0.9f, 0.2f, 0.15f);
    private static readonly Color s_missions = new(0.35f, 0.85f, 0.35f);
    private static readonly Color s_calendar = new(1f, 0.62f, 0.12f);
    private static readonly Color s_freeReward = new(0.3f, 0.75f, 1f);
    private static readonly Color s_gifts = new(0.85f, 0.45f, 0.9f);
    private static readonly Color s_levelMap = new(1f, 0.82f, 0.25f);

    public static void build(UiNode canvas, MainMenuManager home)
    {
        if (home.hangarPanel?.GetComponent<HangarControl>() is not { } hangar) return;
        // The hangar's back key closes these panels before it asks to quit.
        hangar.missionsDialogPanel = home.missionsDialogPanel;
        hangar.giftPanel = home.giftPanel;
        UiNode.Wrap(home.hangarPanel.GetComponent<RectTransform>()!, canvas.Theme).Panel(Row, row =>
        {
            // Under the offer row and as wide, clear of the left column and the bundle reminder; above the robot.
            row.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(20f, -92f).Size(5f * ButtonWidth + 4f * Spacing, ButtonHeight).Row(Spacing, 0f, TextAnchor.MiddleCenter);
            home.progressButtons = row.GameObject;
            button(row, "MissionsButton", "MISSIONS", s_missions, home.openMissionsPanel, b =>
            {
                // The day's missions line rides on the button: done of all, green once all are done.
                b.Text("Status", "", 12f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(4f, 5f).Size(-16f, 18f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); moveMissionLine(hangar, t.Get<Text>()); });
            }, titleAtTop: true);
            button(row, "DailyGiftButton", "DAILY GIFT", s_calendar, home.openDailyGiftPanel, b => badge(b, (o, t) => { home.dailyGiftButtonObj = o; home.dailyGiftCountText = t; }));
            button(row, "FreeRewardButton", "FREE REWARD", s_freeReward, home.openFreeRewardPanel, b => badge(b, (o, t) => { home.freeRewardButtonObj = o; home.freeRewardCountText = t; }));
            button(row, "GiftsButton", "GIFTS", s_gifts, home.showGifts, _ => { });
            button(row, "LevelMapButton", "LEVEL MAP", s_levelMap, home.showLevelMapPanel, _ => { });
            row.Active(false);
        });
    }

    private static void moveMissionLine(HangarControl hangar, Text line)
    {
        // The hangar's own line stood alone over the left column; on the button it reads as the missions' state.
        hangar.missionStatusText?.GameObject.SetActive(false);
        hangar.missionStatusText = line;
    }

    private static void button(UiNode row, string name, string key, Color accent, Action open, Action<UiNode> more, bool titleAtTop = false)
    {
        row.Button(name, "", open, b =>
        {
            b.Size(ButtonWidth, ButtonHeight).Color(s_button);
            b.Image("Accent", accent, a => a.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(5f, -12f).Rounded().NoRaycast());
            b.Text("Title", key, TitleSize, t =>
            {
                if (titleAtTop) t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(4f, -7f).Size(-16f, 24f);
                else t.Fill(10f, 4f, 4f, 4f);
                t.Align(TextAnchor.MiddleCenter).Bold().TextColor(accent).NoRaycast().Localized();
            });
            more(b);
        });
    }

    /// <summary>The count in a red disc at the corner, which beats while there is something to take.</summary>
    private static void badge(UiNode b, Action<GameObject, Text> take)
    {
        b.GameObject.AddComponent<Animator>().Controller = pulse();
        b.Panel("Badge", badge =>
        {
            badge.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-6f, -6f).Size(28f, 28f).Sprite(UiSprites.Circle).Color(s_badge).NoRaycast();
            badge.Text("Count", "", 15f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); take(b.GameObject, t.Get<Text>()); });
            badge.Active(false);
        });
    }

    // "newGift" beats the badge; "EmptyGift" holds it still.
    private static AnimatorController pulse()
    {
        var c = new AnimatorController("ProgressButton");
        var layer = c.AddLayer("Base");
        var empty = new AnimationClip("EmptyGift", 0.1f)
            .SetCurve("Badge", AnimatedProperty.ScaleX, curve((0f, 1f), (0.1f, 1f)))
            .SetCurve("Badge", AnimatedProperty.ScaleY, curve((0f, 1f), (0.1f, 1f)));
        layer.AddState(empty.Name, empty);
        layer.DefaultState = empty.Name;
        var gift = new AnimationClip("newGift", 1.2f, loop: true)
            .SetCurve("Badge", AnimatedProperty.ScaleX, curve((0f, 1f), (0.15f, 1.25f), (0.35f, 1f), (1.2f, 1f)))
            .SetCurve("Badge", AnimatedProperty.ScaleY, curve((0f, 1f), (0.15f, 1.25f), (0.35f, 1f), (1.2f, 1f)));
        layer.AddState(gift.Name, gift);
        return c;
    }

    private static AnimationCurve curve(params (float t, float v)[] keys) => new(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());
}
