/*
 * Runs the opened loot box from the draw to the way home. Start prepares the tables and the store
 * offer, draws the cards and starts startCardAnim, which turns them up and then shows the buttons.
 * From there the player claims, respins or buys, and the flags isRewardsClaimed, isRespun,
 * isPurchased and isBuying decide which presses still count. A claim grants through claimReward
 * and saves at once. A purchase first stores its prizes with LootBoxPrizes.keep, and the Purchaser
 * events report how it ended.
 */
using System.Collections;
using System.Globalization;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Store;

namespace Zorbex.Game.Chests;

/// <summary>
/// The opened loot box: a row of surprise cards and a row of premium cards, each turning up three
/// prizes of which the first is its own. Claiming takes the surprise prizes and uses up the box; one
/// respin per box costs gold; buying the premium cards takes every prize. Each way grants once,
/// however often its button is pressed.
/// </summary>
public sealed partial class LootBoxRewardsPanelControl : Behaviour
{
    public const int RespinPrice = 30;
    public const string Source = "lootbox";
    public const string PremiumCardType = "lootbox_premium";
    public const string CardOpenState = "SupriseCardOpen";
    public const string CardIdleState = "SupriseCardIdle";
    public const string PanelOpenState = "RewardsPanel_open";

    public GameObject? lootBox;
    public GameObject? buttonContainer;
    public GameObject? contineButton;
    public GameObject? claimButton;
    public GameObject? progressPanel;
    public LootBoxSupriseCardControl[] cards = [];
    public LootBoxSupriseCardControl[] premiumCards = [];
    public AudioSource? aSource;
    public AudioClip? whooshClip;
    public Text? priceText;
    public Text? valueText;
    public Button? buyButton;
    public Button? reSpinButton;
    public CanvasGroup? respinCanvasGroup;
    public Animator? anim;
    public StoreManager.StoreOfferCard? card;
    public readonly List<SupriseRewardRandom> supriseRewardRandoms = new();
    public readonly List<SupriseRewardRandom> suprisePremiumRewardRandoms = new();
    /// <summary>
    /// The totals of the weights in the two lists above; a draw takes a number below them, so they
    /// must change together with the lists.
    /// </summary>
    public int sumWeight;
    public int sumPremiumWeight;
    public bool isVipFound;
    /// <summary>
    /// Set once this box has been paid for in scrap, by a claim or by a completed purchase, so that
    /// a claim followed by a purchase takes the 1000 scrap once.
    /// </summary>
    public bool isDecreasedLootCount;
    /// <summary>
    /// How many wheels are turning now; they share one looping sound through this count.
    /// </summary>
    public static int wheelSoundInx;

    /// <summary>The surprise prizes were claimed; a second claim grants nothing.</summary>
    public bool isRewardsClaimed;
    /// <summary>The box was respun; it spins again only once.</summary>
    public bool isRespun;
    /// <summary>The premium cards were bought and granted; a repeated completion grants nothing.</summary>
    public bool isPurchased;
    /// <summary>A purchase is on its way; another press starts no second one.</summary>
    public bool isBuying;
    /// <summary>
    /// Keeps a second press from loading the home scene again.
    /// </summary>
    private bool _leaving;

    /// <summary>Loads a scene in place of this one; tests may watch it.</summary>
    public static Action<string> loadScene = name => Zorbex.Engine.Scenes.SceneManager.LoadScene(name);

    protected override void OnEnable()
    {
        // The events are static, so each subscription needs its match in OnDisable; without it a
        // closed panel would still be called and kept in memory.
        Purchaser.OnPurchaseOperationSuccess += OnPurchaseOperationSuccess;
        Purchaser.OnPurchaseOperationStart += OnPurchaseOperationStart;
        Purchaser.OnPurchaseOperationFailed += OnPurchaseOperationFailed;
    }

    protected override void OnDisable()
    {
        Purchaser.OnPurchaseOperationSuccess -= OnPurchaseOperationSuccess;
        Purchaser.OnPurchaseOperationStart -= OnPurchaseOperationStart;
        Purchaser.OnPurchaseOperationFailed -= OnPurchaseOperationFailed;
    }

    protected override void Start()
    {
        // Without metadata the respin button is shown.
        reSpinButton?.GameObject.SetActive(MetaDataManager.instance?.loot_respin ?? true);
        anim = GetComponent<Animator>();
        // Must come before drawAllCards, which hands this panel to the cards: a draw from
        // unprepared tables would fail.
        prepareSupriseRewardPosibilies();
        var bought = UsrDbManager.instance?.usrTable.boughtPremiumLootCount ?? 0;
        card = new StoreManager.StoreOfferCard
        {
            type = PremiumCardType,
            price_sku = premiumSkuFor(bought),
            pack_discount = 0,
            original_count = 15,
            bonus_count = 0,
            isBestPrice = true,
        };
        initForPurchase();
        // The count is static and outlives the scene. One left above 0 would keep StartWheelSound
        // from starting the sound here.
        wheelSoundInx = 0;
        buttonContainer?.SetActive(false);
        lootBox?.SetActive(false);
        drawAllCards();
        StartCoroutine(startCardAnim());
    }

    /// <summary>
    /// Draws new prizes for both rows, at the start and after a respin. The shown worth sums the
    /// premium cards alone, so it has to be rebuilt with each draw.
    /// </summary>
    private void drawAllCards()
    {
        foreach (var c in cards) c.prepareRewards(this);
        var total = 0;
        foreach (var c in premiumCards)
        {
            c.prepareRewards(this);
            total += c.value;
        }
        if (valueText) valueText!.Value = str("premiumLootCardVal").Replace("{0}", total.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public IEnumerator startCardAnim()
    {
        // The cards open one after another, surprise row first. With six cards in all the buttons
        // appear after about 5.3 seconds: 0.5, then six times 0.3, then 3.
        yield return new WaitForSeconds(0.5f);
        foreach (var c in cards)
        {
            yield return new WaitForSeconds(0.3f);
            c.anim?.Play(CardOpenState);
        }
        foreach (var c in premiumCards)
        {
            yield return new WaitForSeconds(0.3f);
            c.anim?.Play(CardOpenState);
        }
        yield return new WaitForSeconds(3f);
        buttonContainer?.SetActive(true);
    }

    public void StartWheelSound()
    {
        // The first wheel starts the sound and the last one to stop ends it: with three wheels the
        // count goes up to 3, and the sound stops when it is back at 0.
        if (wheelSoundInx == 0) aSource?.Play();
        wheelSoundInx++;
    }

    public void StopWheelSound()
    {
        // A stop without a start is ignored; a negative count would keep the next wheel from
        // starting the sound.
        if (wheelSoundInx <= 0) return;
        wheelSoundInx--;
        if (wheelSoundInx == 0) aSource?.Stop();
    }

    public void playWhooshClip()
    {
        if (aSource is not null && whooshClip is not null) aSource.PlayOneShot(whooshClip);
    }

    // ---- Claim ----------------------------------------------------------------------------------

    public void claimButtonClik()
    {
        if (isRewardsClaimed || isPurchased) return;
        claimRewards();
        reSpinButton?.GameObject.SetActive(false);
        claimButton?.SetActive(false);
    }

    /// <summary>
    /// Grants the first prize of each surprise card and uses up the box. Without a record it
    /// returns before setting the flag, so a later call can still claim.
    /// </summary>
    public void claimRewards()
    {
        if (isRewardsClaimed || isPurchased || UsrDbManager.instance is not { } db) return;
        // Set before the grants, so a call that comes in while they run grants nothing more.
        isRewardsClaimed = true;
        decreaseLootCount();
        foreach (var c in cards)
        {
            claimReward(c.supriseRewards[0]);
            c.checkImage?.SetActive(true);
            c.isClaimed = true;
        }
        // One save after both the scrap and the prizes have changed, so the record holds them
        // together.
        db.Save();
        LogEventHelper.LogEvent("lootbox_opened", new Dictionary<string, object> { ["action"] = "claim" }, 1f);
        // The continue button appears once the message is closed, or right away when there is no
        // dialog.
        showMessage(str("lootboxRewardClaimDesc"), () => contineButton?.SetActive(true));
    }

    /// <summary>Uses up the box once: 1000 scrap fewer (never below 0), one more opened box today and in all.</summary>
    public void decreaseLootCount()
    {
        if (isDecreasedLootCount || UsrDbManager.instance is not { } db) return;
        isDecreasedLootCount = true;
        var u = db.usrTable;
        u.lootCount = Math.Max(u.lootCount - LootBoxFillingPanelControl.ScrapPerBox, 0);
        u.openedLootBoxCount++;
        u.openedDailyLootBoxCount++;
    }

    /// <summary>Grants one prize and names its kind for analytics (empty for a kind it does not know); the caller saves.</summary>
    public static string claimReward(SupriseReward reward)
    {
        // LootBoxPrizes.grantPending uses this method too, so a kind added here works for claims
        // and purchases alike. The returned name goes into the purchase's analytics.
        if (UsrDbManager.instance is not { } db) return "";
        var meta = MetaDataManager.instance;
        switch (reward.type)
        {
            case RewardType.SILVER:
                db.setEarnedCredit(reward.amount, Source);
                return "SILVER";
            case RewardType.GOLD:
                db.setEarnedGold(reward.amount, Source);
                return "GOLD";
            case RewardType.SILVER_CHEST:
                addChest(db.usrTable, ChestType.WIN_SILVER, reward.amount, "WIN_SILVER");
                return "SILVER_CHEST";
            case RewardType.BRONZE_CHEST:
                addChest(db.usrTable, ChestType.WIN_BRONZE, reward.amount, "WIN_BRONZE");
                return "BRONZE_CHEST";
            case RewardType.GOLD_CHEST:
                addChest(db.usrTable, ChestType.WIN_GOLD, reward.amount, "WIN_GOLD");
                return "GOLD_CHEST";
            case RewardType.PLATIN_CHEST:
                // The platinum prize is stored as a PAID_LEVEL1 chest, while analytics calls it
                // PLATIN.
                addChest(db.usrTable, ChestType.PAID_LEVEL1, reward.amount, "PLATIN");
                return "PLATIN_CHEST";
            case RewardType.POWERUP_BP:
                // The id is the number chooseItems drew, from 0 to 8, cast straight to the card
                // kind. Boosters do the same with 0 to 7, so the draw ranges and the enums must
                // agree.
                PowerUpCardsManager.incrementConsumedFootPrintCount((PowerUpCardType)reward.id, reward.amount, Source);
                return "POWERUP_BP";
            case RewardType.BOOSTER_BP:
                EquipCardsManager.incrementConsumedFootPrintCount((EquipCardType)reward.id, reward.amount, Source);
                return "BOOSTER_BP";
            case RewardType.GUN_BP:
                // Guns and robots carry a design id that metadata turns into a card kind. If the
                // design is not found nothing is granted, though the name is still returned.
                if (meta?.getGunMetadata(reward.id) is { } gun) GunCardsManager.incrementConsumedFootPrintCount(gun.gunCardType, reward.amount, Source);
                return "GUN_BP";
            case RewardType.ROBOT_BP:
                if (meta?.getRobotMetadata(reward.id) is { } robot) RobotCardsManager.incrementConsumedFootPrintCount(robot.robotCardType, reward.amount, Source);
                return "ROBOT_BP";
            case RewardType.PREMIUM:
                // The amount is in days. Until the network clock is synced they wait in the
                // record.
                LootBoxPrizes.addPremiumDays(db.usrTable, reward.amount);
                return "PREMIUM";
            default:
                return "";
        }
    }

    private static void addChest(UsrTable u, ChestType type, int quantity, string eventType)
    {
        // One row holds the whole quantity and takes the counter's value before it rises: at 12,
        // three chests become row 12 with quantity 3, and the counter moves to 13.
        u.earnedChests.Add(new UsrEarnedChestTable(u.lastChestTableId++, type, quantity));
        LogEventHelper.LogEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = eventType, ["from"] = Source }, 1f);
    }

    // ---- Respin ---------------------------------------------------------------------------------

    public void respinButtonClick()
    {
        // A respin has to come before the claim or purchase, since it replaces the prizes those
        // would grant.
        if (isRespun || isRewardsClaimed || isPurchased || UsrDbManager.instance is not { } db) return;
        // Exactly 30 gold is enough. With less, the message shows and isRespun stays false, so the
        // player can try again.
        if (db.getAvailableGoldSecure() < RespinPrice)
        {
            showMessage(str("notenoughgold"), null);
            return;
        }
        isRespun = true;
        db.spendGold(RespinPrice, "respin");
        // The payment is saved before the new cards are drawn, so leaving during the animation
        // does not bring the gold back.
        db.Save();
        // Hidden until startCardAnim has turned up the new cards.
        buttonContainer?.SetActive(false);
        if (respinCanvasGroup)
        {
            respinCanvasGroup!.Interactable = false;
            respinCanvasGroup.Alpha = 0.25f;
        }
        anim?.Play(PanelOpenState);
        if (reSpinButton) reSpinButton!.Interactable = false;
        // Time 0 restarts the idle state from its beginning, turning the cards back before the new
        // prizes are drawn.
        foreach (var c in cards.Concat(premiumCards)) c.anim?.Play(CardIdleState, 0, 0f);
        drawAllCards();
        StartCoroutine(startCardAnim());
        LogEventHelper.LogEvent("lootbox_opened", new Dictionary<string, object> { ["action"] = "respin" }, 1f);
    }

    // ---- Premium purchase -----------------------------------------------------------------------

    /// <summary>The premium cards' price from the store; "--" and no buying while the store has no such product.</summary>
    public void initForPurchase()
    {
        // Product ids of three characters or fewer count as no product, and price and button stay
        // as they are.
        if (card is null || card.price_sku.Length <= 3) return;
        var product = Purchaser.GetProduct(card.price_sku);
        if (priceText) priceText!.Value = product?.localizedPriceString is { Length: > 0 } price ? price : "--";
        // False both for an unknown product and for one the store cannot sell now.
        if (buyButton) buyButton!.Interactable = product is { availableToPurchase: true };
    }

    public void OnBuyButtonClick()
    {
        // isBuying holds off a second press until the store answers; a failure clears it, while
        // success sets isPurchased, which blocks buying for good.
        if (card is null || isPurchased || isBuying || UsrDbManager.instance is not { } db) return;
        isBuying = true;
        // The prizes go with the purchase: its completion grants them even if this panel is gone by then.
        var prizes = cards.Where(c => !c.isClaimed).Select(c => prize(c, false)).Concat(premiumCards.Select(c => prize(c, true)));
        // Kept before Buy, so the prizes are in the record whenever the completion arrives. The
        // last argument says whether the purchase still has to use up the box: false after a
        // claim, which has already taken the scrap.
        LootBoxPrizes.keep(db, prizes, !isDecreasedLootCount);
        Purchaser.Buy(card, Source, InstanceId);
    }

    private void OnPurchaseOperationStart(Purchaser.Product product, int requestedInstanceId) => progressPanel?.SetActive(true);

    private void OnPurchaseOperationFailed(Purchaser.Product product, int requestedInstanceId)
    {
        // The progress panel closes on a failure of whichever purchase, but isBuying is cleared
        // only for the one this panel started.
        progressPanel?.SetActive(false);
        if (requestedInstanceId == InstanceId) isBuying = false;
    }

    private static UsrLootPrizeTable prize(LootBoxSupriseCardControl c, bool premium)
    {
        // Only the first of the card's prizes is its own. The card's value is recorded for premium
        // cards and is 0 for surprise cards.
        var r = c.supriseRewards[0];
        return new UsrLootPrizeTable((int)r.type, r.id, r.amount, premium ? c.value : 0, premium);
    }

    public void OnPurchaseOperationSuccess(Purchaser.Product product, int requestedInstanceId)
    {
        // Only this panel's own purchase; the store's grant of it has given the kept prizes already.
        if (requestedInstanceId != InstanceId || product.isRestored || isPurchased || UsrDbManager.instance is not { } db) return;
        // The flags are set before the grant, so a repeated completion stops at the check above
        // and the claim and respin buttons do nothing from here on.
        isPurchased = true;
        isBuying = false;
        // The box counts as used from here, so decreaseLootCount takes no more scrap for it.
        isDecreasedLootCount = true;
        progressPanel?.SetActive(false);
        // A store that granted nothing of the kind leaves the kept prizes to this panel.
        if (LootBoxPrizes.grantPending(db)) db.Save();
        foreach (var c in cards.Concat(premiumCards)) c.isClaimed = true;
        // After a purchase nothing is left to do on this panel, so closing the message leads
        // straight home.
        showMessage(str("lootboxRewardClaimDesc"), OnContinueButtonClick);
    }

    public void OnContinueButtonClick()
    {
        if (_leaving) return;
        _leaving = true;
        loadScene(LootBoxFillingPanelControl.HomeLoadingSceneName);
    }

    /// <summary>
    /// Runs the follow-up when the dialog closes, or at once when there is no dialog, so the player
    /// is not left without a way on.
    /// </summary>
    private static void showMessage(string text, Action? closed)
    {
        if (MessageDialog.instance is { } dialog) dialog.show(text, MessageDialog.Type.MESSAGE, _ => closed?.Invoke());
        else closed?.Invoke();
    }

    /// <summary>The localized text of a key; the key itself where the language has none.</summary>
    internal static string str(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
