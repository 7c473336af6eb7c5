/*
 * Holds the palette and two node helpers that keep bars and price coins alike across the upgrade
 * screens. Both helpers add a child to the node they are given, and only the bar is returned,
 * since its fill is changed later.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Content.Upgrades;

/// <summary>The colours and small pieces the upgrade screens share.</summary>
internal static class UpgradeLook
{
    public static readonly Color Panel = new(0.05f, 0.07f, 0.11f, 0.96f);
    public static readonly Color Row = new(0.09f, 0.12f, 0.18f, 0.95f);
    public static readonly Color Accent = new(1f, 0.62f, 0.12f, 1f);
    /// <summary>
    /// White at 12 percent opacity, so the empty part of a bar is a faint tint of whatever lies
    /// behind it.
    /// </summary>
    public static readonly Color Track = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Next = new(0.35f, 0.85f, 0.45f, 0.8f);
    public static readonly Color Gold = new(1f, 0.82f, 0.25f);
    public static readonly Color Silver = new(0.8f, 0.85f, 0.92f);
    public static readonly Color Buy = new(0.2f, 0.45f, 0.8f);
    public static readonly Color Finish = new(0.78f, 0.55f, 0.1f);
    public static readonly Color Video = new(0.45f, 0.3f, 0.75f);
    public static readonly Color Done = new(0.3f, 0.8f, 0.4f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>A filled bar image (0..1) in its track.</summary>
    public static Image fill(UiNode parent, string name, Color color)
    {
        Image? image = null;
        parent.Image(name, color, f =>
        {
            // The bar covers its whole parent, so several bars in one track overlap in the order
            // they are added.
            f.Fill().NoRaycast();
            image = f.Get<Image>();
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Horizontal;
            // Starts empty; the caller sets the share later. On a track 310 wide, 0.5 colours 155.
            image.FillAmount = 0f;
        });
        return image!;
    }

    /// <summary>A small coin before a price.</summary>
    public static void coin(UiNode parent, Color color, float x) =>
        parent.Image("Coin", color, i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(x, 0f).Size(16f, 16f).Sprite(UiSprites.Circle).NoRaycast());
}
