using System.Globalization;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using ItemType = Zorbex.Game.Progress.LevelMapItemControl.LevelMapItemType;

namespace Zorbex.Game.Progress;

/// <summary>
/// The level map: a sideways strip with a row per level from 0 to 50, each showing the robots and guns
/// that the level unlocks or else a gift from the built-in list. When the player has gained levels
/// since the map last ran it plays them one at a time: it scrolls to the next row, grants its gift or
/// announces its unlocks, and moves <see cref="UsrTable.oldLevel"/> on by one, until it meets the
/// player's level; then it saves. More than 3 levels waiting play fast: steady scrolling and no
/// unlocked items panel.
/// </summary>
public sealed partial class LevelMapPanelControl : Behaviour
{
    public delegate void LevelMapPanelControlActions();

    /// <summary>A level gift: the kind and the number of chests or the amount of currency.</summary>
    public readonly record struct LevelMapGift(ItemType type, int count);

    /// <summary>What a gift kind is called, shows and grants.</summary>
    public readonly record struct GiftLook(string picture, string nameKey, ChestType? chest, string eventType);

    /// <summary>Raised whenever the strip moves; the rows test whether they are in view.</summary>
    public static event LevelMapPanelControlActions? onScrolled;

    /// <summary>Pictures the content gives: a design robot's, a design gun's and a resource path's.</summary>
    public static Func<RobotTable, Sprite?>? robotPicture;
    public static Func<GunTable, Sprite?>? gunPicture;
    public static Func<string, Sprite?> resourcePicture = _ => null;

    public GameObject?[] WaitingObjests = [];
    public GameObject? mainContent;
    public LevelMapRowControl? rowControlPrefab;
    public GameObject? gunSpecPanel, robotSpecPanel, cestCurrencySpecPanel;
    public GameObject? upPanelCloseButton, bottomPanel;
    public GameObject? earnedGiftPanel;
    public Image? giftImage;
    public Text? giftNameText, giftCountText;
    public GameObject? unlockedsPanel;
    public RectTransform? content;
    public RectTransform? progressBarBg, progressBar;
    public ScrollRect? scroll;
    public Button? backButton;
    public Text? goldText, creditText;
    public RectTransform? GoldTextTransform, CreditTextTransform;

    public int maxLevel = 50;
    public float rowWidth = 394f;
    public Color emptyRowColor = new(0.3254902f, 0.4156863f, 0.5176471f, 0f);
    public Color activeRowColor = new(0.3254902f, 0.4156863f, 0.5176471f, 1f);

    public readonly List<LevelMapRowControl> rows = new(53);
    public readonly List<LevelMapGift> gifts = new(36);
    public int lastGiftIndex;
    public LevelMapRowControl? firstRow, myLevelRow;
    public bool isRowsReady;
    public bool needWaitObject = true;
    public bool islevelDiffhigh;
    public bool needSave, isFoundRowForAnim;
    public int rowIndexForAnim;
    public float animDelay;
    public int currentCredit, currentGold, newCredit, newGold;
    public int tmp;

    private AudioSource? _audio;

    protected override void Awake()
    {
        _audio = GetComponent<AudioSource>();
        scroll?.OnValueChanged.AddListener(_ => onScrolled?.Invoke());
        var home = SceneManager.ActiveSceneName == "HomeScene";
        upPanelCloseButton?.SetActive(home);
        bottomPanel?.SetActive(!home);
        generateGifts();
    }

    protected override void Start()
    {
        animDelay = -0.5f;
        var t = db?.usrTable;
        islevelDiffhigh = t is not null && t.level - t.oldLevel > 3;
        generateRows();
    }

    protected override void OnEnable()
    {
        VariableFramerateControl.highFrameRateDelay = 2f;
        UsrDbManager.onCreditValuesChanged += OnCreditValuesChanged;
        setCreditValues();
        Invoke(nameof(forceRefresh), 0.1f);
    }

    protected override void OnDisable() => UsrDbManager.onCreditValuesChanged -= OnCreditValuesChanged;

    private static UsrDbManager? db => UsrDbManager.instance;

    /// <summary>The built-in gifts, dealt in this order to the levels that unlock nothing.</summary>
    public void generateGifts()
    {
        gifts.Clear();
        (ItemType type, int count)[] list =
        [
            (ItemType.SILVER, 5000), (ItemType.GOLD, 20), (ItemType.SILVER_CHEST, 1), (ItemType.SILVER, 200000),
            (ItemType.GOLD, 6), (ItemType.SILVER_CHEST, 2), (ItemType.SILVER, 7000), (ItemType.GOLD_CHEST, 2),
            (ItemType.GOLD_CHEST, 1), (ItemType.SILVER, 500000), (ItemType.GOLD, 6), (ItemType.SILVER, 750000),
            (ItemType.SILVER, 7000), (ItemType.GOLD, 500), (ItemType.BRONZE_CHEST, 2), (ItemType.GOLD_CHEST, 3),
            (ItemType.GOLD, 8), (ItemType.GOLD_CHEST, 3), (ItemType.SILVER, 7000), (ItemType.GOLD_CHEST, 3),
            (ItemType.SILVER_CHEST, 3), (ItemType.SILVER, 1000000), (ItemType.GOLD, 8), (ItemType.SILVER, 2000000),
            (ItemType.SILVER, 9000), (ItemType.SILVER, 3000000), (ItemType.GOLD_CHEST, 3), (ItemType.SILVER, 3000000),
            (ItemType.GOLD, 8), (ItemType.SILVER, 5000000), (ItemType.SILVER, 9000), (ItemType.GOLD, 9),
            (ItemType.BRONZE_CHEST, 4), (ItemType.SILVER, 10000), (ItemType.GOLD, 10), (ItemType.GOLD_CHEST, 4),
        ];
        foreach (var (type, count) in list) gifts.Add(new LevelMapGift(type, count));
        lastGiftIndex = 0;
    }

    /// <summary>
    /// The next gift for a row that unlocks nothing, or none. Level 0 is never played (the map plays from
    /// the level after <see cref="UsrTable.oldLevel"/>), so it is dealt nothing: its gift goes on to the
    /// first level that is played, where it is paid.
    /// </summary>
    public LevelMapGift? dealGift(LevelMapRowControl row)
    {
        if (row.level <= 0 || lastGiftIndex >= gifts.Count) return null;
        return gifts[lastGiftIndex++];
    }

    /// <summary>The picture, name key, chest kind and analytics type of a gift kind.</summary>
    public static GiftLook giftLook(ItemType type) => type switch
    {
        ItemType.SILVER_CHEST => new("chests/chest2", "Win Battle Silver Chest", ChestType.WIN_SILVER, "WIN_SILVER"),
        ItemType.BRONZE_CHEST => new("chests/chest1", "Win Battle Bronze Chest", ChestType.WIN_BRONZE, "WIN_BRONZE"),
        ItemType.GOLD_CHEST => new("chests/chest3", "Win Battle Gold Chest", ChestType.WIN_GOLD, "WIN_GOLD"),
        ItemType.PLATIN_CHEST => new("chests/chest4", "Paid Chest Level1", ChestType.PAID_LEVEL1, "PLATIN"),
        ItemType.GOLD => new("golds/gold_002", "GOLD", null, ""),
        ItemType.SILVER => new("silvers/buyCredit0", "SILVER", null, ""),
        _ => new("", "", null, ""),
    };

    /// <summary>A gift's name as its item shows it: the count in the reward colour, then the kind's name.</summary>
    public static string giftItemName(LevelMapGift gift) =>
        "<color=#5feeff>" + LevelMapRowControl.countText(gift) + "</color> " + localised(giftLook(gift.type).nameKey);

    internal static string localised(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    /// <summary>Makes the rows of levels 0 to <see cref="maxLevel"/> and two fillers, and centres the strip on the last level played.</summary>
    public void generateRows()
    {
        if (rowControlPrefab is null || content is null) return;
        var oldLevel = db?.usrTable.oldLevel ?? 0;
        for (var i = 0; i <= maxLevel; i++)
        {
            var row = makeRow(i);
            if (i == Math.Min(oldLevel, maxLevel)) myLevelRow = row;
            if (row.levelImg) row.levelImg!.Sprite = resourcePicture("Ranks/rankAtlas_" + Math.Min(i + 1, 104).ToString(CultureInfo.InvariantCulture));
            if (row.levelText) row.levelText!.Value = i.ToString(CultureInfo.InvariantCulture);
            if (i == 0)
            {
                firstRow = row;
                if (progressBarBg is not null)
                {
                    // The bar runs from the middle of level 0's row, behind the rows' badges.
                    progressBarBg.Transform.SetParent(row.Transform, false);
                    progressBarBg.AnchoredPosition = new Vector2(rowWidth / 2f, progressBarBg.AnchoredPosition.Y);
                    progressBarBg.Transform.SetAsFirstSibling();
                }
            }
            row.init(i, this);
        }
        for (var i = 0; i < 2; i++)
        {
            var filler = makeRow(maxLevel + 1 + i);
            filler.setContentEmpty();
        }
        content.SizeDelta = new Vector2(rowWidth * rows.Count, content.SizeDelta.Y);
        if (myLevelRow is not null) SnapTo(myLevelRow);
        applyProgressbar_2();
        onScrolled?.Invoke();
    }

    private LevelMapRowControl makeRow(int index)
    {
        var row = Instantiate(rowControlPrefab!, content!.Transform);
        row.GameObject.Name = "Level" + index.ToString(CultureInfo.InvariantCulture);
        row.rectTrans = row.GetComponent<RectTransform>();
        if (row.rectTrans is { } r) r.AnchoredPosition = new Vector2(rowWidth * (index + 0.5f), r.AnchoredPosition.Y);
        row.halfRectWidth = rowWidth / 2f;
        row.GameObject.SetActive(true);
        rows.Add(row);
        return row;
    }

    private float ViewportWidth => scroll?.Viewport.Size.X ?? 1280f;

    public void forceRefresh()
    {
        onScrolled?.Invoke();
        if (rows.Count > 0 && myLevelRow is not null) SnapTo(myLevelRow);
    }

    /// <summary>Puts the row of <see cref="UsrTable.oldLevel"/> in the middle of the view.</summary>
    public void SnapTo(LevelMapRowControl target)
    {
        if (content is null) return;
        var oldLevel = Math.Min(db?.usrTable.oldLevel ?? 0, maxLevel);
        var x = ViewportWidth / 2f - rowWidth / 2f - rowWidth * oldLevel;
        content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
        onScrolled?.Invoke();
    }

    /// <summary>Moves the strip towards the row of <paramref name="level"/>; returns the distance left.</summary>
    public float SnapSmoothTo(LevelMapRowControl target, int level)
    {
        if (content is null) return 0f;
        var goal = ViewportWidth / 2f - rowWidth / 2f - rowWidth * level;
        var x = content.AnchoredPosition.X;
        var dt = Time.DeltaTime;
        if (islevelDiffhigh)
        {
            var step = 1500f * dt;
            x = MathF.Abs(goal - x) <= step ? goal : x + MathF.Sign(goal - x) * step;
        }
        else
        {
            x += (goal - x) * MathF.Min(1f, 8f * dt);
        }
        content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
        onScrolled?.Invoke();
        return MathF.Abs(goal - x);
    }

    /// <summary>The bar up to the last level played, and into the next by the level's progress when it is the player's level.</summary>
    public void applyProgressbar_2()
    {
        var t = db?.usrTable;
        var oldLevel = Math.Min(t?.oldLevel ?? 0, maxLevel);
        var width = rowWidth * oldLevel;
        if (t is not null && t.oldLevel == t.level && oldLevel < maxLevel) width += rowWidth / 100f * t.levelProc;
        setBars(width);
    }

    public void applyProgressbar(int level) => setBars(rowWidth * Math.Min(level, maxLevel));

    private void setBars(float width)
    {
        if (progressBarBg is not null) progressBarBg.SizeDelta = new Vector2(rowWidth * maxLevel, progressBarBg.SizeDelta.Y);
        if (progressBar is not null) progressBar.SizeDelta = new Vector2(width, progressBar.SizeDelta.Y);
    }

    public void setCreditValues()
    {
        if (db is not { } d) return;
        currentCredit = newCredit = d.getAvailableCredit();
        currentGold = newGold = d.getAvailableGold();
        write(creditText, currentCredit);
        write(goldText, currentGold);
    }

    public void OnCreditValuesChanged()
    {
        if (db is not { } d) return;
        newCredit = d.getAvailableCredit();
        newGold = d.getAvailableGold();
    }

    private static void write(Text? text, int value)
    {
        // "{0:#,#}" writes nothing for 0: the counter shows 0.
        if (text) text!.Value = value == 0 ? "0" : value.ToString("#,#", CultureInfo.InvariantCulture);
    }

    public void onCloseButtonClick() => GameObject.SetActive(false);

    public void closeEarnedGiftPanel() => earnedGiftPanel?.SetActive(false);

    public void closeUnlockedsPanel() => unlockedsPanel?.SetActive(false);

    public void showContent() => mainContent?.SetActive(true);

    public void hideContent() => mainContent?.SetActive(false);

    /// <summary>Plays the panel's step sound, when it has one.</summary>
    private void playSound()
    {
        if (_audio is { Clip: not null } a) a.Play();
    }
}
