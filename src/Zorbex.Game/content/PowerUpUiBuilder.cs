using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Ui;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content;

/// <summary>
/// The battle's three power-up buttons (on the laid-out "powerup1" to "powerup3" places) and the arena
/// map on which the missile storm's target is chosen.
/// </summary>
public static class PowerUpUiBuilder
{
    /// <summary>Marks on the map: one per participant place of a full room.</summary>
    public const int MapIndicatorCount = 12;

    private static readonly Color s_face = new(0.12f, 0.14f, 0.18f, 0.75f);
    private static readonly Color s_icon = new(0.35f, 0.8f, 0.55f, 0.9f);
    private static readonly Color s_grey = new(0.15f, 0.15f, 0.15f, 0.7f);
    private static readonly Color s_ring = new(1f, 1f, 1f, 0.45f);

    private static string text(string key) => Core.MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    /// <summary>Builds the buttons into the controls canvas, and the map on a canvas of its own above it.</summary>
    public static PowerupListControl build(UiNode canvas, GunControlPanel panel)
    {
        PowerupListControl? list = null;
        canvas.Panel("PowerupList", holder =>
        {
            holder.Fill();
            list = holder.GameObject.AddComponent<PowerupListControl>();
            list.gcp = panel;
            for (var i = 0; i < PowerupListControl.SlotCount; i++)
            {
                var stem = "powerup" + (i + 1);
                var (pos, size) = BattleUiBuilder.defaults[stem];
                list.powerups[i] = button(holder, stem, pos, size);
            }
        });
        buildMap();
        return list!;
    }

    private static PowerupInGameButtonControl button(UiNode parent, string name, Vector2 pos, float size)
    {
        PowerupInGameButtonControl? b = null;
        parent.Image(name, UiSprites.Circle, n =>
        {
            n.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0.5f).Pos(pos.X, pos.Y).Size(size, size);
            n.Get<Image>().Color = s_face;
            b = n.GameObject.AddComponent<PowerupInGameButtonControl>();
            var btn = n.GameObject.AddComponent<Button>();
            btn.TargetGraphic = n.Get<Image>();
            b.button = btn;
            b.img = circle(n, "Icon", s_icon, 6f);
            n.Text("Name", "", size * 0.16f, t =>
            {
                BattleUiBuilder.fitLabel(t.Fill(4f, 0f, 4f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Get<Text>(), size * BattleUiBuilder.LabelWidthShare);
                b.nameText = t.Get<Text>();
            });
            b.refillImg = ring(n, "Refill", new Color(0.3f, 0.9f, 1f, 0.55f));
            b.timeoutImg = ring(n, "Timeout", new Color(1f, 0.85f, 0.2f, 0.6f));
            b.disableImg = circle(n, "Disable", s_grey, 0f);
            b.reloadImg = ring(n, "Reload", new Color(0f, 0f, 0f, 0.6f));
            b.restrictedImg = circle(n, "Restricted", new Color(0.9f, 0.2f, 0.2f, 0.45f), 0f);
            b.restrictedImg.GameObject.SetActive(false);
            n.Image("Minus", UiSprites.RoundedRect, m =>
            {
                m.Anchor(AnchorPreset.Center).Size(size * 0.5f, size * 0.12f).NoRaycast();
                m.Get<Image>().Color = new Color(1f, 0.3f, 0.3f, 0.95f);
                b.minusImg = m.Get<Image>();
            });
            n.Image("Count", UiSprites.Circle, c =>
            {
                c.Anchors(1f, 1f, 1f, 1f).Pivot(0.5f, 0.5f).Pos(-6f, -6f).Size(size * 0.36f, size * 0.36f).NoRaycast();
                c.Get<Image>().Color = new Color(0.95f, 0.55f, 0.1f, 1f);
                c.Text("Text", "1", size * 0.2f, t => b.countText = t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Get<Text>());
                b.countObj = c.GameObject;
            });
        });
        return b!;
    }

    private static Image circle(UiNode parent, string name, Color color, float inset)
    {
        Image? img = null;
        parent.Image(name, UiSprites.Circle, n =>
        {
            n.Fill(inset, inset, inset, inset).NoRaycast();
            img = n.Get<Image>();
            img.Color = color;
        });
        return img!;
    }

    private static Image ring(UiNode parent, string name, Color color)
    {
        var img = circle(parent, name, color, 0f);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0f;
        return img;
    }

    /// <summary>The map of the missile storm's target, shown by the local player's storm.</summary>
    public static MapSelectionControl buildMap()
    {
        // The control stays awake to time its close; the map's own canvas is shown and hidden as a whole.
        var map = new GameObject("MapSelection").AddComponent<MapSelectionControl>();
        var canvas = UiNode.Canvas("MapCanvas", 1280f, 720f, 0.5f, sortingOrder: 20);
        map.panel = canvas.GameObject;
        canvas.Image("MapPanel", new Color(0f, 0f, 0f, 0.55f), p =>
        {
            p.Fill();
            p.Text("Title", text("SELECT TARGET"), 30f, t => t.Anchor(AnchorPreset.Top).Pos(0f, -40f).Width(600f).Align(TextAnchor.MiddleCenter).Bold());
            p.Image("Map", UiSprites.RoundedRect, m =>
            {
                m.Anchor(AnchorPreset.Center).Size(map.mapRectSize.X, map.mapRectSize.Y).Scale(1.9f);
                m.Get<Image>().Color = new Color(0.22f, 0.3f, 0.24f, 1f);
                map.mapTrans = m.Rect;
                // A light grid, so the player can judge where a tap lands.
                for (var i = 1; i < 4; i++)
                {
                    var x = map.mapRectSize.X * (i / 4f - 0.5f);
                    var y = map.mapRectSize.Y * (i / 4f - 0.5f);
                    m.Image("GridX" + i, new Color(1f, 1f, 1f, 0.12f), g => g.Anchor(AnchorPreset.Center).Pos(x, 0f).Size(1f, map.mapRectSize.Y).NoRaycast());
                    m.Image("GridY" + i, new Color(1f, 1f, 1f, 0.12f), g => g.Anchor(AnchorPreset.Center).Pos(0f, y).Size(map.mapRectSize.X, 1f).NoRaycast());
                }
                for (var i = 0; i < MapIndicatorCount; i++)
                {
                    m.Image("Robot" + i, UiSprites.Circle, r =>
                    {
                        r.Anchor(AnchorPreset.Center).Size(7f, 7f).NoRaycast().Active(false);
                        map.robotMapIndies.Add(r.Get<Image>());
                    });
                }
                m.Image("Selected", UiSprites.Circle, s =>
                {
                    s.Anchor(AnchorPreset.Center).Size(16f, 16f).NoRaycast().Active(false);
                    s.Get<Image>().Color = new Color(1f, 0.45f, 0.1f, 0.85f);
                    map.selectedIcon = s.Rect;
                });
            });
            p.Button("Cancel", text("CANCEL"), map.cancelButtonClick, b => b.Anchor(AnchorPreset.Bottom).Pos(0f, 50f));
        });
        canvas.Active(false);
        MissileStorm_PU.showMapPanel = _ =>
        {
            if (!map.IsDestroyed) map.show();
        };
        return map;
    }
}
