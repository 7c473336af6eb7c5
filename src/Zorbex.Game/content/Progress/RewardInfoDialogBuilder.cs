/*
 * Builds the reward info dialog as a hidden node tree and wires its texts, pictures and content
 * groups into ChestCurrencySpecDialogPanelControl, which build returns. The dialog has two
 * alternative contents in the same space, one for a chest and one for a currency, and the control
 * receives both to choose between. Pictures are reached through a static function on the control,
 * set by build, which maps a few special names to other pictures and passes the rest to
 * LootPictures.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Progress;

/// <summary>
/// The reward info dialog: a box over a dim with the item's picture and name, and either a chest's gold and
/// blueprint lines or a currency's description.
/// </summary>
public static class RewardInfoDialogBuilder
{
    private static readonly Color s_dim = new(0f, 0f, 0f, 0.65f);
    private static readonly Color s_box = new(0.07f, 0.1f, 0.16f, 1f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_bp = new(0.16f, 0.3f, 0.5f, 1f);

    // The blueprint kinds borrow the pictures their cards have elsewhere in the game.
    private static Sprite? picture(string path) => path switch
    {
        "robot" => MetaDataManager.instance?.robots.FirstOrDefault() is { } robot ? RobotPicture.of(robot, 0) : LootPictures.of(path),
        "gunsIcon" => LootPictures.of("gun"),
        "powerUpsIcon" => LootPictures.of("PowerUps/blueprint"),
        "boostersIcon" => LootPictures.of("Equipments/blueprint"),
        _ => LootPictures.of(path),
    };

    /// <summary>Builds the dialog, hidden, under <paramref name="parent"/>.</summary>
    public static ChestCurrencySpecDialogPanelControl build(UiNode parent)
    {
        // A static hook, shared by every instance of the dialog, and set before the component
        // exists so that it can resolve pictures from the start. For example "gunsIcon" yields the
        // "gun" picture, while "robot" yields the first robot's picture, or the loot picture named
        // "robot" when no robot data is loaded.
        ChestCurrencySpecDialogPanelControl.sprite = picture;
        ChestCurrencySpecDialogPanelControl? dialog = null;
        parent.Panel("RewardInfoDialog", d =>
        {
            d.Fill().Color(s_dim);
            dialog = d.GameObject.AddComponent<ChestCurrencySpecDialogPanelControl>();
            var c = dialog;
            d.Panel("Box", b =>
            {
                b.Anchor(AnchorPreset.Center).Size(620f, 430f).Rounded().Color(s_box);
                // Has the same centre and size as the item picture and is added first, so it lies
                // behind it. The control gets the whole object, not the image, to switch the
                // backdrop on or off.
                b.Image("Blueprint", s_bp, bp => { bp.Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(136f, 20f).Size(200f, 200f).Rounded().NoRaycast(); c.bpImage = bp.GameObject; });
                // Centred, so the blueprint style's smaller picture stays in the middle of its backdrop.
                b.Image("Item", (Sprite?)null, im => { im.Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(136f, 20f).Size(200f, 200f).NoRaycast(); im.Get<Image>().PreserveAspect = true; c.itemImage = im.Get<Image>(); });
                b.Text("Name", "", 28f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -22f).Height(40f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.nameText = t.Get<Text>(); });
                b.Panel("Title", t => { t.Anchor(AnchorPreset.Center).Pos(130f, 110f).Size(320f, 30f).NoRaycast(); t.Text("Label", "CONTENTS", 18f, x => x.Fill().Align(TextAnchor.MiddleLeft).TextColor(new Color(0.7f, 0.76f, 0.86f)).NoWrap().Localized().NoRaycast()); c.titleObj = t.GameObject; });
                b.Panel("Chest", ch =>
                {
                    ch.Anchor(AnchorPreset.Center).Pos(130f, 0f).Size(320f, 190f).NoRaycast();
                    c.chestContent = ch.GameObject;
                    ch.Image("Coin", LootPictures.of("golds/gold_002"), im => { im.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(0f, 0f).Size(40f, 40f).NoRaycast(); c.goldIcon = im.GameObject; });
                    ch.Text("Gold", "", 26f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(52f, 0f).Size(260f, 40f).Align(TextAnchor.MiddleLeft).Bold().TextColor(s_gold).NoWrap().NoRaycast(); c.goldText = t.Get<Text>(); });
                    // Starts 56 below the top, under the 40 high gold line, and its 134 units
                    // reach the bottom of the 190 high group. Longer blueprint lists need a taller
                    // group.
                    ch.Text("Blueprints", "", 22f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(0f, -56f).Size(320f, 134f).Align(TextAnchor.UpperLeft).NoRaycast(); c.bpText = t.Get<Text>(); });
                });
                // Overlaps the chest group in the right-hand column. Both are left active here, so
                // the control has to hide one of them whenever it shows an item.
                b.Panel("Currency", cu =>
                {
                    cu.Anchor(AnchorPreset.Center).Pos(130f, 20f).Size(320f, 220f).NoRaycast();
                    c.currencyContent = cu.GameObject;
                    cu.Text("Description", "", 22f, t => { t.Fill().Align(TextAnchor.MiddleLeft).NoRaycast(); c.contentText = t.Get<Text>(); });
                });
                b.KeyButton("Close", "CLOSE", c.OnCloseButtonClick, x => x.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 24f).Size(220f, 60f));
            });
            // Hidden last, once every field of the control is filled.
            d.Active(false);
        });
        return dialog!;
    }
}
