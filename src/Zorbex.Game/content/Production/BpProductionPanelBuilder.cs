using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Production;

namespace Zorbex.Game.Content.Production;

/// <summary>
/// The blueprint production panel: a header with the balances, the four tabs of items to order on
/// the left and the orders on the right. The panel's root stays enabled (it counts the orders down);
/// its content is what shows.
/// </summary>
public static class BpProductionPanelBuilder
{
    private static readonly Color s_backdrop = new(0.04f, 0.06f, 0.1f, 1f);
    private static readonly Color s_bar = new(0.07f, 0.1f, 0.16f, 1f);
    private static readonly Color s_row = new(0.1f, 0.14f, 0.21f, 0.95f);
    private static readonly Color s_rowOrder = new(0.12f, 0.2f, 0.3f, 0.95f);
    private static readonly Color s_accent = new(1f, 0.62f, 0.12f, 1f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_silver = new(0.8f, 0.85f, 0.92f);
    private static readonly Color s_track = new(0f, 0f, 0f, 0.5f);
    private static readonly Color s_new = new(0.3f, 0.85f, 1f, 1f);
    private static readonly Color s_done = new(0.3f, 1f, 0.4f, 1f);

    private const float RowWidth = 580f;
    private const float RowHeight = 112f;

    public static BpProductionPanelControl build(UiNode canvas)
    {
        BpProductRowControl.pictureOf = pictureOf;
        BpProductionPanelControl? panel = null;
        canvas.Panel("BpProductionPanel", root =>
        {
            root.Fill().NoRaycast();
            panel = root.GameObject.AddComponent<BpProductionPanelControl>();
            var p = panel;
            p.rowPrefab = buildRow;
            root.Panel("Content", c =>
            {
                c.Fill().Color(s_backdrop);
                p.content = c.GameObject;
                c.Panel("Header", h =>
                {
                    h.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(84f).Color(s_bar);
                    h.KeyButton("Back", "BACK", p.close, b => b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(20f, 0f).Size(150f, 56f));
                    h.Text("Title", "BPPRODUCTION", 30f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(196f, 0f).Size(460f, 50f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized());
                    h.Panel("Silver", s => counter(s, "SILVER", s_silver, -260f, t => p.creditText = t));
                    h.Panel("Gold", s => counter(s, "GOLD", s_gold, -20f, t => p.goldText = t));
                });
                c.Panel("Items", left =>
                {
                    half(left, 0f, 0.5f, 20f, 10f);
                    left.Panel("Tabs", tabs =>
                    {
                        tabs.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(52f).Row(8f, 0f, TextAnchor.MiddleLeft, controlWidth: true);
                        var group = tabs.GameObject.AddComponent<ToggleGroup>();
                        p.robotTabToggle = tab(tabs, group, "Robots", "BPTABROBOTS", 0, p);
                        p.gunTabToggle = tab(tabs, group, "Guns", "BPTABGUNS", 1, p);
                        p.powerupTabToogle = tab(tabs, group, "PowerUps", "BPTABPOWERUPS", 2, p);
                        p.boosterTabToogle = tab(tabs, group, "Boosters", "BPTABBOOSTERS", 3, p);
                    });
                    left.ScrollList("ProductList", true, 10f, _ => { }, s => s.Fill(0f, 0f, 0f, 62f));
                    left.Text("ProductEmpty", "BPPRODUCTEMPTY", 22f, t => { t.Anchor(AnchorPreset.Center).Pos(0f, -30f).Size(520f, 90f).Align(TextAnchor.MiddleCenter).Localized().NoRaycast(); p.productEmptyText = t.GameObject; t.Active(false); });
                });
                c.Panel("Orders", right =>
                {
                    half(right, 0.5f, 1f, 10f, 20f);
                    right.Text("Title", "BPINPRODUCTION", 24f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(52f).Align(TextAnchor.MiddleLeft).Bold().TextColor(s_accent).Localized());
                    right.ScrollList("InProductList", true, 10f, _ => { }, s => s.Fill(0f, 0f, 0f, 62f));
                    right.Text("InProductEmpty", "BPNOORDERS", 22f, t => { t.Anchor(AnchorPreset.Center).Pos(0f, -30f).Size(520f, 90f).Align(TextAnchor.MiddleCenter).Localized().NoRaycast(); p.inproductEmptyText = t.GameObject; t.Active(false); });
                });
                c.Active(false);
            });
        });
        var control = panel!;
        var lists = control.GameObject.GetComponentsInChildren<ScrollRect>(true);
        control.productListContent = lists.First(s => s.GameObject.Name == "ProductList").Content;
        control.inProductListContent = lists.First(s => s.GameObject.Name == "InProductList").Content;
        return control;
    }

    /// <summary>The hangar's way in: a button that opens production on its robot tab, with the badge of orders still running.</summary>
    public static void buildOpenButton(UiNode parent, BpProductionPanelControl panel)
    {
        parent.KeyButton("BpProductionButton", "BPPRODUCTION", () =>
        {
            BpProductionPanelControl.productTypeForList = BpProductType.ROBOT;
            panel.show();
        }, b =>
        {
            b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -24f).Size(300f, 60f).Color(new Color(0.16f, 0.22f, 0.32f, 0.95f));
            b.Panel("Badge", badge =>
            {
                badge.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-4f, -4f).Size(30f, 30f).Sprite(UiSprites.Circle).Color(new Color(0.9f, 0.2f, 0.2f, 1f)).NoRaycast();
                badge.Text("Count", "", 17f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap(); panel.tipCountText = t.Get<Text>(); });
                panel.tipObj = badge.GameObject;
                badge.Active(false);
            });
        });
    }

    /// <summary>A column between two fractions of the width, below the header.</summary>
    private static void half(UiNode node, float from, float to, float leftGap, float rightGap)
    {
        node.Anchors(from, 0f, to, 1f).Pivot(0.5f, 0.5f);
        node.Rect.OffsetMin = new Vector2(leftGap, 20f);
        node.Rect.OffsetMax = new Vector2(-rightGap, -100f);
    }

    private static Toggle tab(UiNode tabs, ToggleGroup group, string name, string key, int index, BpProductionPanelControl panel)
    {
        Toggle? toggle = null;
        tabs.Panel(name, t =>
        {
            t.Rounded().Color(s_row).Prefer(-1f, 52f, 1f);
            toggle = t.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = t.Get<Image>();
            toggle.Group = group;
            t.Image("Selected", s_accent, s => { s.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 5f).NoRaycast(); toggle.Graphic = s.Get<Image>(); });
            t.Text("Label", key, 18f, l => l.Fill(4f, 0f, 4f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast());
            toggle.OnValueChanged.AddListener(on => { if (on) panel.OnTabClick(index); });
        });
        return toggle!;
    }

    private static void counter(UiNode p, string key, Color color, float x, Action<Text> take)
    {
        p.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(x, 0f).Size(220f, 64f).Rounded().Color(new Color(0f, 0f, 0f, 0.45f))
            .Text("Label", key, 16f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -4f).Height(22f).Align(TextAnchor.MiddleCenter).TextColor(color).Localized())
            .Text("Value", "", 28f, t => { t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 4f).Height(36f).Align(TextAnchor.MiddleCenter).Bold().TextColor(color).NoWrap(); take(t.Get<Text>()); });
    }

    /// <summary>One row: the item's picture and name, its blueprint bar with what an order adds, and the buttons of its state.</summary>
    public static BpProductRowControl buildRow(RectTransform parent)
    {
        BpProductRowControl? row = null;
        UiNode.Wrap(parent).Panel("BpProductRow", r =>
        {
            r.Size(RowWidth, RowHeight).Prefer(RowWidth, RowHeight).Rounded().Color(s_row);
            row = r.GameObject.AddComponent<BpProductRowControl>();
            var c = row;
            r.Image("OrderBg", s_rowOrder, b => { b.Fill().Rounded().NoRaycast(); c.inProductBgImg = b.GameObject; });
            r.Panel("Picture", f =>
            {
                f.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(12f, 0f).Size(88f, 88f).Rounded().Color(new Color(0f, 0f, 0f, 0.35f)).NoRaycast();
                f.Image("Item", (Sprite?)null, i => { i.Fill(6f, 6f, 6f, 6f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.itemImg = i.Get<Image>(); });
            });
            r.Text("Name", "", 21f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(114f, -10f).Size(240f, 28f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); c.nameText = t.Get<Text>(); });
            r.Image("Track", s_track, t =>
            {
                t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(114f, -46f).Size(230f, 22f).Rounded().NoRaycast();
                t.Image("NewFill", s_new with { A = 0.45f }, f => { f.Fill().NoRaycast(); c.newFillImg = filled(f); });
                t.Image("Fill", s_new, f => { f.Fill().NoRaycast(); c.fillImg = filled(f); });
                t.Text("Count", "", 16f, x => { x.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap(); c.bpText = x.Get<Text>(); });
            });
            r.Image("NewBpBg", UiSprites.Circle, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(114f, -76f).Size(24f, 24f).Color(s_new with { A = 0.3f }).NoRaycast(); c.newBpBgIcon = i.GameObject; });
            r.Image("NewBpIcon", UiSprites.Circle, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(119f, -81f).Size(14f, 14f).Color(s_new).NoRaycast(); c.newBpIcon = i.GameObject; });
            r.Text("NewBp", "", 18f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(144f, -76f).Size(70f, 24f).Align(TextAnchor.MiddleLeft).Bold().TextColor(s_new).NoWrap(); c.newBpText = t.Get<Text>(); });
            r.Text("Time", "", 17f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(200f, -76f).Size(150f, 24f).Align(TextAnchor.MiddleLeft).NoWrap(); c.timeText = t.Get<Text>(); });
            r.Text("Claimed", "BPCLAIMED", 17f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-14f, -8f).Size(180f, 24f).Align(TextAnchor.MiddleRight).Bold().TextColor(s_done).NoWrap().Localized().NoRaycast(); c.claimedObj = t.GameObject; });
            r.Image("Finished", UiSprites.Check, i => { i.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-70f, -12f).Size(48f, 48f).Color(s_done).NoRaycast(); c.finishedImg = i.GameObject; });
            c.buyButton = priceButton(r, "Buy", "BPPRODUCE", s_silver, new Color(0.2f, 0.55f, 0.3f, 1f), -14f, 180f, t => c.priceText = t, c.OnBuyButtonClick);
            c.reBuyButton = priceButton(r, "ReBuy", "BPPRODUCE", s_silver, new Color(0.2f, 0.55f, 0.3f, 1f), -72f, 150f, t => c.rePriceText = t, c.OnBuyButtonClick);
            c.acceButton = priceButton(r, "Acce", "BPFINISHNOW", s_gold, new Color(0.55f, 0.4f, 0.1f, 1f), -14f, 180f, t => c.accePriceText = t, c.OnAcceButtonClick);
            r.Button("Cancel", "X", c.OnCancelButtonClick, b =>
            {
                b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-14f, 12f).Size(48f, 48f).Color(new Color(0.45f, 0.15f, 0.15f, 1f));
                c.cancelButton = b.Get<Button>();
            });
        });
        return row!;
    }

    private static Image filled(UiNode node)
    {
        var image = node.Get<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }

    private static Button priceButton(UiNode r, string name, string key, Color priceColor, Color color, float right, float width, Action<Text> takePrice, Action onClick)
    {
        Button? button = null;
        r.Button(name, "", onClick, b =>
        {
            b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(right, 12f).Size(width, 56f).Color(color);
            b.Text("Caption", key, 15f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -4f).Height(22f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast());
            b.Text("Price", "", 20f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 4f).Height(26f).Align(TextAnchor.MiddleCenter).Bold().TextColor(priceColor).NoWrap().NoRaycast(); takePrice(t.Get<Text>()); });
            button = b.Get<Button>();
        });
        return button!;
    }

    private static readonly Dictionary<(BpProductType, int), Sprite> s_pictures = new();

    /// <summary>A drawn blueprint card: a grid in the item's colour with a mark for its kind.</summary>
    private static Sprite? pictureOf(BpProductType type, int itemId)
    {
        if (type == BpProductType.POWERUP && PowerupListControl.iconFor(PowerUpCard.getName((PowerUpCardType)itemId)) is { } icon) return icon;
        if (s_pictures.TryGetValue((type, itemId), out var cached)) return cached;
        var tint = type switch
        {
            BpProductType.ROBOT => RobotPaint.colorOf(itemId, 0),
            BpProductType.GUN => Color.Lerp(new Color(0.85f, 0.55f, 0.2f), new Color(0.9f, 0.3f, 0.25f), itemId % 5 / 4f),
            BpProductType.POWERUP => Color.Lerp(new Color(0.3f, 0.8f, 1f), new Color(0.6f, 0.4f, 1f), itemId % 9 / 8f),
            _ => Color.Lerp(new Color(0.4f, 1f, 0.5f), new Color(1f, 0.9f, 0.3f), itemId % 8 / 7f),
        };
        const int size = 64;
        var tex = new Texture2D(size, size) { Name = "bp-" + type + "-" + itemId };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f);
                var grid = x % 8 == 0 || y % 8 == 0;
                var c = Color.Lerp(new Color(0.08f, 0.2f, 0.4f), new Color(0.2f, 0.4f, 0.7f), grid ? 1f : 0f);
                if (mark(type, p)) c = tint;
                tex.SetPixel(x, y, c with { A = 1f });
            }
        }
        tex.Apply();
        var sprite = new Sprite(tex, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f)) { Name = tex.Name };
        s_pictures[(type, itemId)] = sprite;
        return sprite;
    }

    // Robot: a body over two legs; gun: a barrel; power-up: a disc; booster: a diamond.
    private static bool mark(BpProductType type, Vector2 p) => type switch
    {
        BpProductType.ROBOT => (MathF.Abs(p.X) < 0.2f && p.Y > -0.3f && p.Y < 0.1f) || (MathF.Abs(MathF.Abs(p.X) - 0.12f) < 0.05f && p.Y >= 0.1f && p.Y < 0.35f) || (MathF.Abs(p.X) < 0.09f && p.Y > -0.4f && p.Y <= -0.3f),
        BpProductType.GUN => (p.X > -0.35f && p.X < 0.38f && MathF.Abs(p.Y) < 0.07f) || (p.X > -0.35f && p.X < -0.1f && p.Y >= 0.07f && p.Y < 0.3f),
        BpProductType.POWERUP => p.Length() < 0.3f,
        _ => MathF.Abs(p.X) + MathF.Abs(p.Y) < 0.32f,
    };
}
