using System.Globalization;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Store;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Cards;

/// <summary>
/// The chest screen: takes one held chest out of the record and reveals it in five steps (gold,
/// boosters, guns, power-ups, robots), each a row of cards whose counters count up. The chest's
/// contents are granted and saved in the same step that removes it, so a game stopped in the middle
/// of the reveal has them already; the reveal shows what was held before.
/// </summary>
public sealed class ChestOpenPanelControl : Behaviour
{
    public const string OpenState = "chestOpenAnim";
    public const string IdleState = "chestIdleAnim";
    public const int LastStep = 4;

    /// <summary>One card as the reveal shows it, its counters taken before the chest was granted.</summary>
    public sealed record CardView(BluePrintType type, int quantity, string name, string picture, int level, int max, int consumed, bool readyToUse, bool readyToUpgrade);

    public Chest? chest;
    public int cardTypeIndex;
    public ChestType lastOpenedChestType;
    public bool hasWatchEarn;
    public bool hasAlreadyWatched;
    public bool isNeedSave;

    public GameObject? openDialogObj;
    public GameObject? weDialogObj;
    public Image? weChestPaintImg;
    public Text? weTitleText;
    public Text? weTitle2Text;
    public Text? dialogTitleText;
    public BluePrintCardControl[] bpCards = [];
    public Text? cardTypeTitleText;
    public Text? cardTypeTutorialText;
    public GameObject? revealObj;
    public Light? listLight;
    public Light? hangarLight;
    public GameObject? canvasObj;
    /// <summary>The lid and base of each chest model, one pair per index (see <see cref="modelIndex"/>).</summary>
    public GameObject[] chestUp = [];
    public GameObject[] chestBottom = [];
    /// <summary>The models' stage (its camera and light inside), shown with the screen, and its animator, played with <see cref="anim"/>.</summary>
    public GameObject? modelStage;
    public Animator? modelAnim;
    public AudioSource? audioSource;
    public AudioClip? chestVibrateSound;
    public AudioClip? chestWhooshSound;
    public AudioClip? chestOpenSound;
    public Animator? anim;
    public SelectChestPanelControl? selectChestPanelControl;

    /// <summary>The cards of each reveal step (1 boosters, 2 guns, 3 power-ups, 4 robots) as the open found them.</summary>
    public readonly List<CardView>[] steps = [new(), new(), new(), new(), new()];

    /// <summary>Pictures by resource path and by design row; the content points them at the game's.</summary>
    public static Func<string, Sprite?> sprite = _ => null;

    public static Func<GunTable, Sprite?> gunSprite = _ => null;

    public static Func<RobotTable, Sprite?> robotSprite = _ => null;

    private bool _showing;

    public bool isShown => GameObject.ActiveSelf;

    /// <summary>Shows the screen, which shows the choice of chest (or opens the only one held).</summary>
    public void show()
    {
        if (GameObject.ActiveSelf) return;
        GameObject.SetActive(true);
    }

    protected override void Awake() => anim ??= GetComponent<Animator>();

    protected override void OnEnable()
    {
        _showing = true;
        modelStage?.SetActive(true);
        if (listLight is not null) listLight.Enabled = true;
        if (hangarLight is not null) hangarLight.Enabled = false;
        canvasObj?.SetActive(false);
        hasAlreadyWatched = false;
        hasWatchEarn = false;
        RewardedAdHelper.OnRewardedVideoSuccess += applyRewardedVideo;
        playIdle();
        weDialogObj?.SetActive(false);
        revealObj?.SetActive(false);
        hideHint();
        // Opened for one chest: that chest is revealed, the choice stays closed.
        if (_openingDirectly) return;
        selectChestPanelControl?.onScreenShown();
    }

    private bool _openingDirectly;

    protected override void OnDisable()
    {
        _showing = false;
        RewardedAdHelper.OnRewardedVideoSuccess -= applyRewardedVideo;
        CancelInvoke();
        if (listLight is not null && hangarLight is not null)
        {
            listLight.Enabled = false;
            hangarLight.Enabled = true;
        }
        canvasObj?.SetActive(true);
        modelStage?.SetActive(false);
        if (isNeedSave)
        {
            isNeedSave = false;
            UsrDbManager.instance?.Save();
        }
    }

    /// <summary>Builds the held row's chest and opens it.</summary>
    public void openHeld(UsrEarnedChestTable row, float startTime)
    {
        chest = ChestManager.createChest(row.type);
        openChest(row, startTime);
    }

    public void openChest(UsrEarnedChestTable earnedChest, float startTime)
    {
        if (UsrDbManager.instance is not { } db || chest is null) return;
        if (!_showing)
        {
            _openingDirectly = true;
            show();
            _openingDirectly = false;
        }
        if (selectChestPanelControl?.content is { } choice) choice.SetActive(false);
        weDialogObj?.SetActive(false);
        revealObj?.SetActive(true);
        LogEventHelper.LogEvent("Chest_Open", new Dictionary<string, object> { ["type"] = eventName(chest.chestType), ["gold"] = chest.gold }, 1f);
        isNeedSave = true;
        if (MetaDataManager.instance?.IsChestTypeAvailForRw(earnedChest.type) == true)
        {
            hasWatchEarn = true;
            lastOpenedChestType = earnedChest.type;
        }
        showModel(chest.chestType);
        db.RemoveChest(earnedChest.id);
        db.addTaskValue(TaskType.OPEN_X_GOLD_CHEST, chest.chestType == ChestType.WIN_GOLD ? 1 : 0, -2);
        db.addTaskValue(TaskType.OPEN_X_CHEST, 1, -2);
        // The reveal shows the counters as they stood; the grant goes into the record with the removal.
        takeViews(chest);
        ChestManager.consumeChest(chest);
        db.saveLocal();
        CsDebug.Log("[ZORBEX] ChestOpenPanelControl-> opened " + chest.chestType + ": gold " + chest.gold.ToString(CultureInfo.InvariantCulture)
            + ", blueprints " + chest.GetBluePrintCount(Chest.CardType.ALL).ToString(CultureInfo.InvariantCulture));
        if (chest.chestType == ChestType.PAID_LEVEL1)
            LogEventHelper.setUserProperty("platinChestCount", db.GetChestQuantityByType(ChestType.PAID_LEVEL1).ToString(CultureInfo.InvariantCulture));
        cardTypeIndex = 0;
        prepareCards(startTime);
        CancelInvoke(nameof(openChestTutorial));
        if (db.usrTable.level <= 9) Invoke(nameof(openChestTutorial), 2.3f);
        VariableFramerateControl.highFrameRateDelay = 2f;
    }

    /// <summary>The figures of every card of the chest, read before it is granted.</summary>
    private void takeViews(Chest c)
    {
        foreach (var s in steps) s.Clear();
        var meta = MetaDataManager.instance;
        foreach (var e in c.equipCards ?? [])
        {
            var name = EquipCard.getName(e.equipCardType);
            steps[1].Add(levelView(ChestManager.getUpgradeTuple(e.equipCardType), e.footprintCount, str(name), "Equipments/" + name));
        }
        foreach (var g in c.gunCards ?? [])
        {
            // A kind the design data has no gun for is left out of the reveal; its blueprints still count.
            if (meta?.GetGunByBluePrintType(g.gunCardType) is not { } gun) continue;
            var per = GunCardsManager.getMaxFootPrintCount(g.gunCardType);
            var claims = GunCardsManager.getBpClainCount(g.gunCardType);
            steps[2].Add(copyView(BluePrintType.GUN, GunCardsManager.getMaxBpPrintCountForBuy(g.gunCardType) - per * claims,
                GunCardsManager.getConsumedFootPrintCount(g.gunCardType) - per * claims, g.footprintCount, gun.displayName, "gun:" + gun.id));
        }
        foreach (var p in c.powerUpCards ?? [])
        {
            var name = PowerUpCard.getName(p.type);
            steps[3].Add(levelView(ChestManager.getUpgradeTuple(p.type), p.footprintCount, str(name), "PowerUps/" + name));
        }
        foreach (var r in c.robotCards ?? [])
        {
            if (meta?.GetRobotByBluePrintType(r.robotCardType) is not { } robot) continue;
            var per = RobotCardsManager.getMaxFootPrintCount(r.robotCardType);
            var claims = RobotCardsManager.getBpClainCount(r.robotCardType);
            steps[4].Add(copyView(BluePrintType.ROBOT, RobotCardsManager.getMaxBpPrintCountForBuy(r.robotCardType) - per * claims,
                RobotCardsManager.getConsumedFootPrintCount(r.robotCardType) - per * claims, r.footprintCount, robot.displayName, "robot:" + robot.id));
        }
    }

    private static CardView levelView(UpgradeTuple t, int q, string name, string picture)
    {
        var reaches = t.collected + q >= t.required;
        return new CardView(BluePrintType.OTHERS, q, name, picture, t.level, t.required, t.collected, reaches && t.level < 1, reaches && t.level >= 1);
    }

    private static CardView copyView(BluePrintType type, int max, int consumed, int q, string name, string picture) =>
        new(type, q, name, picture, 0, max, consumed, consumed + q >= max, false);

    private static readonly (string title, string hint)[] s_stepKeys =
    [
        ("GOLD", "chest_tutorial_gold_dialog"),
        ("BOOSTERS", "chest_tutorial_booster_dialog"),
        ("GUNS", "chest_tutorial_gun_dialog"),
        ("POWER UPS", "chest_tutorial_powerup_dialog"),
        ("ROBOTS", "chest_tutorial_robot_dialog"),
    ];

    /// <summary>Shows the step <see cref="cardTypeIndex"/>; a step with nothing to show passes to the next, and past robots the chest ends.</summary>
    public void prepareCards(float startTime)
    {
        foreach (var v in bpCards) v.GameObject.SetActive(false);
        if (chest is null || cardTypeIndex > LastStep) return;
        var hasGold = cardTypeIndex == 0 && chest.gold > 0;
        var views = cardTypeIndex == 0 ? [] : steps[cardTypeIndex];
        if (!hasGold && views.Count == 0)
        {
            if (cardTypeIndex < LastStep)
            {
                cardTypeIndex++;
                prepareCards(startTime);
            }
            else ClaimButtonClick();
            return;
        }
        var (title, hint) = s_stepKeys[cardTypeIndex];
        if (cardTypeTutorialText) cardTypeTutorialText!.Value = str(hint);
        if (cardTypeTitleText) cardTypeTitleText!.Value = str(title);
        if (hasGold && bpCards.Length > 0)
        {
            var v = bpCards[0];
            v.GameObject.SetActive(true);
            (v.consumedCardCount, v.maxCardCount) = (0, 0);
            v.levelText?.GameObject.SetActive(false);
            v.init(BluePrintType.GOLD, -1, str(chest.tittle), chest.gold);
        }
        for (var i = 0; i < views.Count && i < bpCards.Length; i++) fill(bpCards[i], views[i]);
        play(OpenState, startTime);
    }

    /// <summary>Hides every chest model, then shows the pair of the kind (none for a kind without a model).</summary>
    private void showModel(ChestType type)
    {
        foreach (var o in chestUp) o?.SetActive(false);
        foreach (var o in chestBottom) o?.SetActive(false);
        var i = modelIndex(type);
        if (i < 0) return;
        if (i < chestUp.Length) chestUp[i]?.SetActive(true);
        if (i < chestBottom.Length) chestBottom[i]?.SetActive(true);
    }

    private void play(string state, float startTime)
    {
        anim?.Play(state, 0, startTime);
        modelAnim?.Play(state, 0, startTime);
    }

    private static void fill(BluePrintCardControl v, CardView c)
    {
        v.GameObject.SetActive(true);
        v.level = c.level;
        v.maxCardCount = c.max;
        v.consumedCardCount = c.consumed;
        v.isReadyToUse = c.readyToUse;
        v.isReadyToUpgrade = c.readyToUpgrade;
        if (v.levelText)
        {
            v.levelText!.GameObject.SetActive(c.type == BluePrintType.OTHERS && c.level >= 1);
            v.levelText.Value = str("LEVEL") + " " + c.level.ToString(CultureInfo.InvariantCulture);
        }
        foreach (var g in v.gunImages) g?.GameObject.SetActive(false);
        v.init(c.type, c.quantity, c.name, 0);
        var image = c.type switch { BluePrintType.ROBOT => v.robotImg, BluePrintType.GUN => v.gunImg, _ => v.othersImg };
        if (image is not null && pictureOf(c.picture) is { } s) image.Sprite = s;
    }

    private static Sprite? pictureOf(string picture)
    {
        var meta = MetaDataManager.instance;
        if (picture.StartsWith("gun:", StringComparison.Ordinal))
            return meta?.getGunMetadata(int.Parse(picture[4..], CultureInfo.InvariantCulture)) is { } g ? gunSprite(g) : null;
        if (picture.StartsWith("robot:", StringComparison.Ordinal))
            return meta?.getRobotMetadata(int.Parse(picture[6..], CultureInfo.InvariantCulture)) is { } r ? robotSprite(r) : null;
        return sprite(picture);
    }

    public void continueOpenChest(float startTime)
    {
        cardTypeIndex++;
        prepareCards(startTime);
        VariableFramerateControl.highFrameRateDelay = 2f;
    }

    /// <summary>The claim button: the next step, or after the robots the end of the chest (already granted at its opening).</summary>
    public void ClaimButtonClick()
    {
        if (cardTypeIndex < LastStep)
        {
            continueOpenChest(0.85f);
            return;
        }
        cardTypeIndex = LastStep + 1;
        foreach (var v in bpCards) v.GameObject.SetActive(false);
        hideHint();
        var db = UsrDbManager.instance;
        if ((db?.GetChestQuantity() ?? 0) > 0)
        {
            playIdle();
            revealObj?.SetActive(false);
            selectChestPanelControl?.ShowContent();
        }
        else if (!hasAlreadyWatched && hasWatchEarn && (MetaDataManager.instance?.rewardedVideoForChest ?? 0) > 0
            && RewardedAdHelper.instance?.isRewardedVideoAvailable() == true)
        {
            openWeDialog();
        }
        else
        {
            weDialogObj?.SetActive(false);
            hide();
        }
    }

    public void openWeDialog()
    {
        playIdle();
        revealObj?.SetActive(false);
        chest = ChestManager.createChest(lastOpenedChestType);
        if (chest is null) return;
        if (weTitleText) weTitleText!.Value = str(chest.tittle);
        if (weTitle2Text) weTitle2Text!.Value = "+" + (MetaDataManager.instance?.rewardedVideoForChest ?? 0).ToString(CultureInfo.InvariantCulture);
        if (dialogTitleText) dialogTitleText!.Alignment = MultiLangManager.AlignText(dialogTitleText.Alignment);
        if (weChestPaintImg && spriteOf(lastOpenedChestType) is { } s) weChestPaintImg!.Sprite = s;
        weDialogObj?.SetActive(true);
    }

    public void WatchButtonClick() => ShowRewardedVideo();

    public void ShowRewardedVideo()
    {
        hasAlreadyWatched = true;
        RewardedAdHelper.instance?.ShowRewardedVideo(InstanceId);
    }

    // The covered home comes back while the screen still counts as shown: what the home does as it shows
    // (its widget opens the screen for an only chest held) then does not take the screen for closed.
    private void hide()
    {
        canvasObj?.SetActive(true);
        GameObject.SetActive(false);
    }

    public void cancelButtonClick()
    {
        weDialogObj?.SetActive(false);
        hide();
    }

    public void applyRewardedVideo(int instanceId, string company)
    {
        if (instanceId != InstanceId || UsrDbManager.instance is not { } db) return;
        weDialogObj?.SetActive(false);
        CsDebug.Log("[ZORBEX] ChestOpenPanelControl: Video completed - Offer a reward to the player :" + company);
        hasWatchEarn = false;
        var count = Prefs.GetInt("total_rvc ", 1);
        Prefs.SetInt("total_rvc ", count + 1);
        Prefs.Save();
        LogEventHelper.LogEvent("RwVideo", new Dictionary<string, object>
        {
            ["IsGift"] = "n",
            ["source"] = "reward_chest",
            ["company"] = company,
            ["cpm"] = RewardedAdHelper.instance?.ecpmVal ?? 0f,
        }, 1f);
        LogEventHelper.setUserProperty("total_rvc", count.ToString(CultureInfo.InvariantCulture));
        var n = MetaDataManager.instance?.rewardedVideoForChest ?? 0;
        var t = db.usrTable;
        for (var i = 0; i < n; i++) t.earnedChests.Add(new UsrEarnedChestTable(t.lastChestTableId++, lastOpenedChestType, 1));
        db.saveLocal();
        if (n > 1)
        {
            playIdle();
            selectChestPanelControl?.ShowContent();
        }
        else if (n == 1 && t.earnedChests.Find(c => c.quantity > 0) is { } row) openHeld(row, 0f);
    }

    /// <summary>The open dialog's button: the first held chest.</summary>
    public void openButtonClick()
    {
        openDialogObj?.SetActive(false);
        if (UsrDbManager.instance?.usrTable.earnedChests.Find(c => c.quantity > 0) is { } row) openHeld(row, 0.3f);
    }

    public void openChestDialog()
    {
        playIdle();
        selectChestPanelControl?.ShowContent();
    }

    public void openChestTutorial() => cardTypeTutorialText?.Transform.Parent?.GameObject.SetActive(true);

    private void hideHint()
    {
        CancelInvoke(nameof(openChestTutorial));
        cardTypeTutorialText?.Transform.Parent?.GameObject.SetActive(false);
    }

    private void playIdle() => play(IdleState, 0f);

    public void PlaychestVibrateSound() => play(chestVibrateSound);

    public void PlaychestWhooshSound() => play(chestWhooshSound);

    public void PlaychestOpenSound() => play(chestOpenSound);

    public void OnOpenChestAnimFinished() { }

    private void play(AudioClip? clip)
    {
        if (audioSource is not null && clip is not null) audioSource.PlayOneShot(clip);
    }

    /// <summary>The chest's name for the open event; empty for a kind the screen has no model for.</summary>
    public static string eventName(ChestType t) => t switch
    {
        ChestType.WIN_BRONZE or ChestType.WIN_SILVER or ChestType.WIN_GOLD or ChestType.TASKS_SERIES => t.ToString(),
        >= ChestType.PAID_LEVEL1 and <= ChestType.PAID_LEVEL4 => t.ToString(),
        _ => "",
    };

    /// <summary>The model pair of a chest kind; -1 for a kind the screen has no model for.</summary>
    public static int modelIndex(ChestType t) => t switch
    {
        ChestType.WIN_BRONZE => 0,
        ChestType.WIN_SILVER => 1,
        ChestType.WIN_GOLD => 2,
        >= ChestType.PAID_LEVEL1 and <= ChestType.PAID_LEVEL4 => 3,
        ChestType.TASKS_SERIES => 4,
        _ => -1,
    };

    /// <summary>The picture of a chest kind; none for a kind the screen has no model for.</summary>
    public static string? spritePath(ChestType t) => t switch
    {
        ChestType.WIN_BRONZE => "chests/chest1",
        ChestType.WIN_SILVER => "chests/chest2",
        ChestType.WIN_GOLD => "chests/chest3",
        >= ChestType.PAID_LEVEL1 and <= ChestType.PAID_LEVEL4 => "chests/chest4",
        ChestType.TASKS_SERIES => "chests/chest5",
        _ => null,
    };

    private static Sprite? spriteOf(ChestType t) => spritePath(t) is { } path ? sprite(path) : null;

    /// <summary>The localized text of a key; the key itself where the language has none.</summary>
    internal static string str(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
