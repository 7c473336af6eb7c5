/*
 * Builds the free reward window once, as a tree of hidden nodes, and wires its parts into the
 * FreeRewardPanelControl that runs it. build makes the root and sizes the control's per-step
 * arrays, then header fills in the count and the balances and step adds one card per index. Apart
 * from colours nothing is stored here: the control's fields are the shared state, and the helpers
 * write into them as their nodes come into being. The chest screen has to be on the canvas before
 * build runs, because it is looked up at that moment.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Progress;

/// <summary>
/// The free reward ladder over the home: a window with the four rewards side by side, each with its
/// picture, its amount and a watch button (or a tick once collected), the balances and the rewards left.
/// </summary>
public static class FreeRewardPanelBuilder
{
    private static readonly Color s_card = new(0.07f, 0.1f, 0.16f, 1f);
    private static readonly Color s_step = new(0.12f, 0.16f, 0.24f, 1f);
    private static readonly Color s_stepTop = new(0.16f, 0.22f, 0.33f, 1f);
    private static readonly Color s_pill = new(0f, 0f, 0f, 0.4f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_silver = new(0.8f, 0.85f, 0.92f);
    private static readonly Color s_watch = new(0.2f, 0.7f, 0.35f);
    private static readonly Color s_done = new(0.35f, 0.9f, 0.45f);
    private static readonly Color s_badge = new(0.9f, 0.2f, 0.15f);
    private static readonly Color s_muted = new(0.7f, 0.76f, 0.86f);

    /// <summary>
    /// Steps count from 0. The last arm catches index 3, the chest, and also any index outside 0 to
    /// 3, so a fifth step would show the chest picture instead of failing.
    /// </summary>
    private static Sprite picture(int step) => step switch
    {
        0 => StorePictures.of("silvers/buyCredit1"),
        1 => StorePictures.of("silvers/buyCredit2"),
        2 => StorePictures.of("golds/gold_002"),
        _ => LootPictures.of("chests/chest3"),
    };

    /// <summary>Builds the ladder, hidden, and gives it to the home; its gold chest opens the home's chest screen.</summary>
    public static FreeRewardPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        // Set inside the callback below, which has to run before Panel returns: the lines after it
        // already use the control as not null.
        FreeRewardPanelControl? panel = null;
        canvas.Panel("FreeRewardPanel", root =>
        {
            // Without a picture of its own: while the window is closed the home takes the touches.
            root.Fill();
            // The control sits on the root and the visible window is "Content", so the window can
            // close while the control's object stays active. LevelMapPanelBuilder looks for the
            // path "FreeRewardPanel/Content", so these two names must stay in step with it.
            panel = root.GameObject.AddComponent<FreeRewardPanelControl>();
            var p = panel;
            // The search takes in inactive objects, so a hidden chest screen is found too; with
            // none on the canvas the field is null.
            p.openChestPanelObj = canvas.GameObject.GetComponentsInChildren<ChestOpenPanelControl>(true).FirstOrDefault()?.GameObject;
            // The four arrays share the step index and must exist before step runs, since it
            // stores into slot i of them. StepCount sets both their length and the loop that fills
            // them.
            p.collectButtons = new GameObject?[FreeRewardPanelControl.StepCount];
            p.claimedImages = new GameObject?[FreeRewardPanelControl.StepCount];
            p.rewardCanvasGroups = new CanvasGroup?[FreeRewardPanelControl.StepCount];
            p.rewardRewardTexts = new Text?[FreeRewardPanelControl.StepCount];
            root.Panel("Content", c =>
            {
                c.Fill().Color(canvas.Theme.Dim);
                p.content = c.GameObject;
                c.Panel("Window", w =>
                {
                    w.Anchor(AnchorPreset.Center).Size(1060f, 560f).Rounded().Color(s_card);
                    header(w, p);
                    w.Panel("Steps", s =>
                    {
                        // Four cards need 4 x 232 + 3 x 20 = 988 of these 1000 units, so a wider
                        // card or a fifth step needs a wider panel and window too.
                        s.Anchor(AnchorPreset.Center).Pos(0f, -12f).Size(1000f, 330f).Row(20f, 0f, TextAnchor.MiddleCenter).NoRaycast();
                        for (var i = 0; i < FreeRewardPanelControl.StepCount; i++) step(s, p, i);
                    });
                    w.KeyButton("Close", "CLOSE", p.exitButtonClick, b => b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 22f).Size(220f, 58f));
                });
                // "Content" and the root are switched off separately, so the window shows only
                // once both are active.
                c.Active(false);
            });
            root.Active(false);
        });
        if (home is not null) home.freeRewardPanel = panel!.GameObject;
        return panel!;
    }

    private static void header(UiNode w, FreeRewardPanelControl p)
    {
        w.Text("Title", "FREE REWARDS", 34f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(34f, -24f).Size(420f, 44f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized().NoRaycast());
        w.Text("Hint", "freeRewardDesc", 19f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(34f, -70f).Size(560f, 28f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().Localized().NoRaycast());
        w.Panel("Left", l =>
        {
            l.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(360f, -30f).Size(170f, 34f).Rounded().Color(s_pill).NoRaycast();
            l.Panel("Badge", b =>
            {
                b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(4f, 0f).Size(28f, 28f).Sprite(UiSprites.Circle).Color(s_badge).NoRaycast();
                b.Text("Count", "4", 17f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); p.countText = t.Get<Text>(); });
            });
            l.Text("Label", "REWARDS LEFT", 15f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(40f, 0f).Size(126f, 28f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().Localized().NoRaycast());
        });
        // The offsets run from the window's right edge: gold covers 28 to 208 and silver 222 to
        // 402, which leaves 14 between the pills.
        balance(w, "Silver", StorePictures.SilverCoin, s_silver, -222f, (text, tr) => (p.creditText, p.CreditTextTransform) = (text, tr));
        balance(w, "Gold", StorePictures.Coin, s_gold, -28f, (text, tr) => (p.goldText, p.GoldTextTransform) = (text, tr));
    }

    /// <summary>
    /// Hands the value's text and transform back through take, so that one layout serves both
    /// balances while the caller decides which fields of the control receive them.
    /// </summary>
    private static void balance(UiNode w, string name, Sprite icon, Color color, float x, Action<Text, Transform> take)
    {
        w.Panel(name, b =>
        {
            b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(x, -28f).Size(180f, 44f).Rounded().Color(s_pill).NoRaycast();
            b.Image("Icon", icon, im => im.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(8f, 0f).Size(32f, 32f).NoRaycast());
            b.Text("Value", "0", 22f, t =>
            {
                // Placed by its middle: centred at 108 and 130 wide, the value covers 43 to 173 of
                // the 180 wide pill, just clear of the icon, which ends at 40.
                t.Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(108f, 0f).Size(130f, 34f).Align(TextAnchor.MiddleCenter).Bold().TextColor(color).NoWrap().NoRaycast();
                take(t.Get<Text>(), t.GameObject.Transform);
            });
        });
    }

    private static void step(UiNode row, FreeRewardPanelControl p, int i)
    {
        // Names and captions count from 1 but slots from 0: i = 2 gives "Step3" and "Collect3" and
        // fills slot 2. The invariant culture keeps the node names the same under every language
        // setting.
        var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        row.Panel("Step" + n, s =>
        {
            s.Size(232f, 330f).Prefer(232f, 330f).Rounded().Color(s_step).Group();
            p.rewardCanvasGroups[i] = s.Get<CanvasGroup>();
            s.Panel("Top", top =>
            {
                top.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(40f).Rounded().Color(s_stepTop).NoRaycast();
                top.Text("Number", n, 20f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(s_muted).NoWrap().NoRaycast());
            });
            s.Image("Picture", picture(i), im => { im.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -50f).Size(124f, 124f).NoRaycast(); im.Get<Image>().PreserveAspect = true; });
            s.Text("Reward", "", 22f, t =>
            {
                // Steps 2 and 3 are written in gold and the others in silver, to go with the
                // pictures chosen above; reordering the rewards means changing both places.
                t.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -180f).Size(216f, 64f).Align(TextAnchor.MiddleCenter).Bold().TextColor(i == 2 || i == 3 ? s_gold : s_silver).NoRaycast();
                p.rewardRewardTexts[i] = t.Get<Text>();
            });
            s.KeyButton("Collect" + n, "WATCH VIDEO", p.collectRewardButtonClick, b =>
            {
                b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 16f).Size(200f, 54f).Color(s_watch);
                // Pressed only while a video is ready, as every watch button of the game.
                b.GameObject.AddComponent<RewardedAdButtonControl>().button = b.Get<Button>();
                p.collectButtons[i] = b.GameObject;
                b.Active(false);
            });
            // Takes exactly the place of the watch button, and both start hidden, so only one of
            // them may be switched on at a time.
            s.Panel("Claimed", c =>
            {
                c.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 16f).Size(200f, 54f).NoRaycast();
                c.Image("Tick", LootPictures.Check, im => im.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(14f, 0f).Size(40f, 40f).NoRaycast());
                c.Text("Label", "COLLECTED", 19f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(60f, 0f).Size(136f, 40f).Align(TextAnchor.MiddleLeft).Bold().TextColor(s_done).NoWrap().Localized().NoRaycast());
                p.claimedImages[i] = c.GameObject;
                c.Active(false);
            });
        });
    }
}
