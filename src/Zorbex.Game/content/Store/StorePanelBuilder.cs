/*
 * Builds the store screen under the canvas and returns the StorePanelControl that runs it. build
 * first registers the button factories with StoreManager, then lays out the bar, the tab toggles
 * and the scrolling strip, and adds the chest dialog and the claimed picture over them. The
 * strip's content starts empty, and the control gets the references it needs to fill and scroll
 * it. Last, addHeaderEntries puts buttons on the header's existing counters, so the header must be
 * built before this runs.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Store;

/// <summary>
/// The store under the home's header: the tab strip (offers, gold, chests, silver, premium) scrolling
/// sideways under a row of tab toggles, the chest content dialog, the daily gift's claimed picture, and
/// the header's gold and silver counters as ways in.
/// </summary>
public static class StorePanelBuilder
{
    private static readonly Color s_back = new(0.05f, 0.07f, 0.11f, 0.98f);
    private static readonly Color s_bar = new(0.09f, 0.12f, 0.18f, 1f);
    private static readonly Color s_tab = new(0.16f, 0.2f, 0.28f);
    private static readonly Color s_tabOn = new(0.95f, 0.62f, 0.15f);
    private static readonly Color s_buy = new(0.2f, 0.62f, 0.35f);

    /// <summary>The toggles' labels by tab; the gift has no toggle of its own.</summary>
    private static readonly (StoreTabType Type, string Label)[] s_tabs =
    [
        (StoreTabType.OFFER, "OFFER"), (StoreTabType.GIFT, "GIFT"), (StoreTabType.GOLD, "GOLD"),
        (StoreTabType.CHEST, "CHEST"), (StoreTabType.SILVER, "SILVER"), (StoreTabType.PREMIUM, "PREMIUM"),
    ];

    public static StorePanelControl build(UiNode canvas, MainMenuManager? home = null)
    {
        _ = home;
        // Done before the control exists, so the manager already has its button factories when the
        // control first needs them.
        StoreButtonBuilder.register(StoreManager.ensureInstance(), canvas.Theme);
        StorePanelControl? control = null;
        canvas.Panel("StorePanel", root =>
        {
            // Leaves 84 free at the top, so the header and its counters stay visible and usable
            // above the open store.
            root.Fill(0f, 0f, 0f, 84f);
            control = root.GameObject.AddComponent<StorePanelControl>();
            // Content is the root itself, the object that carries the control, and not the child
            // named Content. Hiding the store therefore also deactivates the control's own object.
            control.content = root.GameObject;
            root.Panel("Content", content =>
            {
                content.Fill().Color(s_back);
                content.Panel("Bar", bar => bar.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(76f).Color(s_bar));
                content.Panel("Tabs", tabs =>
                {
                    tabs.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -12f).Size(1000f, 52f).Row(12f, 0f, TextAnchor.MiddleLeft);
                    foreach (var (type, label) in s_tabs) tabToggle(tabs, control, type, label);
                });
                content.KeyButton("Close", "CLOSE", control.close, b => b.Anchor(AnchorPreset.TopRight).Pos(-20f, -12f).Pivot(1f, 1f).Size(170f, 52f));
                content.Panel("Strip", strip =>
                {
                    // The top inset of 86 is the bar's 76 and a gap of 10, so a change to the
                    // bar's height belongs here too. Clipping hides the buttons that are scrolled
                    // past the edges.
                    strip.Fill(0f, 10f, 0f, 86f).Clip();
                    var scroll = strip.GameObject.AddComponent<ScrollRect>();
                    scroll.Horizontal = true;
                    scroll.Vertical = false;
                    scroll.MovementType = MovementType.Elastic;
                    strip.Panel("Content", c =>
                    {
                        // Pinned to the left edge with its width fitted to its children, so the
                        // content grows to the right as tabs are added.
                        c.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Row(48f, 28f, TextAnchor.MiddleLeft).Fit(width: true, height: false);
                        scroll.Content = c.Rect;
                        control.scrollContent = c.Rect;
                    });
                    // A tiny marker in the middle of the strip. It is a child of the strip and not
                    // of the scrolled content, so it stays put while the tabs move and gives the
                    // control a fixed point to compare them with.
                    strip.Panel("Center", m => { m.Anchor(AnchorPreset.Center).Size(2f, 2f).NoRaycast(); control.centerRect = m.Rect; });
                    scroll.OnValueChanged.AddListener(control.onScrollChanged);
                    control.scrollRect = scroll;
                });
                // Added after the strip, so the dialog and the claimed picture lie over the
                // products.
                chestDialog(content, control);
                claimedPanel(content, control);
            });
            root.Active(false);
        });
        addHeaderEntries(canvas);
        // Null when the header has no such object at this moment; the lookup happens once, here,
        // and is not repeated later.
        control!.hiddenWhileOpen = canvas.GameObject.Transform.Find("UpPanel/MainContent/Settings")?.GameObject;
        return control;
    }

    /// <summary>
    /// Makes one toggle for each entry of s_tabs, GIFT included, and leaves it hidden until
    /// something activates it. The label serves as both the text key and the start of the node's
    /// name, so OFFER gives "OFFERTab".
    /// </summary>
    private static void tabToggle(UiNode tabs, StorePanelControl control, StoreTabType type, string label)
    {
        tabs.Panel(label + "Tab", t =>
        {
            t.Size(type == StoreTabType.PREMIUM ? 190f : 160f, 52f).Rounded().Color(s_tab);
            var toggle = t.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = t.Get<Image>();
            t.Panel("On", on => { on.Fill().Rounded().Color(s_tabOn).NoRaycast(); toggle.Graphic = on.Get<Image>(); });
            t.Text("Label", label, 22f, l => l.Fill(6f, 0f, 6f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized());
            // Sets the starting state before the listener is attached and without raising the
            // event, so building the strip does not count as a tap on a tab.
            toggle.SetIsOnWithoutNotify(false);
            // A tap always goes to its tab; which toggle is lit follows the strip.
            toggle.OnValueChanged.AddListener(_ => control.onTabToggleClick((int)type));
            // Keyed by the enum's number, the same number the click passes on, so both sides must
            // keep using the cast.
            control.tabToggles[(int)type] = toggle;
            t.Active(false);
        });
    }

    /// <summary>
    /// The title and the picture are fixed, so the dialog describes one particular chest; just the
    /// five counts can change, through the Text fields set here. It starts hidden, and its two
    /// buttons go straight to the control's cancel and buy methods.
    /// </summary>
    private static void chestDialog(UiNode content, StorePanelControl control)
    {
        content.Panel("ChestContent", d =>
        {
            d.Fill().Color(new Color(0f, 0f, 0f, 0.7f));
            d.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(620f, 420f).Rounded().Color(new Color(0.12f, 0.15f, 0.24f));
                w.Text("Title", "Paid Chest Level1", 30f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -18f).Height(40f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized());
                w.Image("Chest", StorePictures.of("paidChests/chest_003"), i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(28f, 20f).Size(170f, 170f).NoRaycast());
                w.Panel("Rows", rows =>
                {
                    // Five rows of 40 with four gaps of 4 need 216 of the 5 * 44 = 220 height.
                    // controlHeight is off so that the rows keep their own height, and a sixth row
                    // needs a larger factor.
                    rows.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-32f, -78f).Size(360f, 5f * 44f).Column(4f, 0f, TextAnchor.UpperLeft, controlHeight: false);
                    control.goldCount = row(rows, "GOLD", StorePictures.Coin);
                    control.robotCount = row(rows, "ROBOTS", StorePictures.Blueprint);
                    control.gunCount = row(rows, "GUNS", StorePictures.Blueprint);
                    control.powerupCount = row(rows, "POWER UPS", StorePictures.Blueprint);
                    control.boosterCount = row(rows, "BOOSTERS", StorePictures.Blueprint);
                });
                w.Panel("Buttons", b =>
                {
                    b.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 22f).Height(56f).Row(20f, 0f, TextAnchor.MiddleCenter);
                    b.KeyButton("Cancel", "CANCEL", control.chestDialogCancelButtonClick, c => c.Size(200f, 56f));
                    b.KeyButton("Buy", "BUY", control.chestDialogBuyButtonClick, c => c.Size(200f, 56f).Color(s_buy));
                });
            });
            control.chestContentPanel = d.GameObject;
            d.Active(false);
        });
    }

    /// <summary>
    /// Adds one line with icon, label and number, and returns the number's Text for the control to
    /// update. Spaces in the key become underscores in the node name, as in "POWER_UPS", while the
    /// label keeps the key unchanged for localization.
    /// </summary>
    private static Text row(UiNode rows, string key, Sprite icon)
    {
        Text? value = null;
        rows.Panel(key.Replace(' ', '_'), r =>
        {
            r.Size(360f, 40f).Rounded().Color(new Color(0f, 0f, 0f, 0.3f));
            r.Image("Icon", icon, i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(8f, 0f).Size(28f, 28f).NoRaycast());
            r.Text("Label", key, 20f, t => t.Fill(44f, 0f, 110f, 0f).Align(TextAnchor.MiddleLeft).NoWrap().Localized());
            r.Text("Value", "0", 22f, t => { t.Anchor(AnchorPreset.RightStretch).Pivot(1f, 0.5f).Pos(-12f, 0f).Width(100f).Align(TextAnchor.MiddleRight).Bold().NoWrap(); value = t.Get<Text>(); });
        });
        return value!;
    }

    /// <summary>
    /// The whole cover is a button, so a tap anywhere on it closes the picture. The image has no
    /// sprite yet; claimedAnimImg is there for the control to set one before showing the panel.
    /// </summary>
    private static void claimedPanel(UiNode content, StorePanelControl control)
    {
        content.Button("Claimed", "", control.hideClaimedPanel, p =>
        {
            p.Fill().Color(new Color(0f, 0f, 0f, 0.72f));
            p.Image("Picture", null, i => { i.Anchor(AnchorPreset.Center).Pos(0f, 30f).Size(200f, 200f).NoRaycast(); i.Get<Image>().PreserveAspect = true; control.claimedAnimImg = i.Get<Image>(); });
            p.Text("Label", "CLAIMED", 34f, t => t.Anchor(AnchorPreset.Center).Pos(0f, -110f).Size(500f, 46f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized());
            control.claimedAnimPanel = p.GameObject;
            p.Active(false);
        });
    }

    // A tap on a counter of the header opens the store on that currency's tab.
    private static void addHeaderEntries(UiNode canvas)
    {
        foreach (var (name, tab) in new[] { ("Silver", StoreTabType.SILVER), ("Gold", StoreTabType.GOLD) })
        {
            // A counter that is missing or has no RectTransform is skipped without an error, so a
            // renamed header node shows up as a counter that no longer opens the store.
            if (canvas.GameObject.Transform.Find("UpPanel/Counters/" + name)?.GameObject.GetComponent<RectTransform>() is not { } pill) continue;
            UiNode.Wrap(pill, canvas.Theme).Button("Open", "", () => StorePanelControl.show(tab), b =>
            {
                // The clear colour keeps the button invisible while it covers the whole counter,
                // so the tap area is the full counter and not just the plus sign.
                b.Fill().Color(Color.Clear);
                b.Panel("Plus", plus => plus.Anchor(AnchorPreset.Right).Pos(-8f, 0f).Pivot(1f, 0.5f).Size(30f, 30f).Rounded().Color(s_buy).NoRaycast()
                    .Text("Label", "+", 26f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast()));
            });
        }
    }
}
