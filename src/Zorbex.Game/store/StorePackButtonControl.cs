/*
 * Fills a pack's slots from its card: robots first, then guns, then one slot for premium days. A
 * single counter runs through all three steps and indexes the parallel slot arrays, and small
 * helpers skip what the layout leaves out. Catalogue pictures arrive by callback after the texts
 * are written.
 */
using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Store;

/// <summary>An offer pack: one slot per robot and gun it holds, and a slot for its premium days.</summary>
public sealed class StorePackButtonControl : BaseStoreButtonControl
{
    /// <summary>
    /// Its length limits the slots; the arrays below go by the same index and may be shorter.
    /// </summary>
    public GameObject[] items = [];
    public Image?[] robotImgs = [];
    public Image?[] gunImgs = [];
    public Image?[] bpImgs = [];
    public Text?[] countTexts = [];
    public Text?[] nameTexts = [];
    /// <summary>The pack's name over its slots.</summary>
    public Text? titleText;

    /// <summary>How many slots the card filled.</summary>
    public int usedSlots { get; private set; }

    /// <summary>
    /// Two robots, one gun and 7 bonus days fill slots 0 to 3 and give usedSlots 4; with three
    /// items the days are dropped and it is 3. The count arrays must be at least as long as the id
    /// arrays, as cardProblem requires.
    /// </summary>
    public override void init(StorePanelControl? panel, StoreManager.StoreOfferCard offerCard, Color bgColor)
    {
        base.init(panel, offerCard, bgColor);
        if (anim) anim!.Enabled = true;
        // All slots go off first, so a second init leaves none showing from a longer pack.
        foreach (var item in items) item?.SetActive(false);
        var meta = MetaDataManager.instance;
        var k = 0;
        for (var i = 0; i < card.robot_ids.Length && k < items.Length; i++, k++)
        {
            items[k].SetActive(true);
            set(gunImgs, k, false);
            set(robotImgs, k, true);
            set(bpImgs, k, true);
            // An unknown robot keeps its slot and count, with an empty name and no new picture.
            var robot = meta?.getRobotMetadata(card.robot_ids[i]);
            if (robot is not null) later(at(robotImgs, k), robot.PictureAddress);
            write(countTexts, k, card.robot_bps[i].ToString(CultureInfo.InvariantCulture));
            write(nameTexts, k, robot?.displayName ?? "");
        }
        for (var j = 0; j < card.gun_ids.Length && k < items.Length; j++, k++)
        {
            items[k].SetActive(true);
            var gun = meta?.getGunMetadata(card.gun_ids[j]);
            if (gun is not null) later(at(gunImgs, k), "Assets/Models/Guns/Prefabs/gunImgs/" + gun.ResName + ".png");
            set(gunImgs, k, true);
            set(robotImgs, k, false);
            set(bpImgs, k, true);
            write(countTexts, k, card.gun_bps[j].ToString(CultureInfo.InvariantCulture));
            write(nameTexts, k, gun?.displayName ?? "");
        }
        if (card.bonus_count > 0 && k < items.Length)
        {
            items[k].SetActive(true);
            set(bpImgs, k, false);
            // The days have no image of their own: the logo borrows the gun image.
            if (at(gunImgs, k) is { } logo) logo.Sprite = resourceSprite("premiumLogo");
            set(gunImgs, k, true);
            set(robotImgs, k, false);
            write(countTexts, k, "+" + card.bonus_count.ToString(CultureInfo.InvariantCulture) + " " + MultiLangManager.getMultiStr("DAYS"));
            write(nameTexts, k, MultiLangManager.getMultiStr("PREMIUM"));
            k++;
        }
        usedSlots = k;
    }

    /// <summary>
    /// Null past the end, so a short array means nothing to draw.
    /// </summary>
    private static T? at<T>(T?[] array, int k) where T : class => k < array.Length ? array[k] : null;

    private static void set(Image?[] images, int k, bool on)
    {
        if (at(images, k) is { } img && img) img.GameObject.SetActive(on);
    }

    private static void write(Text?[] texts, int k, string value)
    {
        if (at(texts, k) is { } t && t) t.Value = value;
    }

    // A catalogue picture lands only on a pack still there.
    private void later(Image? img, string address)
    {
        if (img is null) return;
        contentSprite(address, sprite =>
        {
            // Without a sprite the image keeps what it had.
            if (IsDestroyed || !img || sprite is null) return;
            img.Sprite = sprite;
        });
    }
}
