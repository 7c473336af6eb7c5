using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using ItemType = Zorbex.Game.Progress.LevelMapItemControl.LevelMapItemType;

namespace Zorbex.Game.Progress;

/// <summary>
/// One level of the level map: its rank, the robots and guns that the level unlocks or else the gift
/// dealt to it, and whether the player has reached it. Its content is switched off while it is out of view.
/// </summary>
public sealed class LevelMapRowControl : Behaviour
{
    public Image? bgImage;
    public Image? levelImg;
    public Text? levelText;
    public GameObject? robotContent;
    public GameObject? gunContent;
    public LevelMapItemControl? itemPrefab;
    public GameObject? locked;
    public GameObject? unlocked;
    public GameObject? claimed;
    public GameObject? content;

    public int level;
    public RectTransform? rectTrans;
    public RectTransform? parentRectTrans;
    public LevelMapPanelControl? lmpc;
    public int totalCount;
    public float halfRectWidth;
    public bool isEmptyRow;
    public readonly List<LevelMapPanelControl.LevelMapGift> gifts = new(1);

    /// <summary>The items made, robots first, then guns, or the one gift.</summary>
    public readonly List<LevelMapItemControl> items = new(4);

    /// <summary>The last animation played ("levelMapRowClaimed" or "levelMapRowUnlockAnim"), none before.</summary>
    public string animState = "";

    /// <summary>Whether the row has finished building (its pictures included).</summary>
    public bool isBuilt;

    private float _animTime = -1f;
    private const float AnimLength = 0.45f;

    protected override void Awake()
    {
        rectTrans = GetComponent<RectTransform>();
        halfRectWidth = (rectTrans?.Size.X ?? 0f) / 2f;
    }

    protected override void OnEnable() => LevelMapPanelControl.onScrolled += onScrollChanged;

    protected override void OnDisable() => LevelMapPanelControl.onScrolled -= onScrollChanged;

    public void init(int lvl, LevelMapPanelControl panel)
    {
        level = lvl;
        lmpc = panel;
        parentRectTrans = panel.scroll?.GetComponent<RectTransform>();
        if (rectTrans is { } r && r.Size.X > 0f) halfRectWidth = r.Size.X / 2f;
        generateItems();
    }

    /// <summary>
    /// Deals the gift now (so gifts go out in level order whatever the pictures do) and makes the items;
    /// robot and gun pictures arrive one by one over the next frames.
    /// </summary>
    public void generateItems()
    {
        var meta = MetaDataManager.instance;
        var robots = meta?.robots.Where(r => r.level == level).ToList() ?? [];
        var guns = meta?.guns.Where(g => g.level == level).ToList() ?? [];
        totalCount = robots.Count + guns.Count;
        var layoutOne = totalCount <= 2;
        var pictures = new List<(LevelMapItemControl item, Func<Sprite?> load)>();
        foreach (var r in robots)
        {
            var item = makeItem(ItemType.ROBOT, r.id, r.displayName, robotContent);
            var row = r;
            pictures.Add((item, () => LevelMapPanelControl.robotPicture?.Invoke(row)));
        }
        foreach (var g in guns)
        {
            var item = makeItem(ItemType.GUN, g.id, g.displayName, layoutOne ? robotContent : gunContent);
            var gun = g;
            pictures.Add((item, () => LevelMapPanelControl.gunPicture?.Invoke(gun)));
        }
        if (totalCount == 0 && lmpc?.dealGift(this) is { } gift)
        {
            gifts.Add(gift);
            var look = LevelMapPanelControl.giftLook(gift.type);
            var item = makeItem(gift.type, gift.count, LevelMapPanelControl.giftItemName(gift), robotContent);
            item.giftObj?.SetActive(true);
            setPicture(item, LevelMapPanelControl.resourcePicture(look.picture));
            totalCount = 1;
        }
        gunContent?.SetActive(!layoutOne && guns.Count > 0);
        layOut(layoutOne);
        applyMarks();
        if (pictures.Count == 0 || !GameObject.ActiveInHierarchy)
        {
            // Nothing to wait for, or no frames to wait in: the row is complete now.
            foreach (var (item, load) in pictures) setPicture(item, safeLoad(load));
            built();
            return;
        }
        StartCoroutine(loadPictures(pictures));
    }

    /// <summary>Centres each line of items; a single line sits in the middle of the card, larger.</summary>
    private void layOut(bool oneLine)
    {
        void line(GameObject? parent, float y, float scale)
        {
            if (parent is null) return;
            var mine = items.Where(i => i.Transform.Parent == parent.Transform).ToList();
            for (var i = 0; i < mine.Count; i++)
            {
                if (mine[i].GetComponent<RectTransform>() is not { } r) continue;
                r.AnchoredPosition = new Vector2((i - (mine.Count - 1) / 2f) * (r.SizeDelta.X + 6f), 0f);
            }
            if (parent.GetComponent<RectTransform>() is { } p)
            {
                p.AnchoredPosition = new Vector2(0f, y);
                p.LocalScale = new Vector2(scale, scale);
            }
        }
        if (oneLine) line(robotContent, 30f, items.Count == 1 ? 1.35f : 1.05f);
        else
        {
            line(robotContent, 95f, 1f);
            line(gunContent, -65f, 1f);
        }
    }

    private IEnumerator loadPictures(List<(LevelMapItemControl item, Func<Sprite?> load)> pictures)
    {
        foreach (var (item, load) in pictures)
        {
            // One picture a frame: the strip stays usable while the rest are drawn.
            yield return null;
            if (item.IsDestroyed) continue;
            setPicture(item, safeLoad(load));
        }
        built();
    }

    private static Sprite? safeLoad(Func<Sprite?> load)
    {
        try
        {
            return load();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A picture that cannot be made leaves its item without one; the row still completes.
            CsDebug.LogError("[ZORBEX] LevelMapRowControl-> no picture: " + e.Message);
            return null;
        }
    }

    private void built()
    {
        isBuilt = true;
        if (lmpc is { } p && level == p.maxLevel) p.isRowsReady = true;
    }

    private LevelMapItemControl makeItem(ItemType type, int id, string name, GameObject? parent)
    {
        var item = itemPrefab is null
            ? new GameObject("Item").AddComponent<LevelMapItemControl>()
            : Instantiate(itemPrefab, (parent ?? GameObject).Transform);
        item.GameObject.Name = "Item" + items.Count.ToString(CultureInfo.InvariantCulture);
        item.GameObject.SetActive(true);
        item.itemType = type;
        item.itemId = id;
        item.lmpc = lmpc;
        if (item.nameText) item.nameText!.Value = name;
        item.giftObj?.SetActive(false);
        items.Add(item);
        return item;
    }

    private static void setPicture(LevelMapItemControl item, Sprite? sprite)
    {
        var gun = item.itemType == ItemType.GUN;
        if (item.itemImage)
        {
            item.itemImage!.Sprite = sprite;
            item.itemImage.GameObject.SetActive(sprite is not null);
        }
        if (item.shadowImage)
        {
            item.shadowImage!.Sprite = sprite;
            item.shadowImage.GameObject.SetActive(!gun && sprite is not null);
        }
        if (item.shadowGunImage)
        {
            item.shadowGunImage!.Sprite = sprite;
            item.shadowGunImage.GameObject.SetActive(gun && sprite is not null);
        }
    }

    /// <summary>Locked above the levels played; reached rows show claimed (a gift) or unlocked (robots and guns).</summary>
    public void applyMarks()
    {
        var oldLevel = UsrDbManager.instance?.usrTable.oldLevel ?? 0;
        if (totalCount == 0)
        {
            if (bgImage && lmpc is { } p) bgImage!.Color = p.emptyRowColor;
            locked?.SetActive(false);
            unlocked?.SetActive(false);
            claimed?.SetActive(false);
            return;
        }
        if (level > oldLevel)
        {
            locked?.SetActive(true);
            unlocked?.SetActive(false);
            claimed?.SetActive(false);
            return;
        }
        if (bgImage && lmpc is { } panel) bgImage!.Color = panel.activeRowColor;
        locked?.SetActive(false);
        claimed?.SetActive(gifts.Count > 0);
        unlocked?.SetActive(gifts.Count == 0);
    }

    public void onScrollChanged()
    {
        if (isEmptyRow || rectTrans is null || lmpc?.content is not { } strip) return;
        var x = rectTrans.AnchoredPosition.X + strip.AnchoredPosition.X;
        var width = parentRectTrans?.Size.X ?? 0f;
        var visible = !(x + halfRectWidth < 0f || x - halfRectWidth > width);
        if (content is not null && content.ActiveSelf != visible) content.SetActive(visible);
    }

    /// <summary>Grants the row's gifts to the record and says how many there were.</summary>
    public int applyGiftsToAccount()
    {
        if (gifts.Count == 0 || UsrDbManager.instance is not { } db) return 0;
        foreach (var gift in gifts)
        {
            var look = LevelMapPanelControl.giftLook(gift.type);
            if (look.chest is { } chest)
            {
                var t = db.usrTable;
                t.earnedChests.Add(new UsrEarnedChestTable(t.lastChestTableId, chest, gift.count));
                t.lastChestTableId++;
                LogEventHelper.LogEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = look.eventType, ["from"] = "levelGift" }, 1f);
            }
            else if (gift.type == ItemType.GOLD) db.setEarnedGold(gift.count, "levelGift");
            else if (gift.type == ItemType.SILVER) db.setEarnedCredit(gift.count, "levelGift");
        }
        db.saveLocal();
        return gifts.Count;
    }

    public void setContentEmpty()
    {
        isEmptyRow = true;
        content?.SetActive(false);
    }

    /// <summary>Plays the row's claim or unlock animation: a pop of its content and a flash of its card.</summary>
    public void play(string state)
    {
        animState = state;
        _animTime = 0f;
    }

    protected override void Update()
    {
        if (_animTime < 0f || content is null) return;
        _animTime += Time.DeltaTime;
        var t = Math.Clamp(_animTime / AnimLength, 0f, 1f);
        var pop = 1f + 0.12f * MathF.Sin(MathF.PI * t);
        content.Transform.LocalScale = new Vector3(pop, pop, 1f);
        if (bgImage && lmpc is { } p)
        {
            var flash = animState == "levelMapRowClaimed" ? new Color(1f, 0.85f, 0.35f, 1f) : new Color(0.45f, 0.95f, 0.6f, 1f);
            bgImage!.Color = Color.Lerp(p.activeRowColor, flash, 0.6f * MathF.Sin(MathF.PI * t));
        }
        if (t >= 1f) _animTime = -1f;
    }

    /// <summary>The shown count of a gift: "{0:#,#}" for silver.</summary>
    internal static string countText(LevelMapPanelControl.LevelMapGift gift) =>
        gift.type == ItemType.SILVER ? gift.count.ToString("#,#", CultureInfo.InvariantCulture) : gift.count.ToString(CultureInfo.InvariantCulture);
}
