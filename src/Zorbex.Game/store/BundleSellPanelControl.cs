using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Store;

/// <summary>
/// The home's seller of the personalised bundle: takes the offer kept under "localOfferedBundle" or
/// asks the rules for one, shows it when its time comes (at once, after a lost match of this run, or
/// 72 hours later) as a popup with a reminder that counts down, and sells it for real money. The
/// bundle being bought is kept in the record, so its grant does not depend on this panel living.
/// </summary>
public sealed class BundleSellPanelControl : Behaviour
{
    public const float PopupDelaySeconds = 2f;
    public const float PopupRetrySeconds = 1f;
    public const float CountdownRefreshSeconds = 0.25f;
    public const int ShowLaterHours = 72;

    /// <summary>The menu tutorial runs up to this step of the record's <c>tutorialLevel</c>.</summary>
    public const int MenuTutorialLastLevel = 20;

    /// <summary>True until the panel's first start in this run.</summary>
    public static bool isFirstStart = true;

    /// <summary>The network clock's local time (its fixed early date until synced).</summary>
    public static Func<DateTime> now = () => NistDate.inst?.Now ?? NistDate.FixedDate;

    /// <summary>Offers are decided on the network clock only: before it is synced the panel waits.</summary>
    public static Func<bool> clockSynced = () => NistDate.inst is { isSynced: true };

    public Button? buyButton;
    public GameObject? content;
    public GameObject? robotPanel;
    public GameObject? plusObj;
    public GameObject? bundleRemindButton;
    public GameObject? hangarPanel;
    public GameObject? missionListDialogPanel;
    public GameObject? tournamentChangePanel;
    public GameObject? feedbackRepliesPanel;
    public Image? robotImg;
    public Image?[] gunImgs = [];
    public Text? titleText;
    public Text? descText;
    public Text? robotNameText;
    public Text? chestCountText;
    public Text? goldCountText;
    public Text? priceText;
    public Text? oldPriceText;
    public GameObject? oldPriceObj;
    public Text? remindTitleText;
    public Text? remindDurationText;
    /// <summary>The popup's own countdown, beside the price.</summary>
    public Text? endsInText;
    public RectTransform? oldPriceStrike;

    /// <summary>Pictures of the offered robot and its guns (drawn by the content).</summary>
    public Func<RobotTable, Sprite?>? robotSprite;
    public Func<GunTable, Sprite?>? gunSprite;

    /// <summary>The price shown struck through beside the real one, as a multiple of it (design data).</summary>
    public float oldPriceFactor = 3f;

    public RobotTable? offeredRobot;
    public OfferBundlePromotionOfferSuggestionInfo? currentSellBundle;
    public long bundleTimeOut;
    public float delay;

    private bool _started;
    private string _layoutPriceText = "";

    protected override void Awake()
    {
        _layoutPriceText = priceText?.Value ?? "";
    }

    protected override void OnEnable()
    {
        Purchaser.OnPurchaseOperationStart += onPurchaseStart;
        Purchaser.OnPurchaseOperationSuccess += onPurchaseSuccess;
        Purchaser.OnPurchaseOperationFailed += onPurchaseFailed;
        BundleOfferGrant.onGranted += onGrantedElsewhere;
        MultiLangManager.OnLanguageChanged += onLanguageChanged;
    }

    protected override void OnDisable()
    {
        Purchaser.OnPurchaseOperationStart -= onPurchaseStart;
        Purchaser.OnPurchaseOperationSuccess -= onPurchaseSuccess;
        Purchaser.OnPurchaseOperationFailed -= onPurchaseFailed;
        BundleOfferGrant.onGranted -= onGrantedElsewhere;
        MultiLangManager.OnLanguageChanged -= onLanguageChanged;
    }

    // The texts are written in code: a language chosen in the settings writes them again.
    private void onLanguageChanged()
    {
        if (currentSellBundle is { } offer) writeTexts(offer);
    }

    /// <summary>
    /// The home start-up's bundle step, once per visit of the home: the stored offer or a new one,
    /// prepared and decided. Waits for the network clock.
    /// </summary>
    public void init()
    {
        if (_started) return;
        if (!clockSynced())
        {
            if (!IsInvoking(nameof(init))) Invoke(nameof(init), 1f);
            return;
        }
        _started = true;
        bundleRemindButton?.SetActive(false);
        // Not over the menu tutorial: its steps wait for taps the popup would cover. Decided at a later visit.
        if (UsrDbManager.instance?.usrTable.tutorialLevel <= MenuTutorialLastLevel) return;
        var offer = loadOfferedBundle();
        if (offer is null || (isFirstStart && !offer.isShown && offer.posTime == OfferBundlePOSTime.AFTER_FIRST_LOOSE))
        {
            var suggested = suggestOfferedBundle();
            if (suggested is null)
            {
                isFirstStart = false;
                return;
            }
            offer = suggested;
            saveOfferedBundle(offer);
        }
        prepareBundle(offer);
        decideOfferBundle(offer);
        isFirstStart = false;
    }

    /// <summary>Decides again as a new visit of the home would (the demo's record changes in memory).</summary>
    internal void initAgain()
    {
        _started = false;
        init();
    }

    // ---- The stored offer --------------------------------------------------------------------

    public OfferBundlePromotionOfferSuggestionInfo? loadOfferedBundle()
    {
        var json = Prefs.GetString(BundleOfferGrant.OfferedBundleKey, "");
        if (json.Length == 0) return null;
        try
        {
            return JsonRecord.FromJson<OfferBundlePromotionOfferSuggestionInfo>(json);
        }
        catch (FormatException e)
        {
            CsDebug.LogError("[ZORBEX] BundleSellPanelControl-> the stored offer cannot be read; it is dropped: " + e.Message);
            deleteOfferedBundle();
            return null;
        }
    }

    public void saveOfferedBundle(OfferBundlePromotionOfferSuggestionInfo? offer)
    {
        if (offer is null) return;
        Prefs.SetString(BundleOfferGrant.OfferedBundleKey, JsonRecord.ToJson(offer));
        Prefs.Save();
    }

    public void deleteOfferedBundle()
    {
        Prefs.SetString(BundleOfferGrant.OfferedBundleKey, "");
        Prefs.Save();
    }

    /// <summary>A new offer from the rules for the player's record as it is now, or none.</summary>
    public OfferBundlePromotionOfferSuggestionInfo? suggestOfferedBundle()
    {
        if (UsrDbManager.instance is not { } db) return null;
        var u = db.usrTable;
        var t = now();
        // The hours since the first start are the rules' first measure: a record that does not know its
        // first run yet starts counting now (kept 6 days ahead, as the record keeps it).
        if (u.firstRunDate == 0) u.firstRunDate = t.AddDays(6).Ticks;
        var iaps = u.iapList.ToArray();
        var spent = 0f;
        foreach (var i in iaps) spent += i.price;
        u.prevOfferHourDiff = hoursSince(u.lastOfferBundleTime, t);
        var pos = new OfferBundleUserPOSData
        {
            buyedGold = u.ist_buyedGold,
            earnedGold = u.ist_earnedGold,
            usedGold = u.ist_usedGold,
            installHourDiff = hoursSince(GLUtils.GetFirstStartTime(), t),
            last5MatchHour = u.last5BattleHours,
            prevIAPS = iaps,
            totalIAPSpend = spent,
            prevOfferCount = u.prevOfferCount,
            prevOfferHourDiff = u.prevOfferHourDiff,
            totalPlayCount = u.totalPlayCount,
            totalWinCount = u.totalWinCount,
            totalLooseCount = u.totalPlayCount - u.totalWinCount,
        };
        var offer = OfferBundlePromotionOfferSuggestionManager.isThereAPromoOfferSuggestion(pos);
        if (offer is null) return null;
        offer.isShown = false;
        offer.showTime = offer.posTime == OfferBundlePOSTime.NOTIF_72_HOURS_LATER ? t.AddHours(ShowLaterHours).Ticks : 0;
        return offer;
    }

    private static int hoursSince(long ticks, DateTime t) => (int)(t - new DateTime(ticks)).TotalHours;

    /// <summary>
    /// A bundle a push message grants (its value the price tier): stored as an offer already shown,
    /// open for 24 hours from now, which the next start of the home takes up. A tier outside the
    /// known ones is ignored.
    /// </summary>
    public static void storePushedOffer(string tierText)
    {
        if (!int.TryParse(tierText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) || !Enum.IsDefined((OfferBundleIAPBundle)p)) return;
        var offer = new OfferBundlePromotionOfferSuggestionInfo(0, true, p * 1000 + 1000, p + 2, 24, (OfferBundleIAPBundle)p, OfferBundlePOSTime.ASAP)
        {
            isShown = true,
            availTime = now().AddHours(24).Ticks,
        };
        Prefs.SetString(BundleOfferGrant.OfferedBundleKey, JsonRecord.ToJson(offer));
        Prefs.Save();
    }

    // ---- Preparation and decision ------------------------------------------------------------

    public void prepareBundle(OfferBundlePromotionOfferSuggestionInfo offer)
    {
        currentSellBundle = offer;
        offeredRobot = getOfferedRobot();
        writeTexts(offer);
        if (offeredRobot is { } robot)
        {
            robotPanel?.SetActive(true);
            plusObj?.SetActive(true);
            if (robotImg) robotImg!.Sprite = robotSprite?.Invoke(robot);
            var guns = robot.defaultGuns ?? [];
            for (var i = 0; i < gunImgs.Length; i++)
            {
                if (gunImgs[i] is not { } img) continue;
                var gun = i < guns.Length ? guns[i] : null;
                img.GameObject.SetActive(gun is not null);
                if (gun is not null) img.Sprite = gunSprite?.Invoke(gun);
            }
        }
        else
        {
            robotPanel?.SetActive(false);
            plusObj?.SetActive(false);
        }
        initPurchase(offer);
    }

    private void writeTexts(OfferBundlePromotionOfferSuggestionInfo offer)
    {
        var title = localizedOr(offer.title);
        if (remindTitleText) remindTitleText!.Value = title;
        if (titleText) titleText!.Value = title;
        var desc = offer.desc == OfferBundlePromotionOfferSuggestionInfo.DefaultDesc ? "<color=#00BBFF>" + localizedOr("{0} Hours Offer") + "</color>" : offer.desc;
        if (descText) descText!.Value = formatOr(desc, offer.offerDurationAsHour);
        if (chestCountText) chestCountText!.Value = "<color=#00BBFF>" + offer.platinChestCount.ToString(CultureInfo.InvariantCulture) + "x</color> " + localizedOr("Platin Chest");
        if (goldCountText) goldCountText!.Value = string.Format(CultureInfo.CurrentCulture, "{0:#,#}", offer.goldCount);
        if (robotNameText && offeredRobot is { } robot) robotNameText!.Value = robot.displayName;
    }

    // A stored description is outside text: one that is no valid format shows as it is.
    private static string formatOr(string format, int hours)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, hours);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>The text of the key in the player's language; the text itself where it is no key.</summary>
    private static string localizedOr(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    public RobotTable? getOfferedRobot() =>
        currentSellBundle is { } offer && UsrDbManager.instance is { } db ? BundleOfferGrant.getOfferedRobot(db, offer) : null;

    public void initPurchase(OfferBundlePromotionOfferSuggestionInfo offer)
    {
        var product = Purchaser.GetProduct(offer.getSkuId());
        if (buyButton) buyButton!.Interactable = product is { availableToPurchase: true };
        if (product is not { availableToPurchase: true })
        {
            if (priceText) priceText!.Value = _layoutPriceText;
            oldPriceObj?.SetActive(false);
            return;
        }
        if (priceText) priceText!.Value = MultiLangManager.getMultiStr("BUY") + " " + product.localizedPriceString;
        if (oldPriceText) oldPriceText!.Value = formatPrice(product.localizedPrice * (decimal)oldPriceFactor, product.isoCurrencyCode);
        oldPriceObj?.SetActive(oldPriceFactor > 1f);
        if (oldPriceStrike is { } strike && oldPriceText is { } old) strike.SizeDelta = new System.Numerics.Vector2(old.PreferredWidth + 12f, strike.SizeDelta.Y);
    }

    /// <summary>A price in the store's currency, by its ISO code (the price text's first letter says nothing of it).</summary>
    public static string formatPrice(decimal value, string isoCode)
    {
        var amount = value.ToString("0.00", CultureInfo.InvariantCulture);
        return isoCode switch
        {
            "USD" => "$" + amount,
            "" => amount,
            _ => isoCode + " " + amount,
        };
    }

    public void decideOfferBundle(OfferBundlePromotionOfferSuggestionInfo offer)
    {
        bundleTimeOut = offer.availTime;
        var t = now();
        if (offer.isShown)
        {
            if (t.Ticks <= offer.availTime)
            {
                bundleRemindButton?.SetActive(true);
                return;
            }
            deleteOfferedBundle();
            bundleRemindButton?.SetActive(false);
            return;
        }
        var waits = offer.posTime switch
        {
            OfferBundlePOSTime.ASAP => false,
            OfferBundlePOSTime.AFTER_FIRST_LOOSE => !(SessionManager.sessionTotalPlayCount > 0 && !SessionManager.lastMatchIsVictory),
            OfferBundlePOSTime.NOTIF_72_HOURS_LATER => t.Ticks < offer.showTime,
            _ => true,
        };
        if (waits) return;
        offer.isShown = true;
        offer.availTime = t.AddHours(offer.offerDurationAsHour).Ticks;
        bundleTimeOut = offer.availTime;
        saveOfferedBundle(offer);
        if (UsrDbManager.instance is { } db)
        {
            db.usrTable.prevOfferCount++;
            db.usrTable.lastOfferBundleTime = t.Ticks;
            db.saveLocal();
        }
        offerBundle();
    }

    public void offerBundle()
    {
        Invoke(nameof(show), PopupDelaySeconds);
        bundleRemindButton?.SetActive(true);
        if (currentSellBundle is not { } offer) return;
        var u = UsrDbManager.instance?.usrTable;
        var spent = 0f;
        foreach (var i in u?.iapList ?? []) spent += i.price;
        LogEventHelper.LogEvent("bundleOffered", new Dictionary<string, object>
        {
            ["sku"] = offer.getSkuId(),
            ["goldcount"] = offer.goldCount,
            ["chestcount"] = offer.platinChestCount,
            ["tracker"] = offer.tracktxt,
            ["robotId"] = offeredRobot?.id ?? -1,
            ["stat_installHourDiff"] = hoursSince(GLUtils.GetFirstStartTime(), now()),
            ["stat_prevOfferCount"] = u?.prevOfferCount ?? 0,
            ["stat_prevOfferHourDiff"] = u?.prevOfferHourDiff ?? 0,
            ["stat_iapCount"] = u?.iapList.Count ?? 0,
            ["stat_iapSpends"] = spent,
            ["stat_last5BattleHours"] = string.Join(",", (u?.last5BattleHours ?? []).Select(h => h.ToString(CultureInfo.InvariantCulture))),
            ["PosTime"] = (int)offer.posTime,
        }, 1f);
    }

    /// <summary>Opens the popup, or tries again in a second while another panel of the home holds it back.</summary>
    public void show()
    {
        if (missionListDialogPanel is { ActiveInHierarchy: true } || tournamentChangePanel is { ActiveInHierarchy: true } || feedbackRepliesPanel is { ActiveInHierarchy: true })
        {
            Invoke(nameof(show), PopupRetrySeconds);
            return;
        }
        if (currentSellBundle is null) return;
        content?.SetActive(true);
    }

    /// <summary>The popup's close button.</summary>
    public void close() => content?.SetActive(false);

    public void showHangar()
    {
        hangarPanel?.SetActive(true);
        content?.SetActive(false);
    }

    protected override void Update()
    {
        if (bundleRemindButton is not { ActiveSelf: true }) return;
        delay += Time.DeltaTime;
        if (delay < CountdownRefreshSeconds) return;
        delay = 0f;
        var remaining = new DateTime(bundleTimeOut) - now();
        if (remaining < TimeSpan.Zero)
        {
            bundleRemindButton.SetActive(false);
            content?.SetActive(false);
            return;
        }
        var left = GLUtils.getLongTimeStr(remaining);
        if (remindDurationText) remindDurationText!.Value = left;
        if (endsInText) endsInText!.Value = left;
    }

    // ---- Purchase ----------------------------------------------------------------------------

    public void purchaseProduct()
    {
        if (currentSellBundle is not { } offer || UsrDbManager.instance is not { } db) return;
        BundleOfferGrant.startPending(db, offer, offeredRobot, InstanceId);
        Purchaser.Buy(offer.getSkuId(), InstanceId);
    }

    private void onPurchaseStart(Purchaser.Product product, int requestedInstanceId)
    {
        if (buyButton) buyButton!.Interactable = false;
    }

    private void onPurchaseFailed(Purchaser.Product product, int requestedInstanceId)
    {
        // The bundle stays pending: a payment the provider still completes is granted then.
        if (currentSellBundle is { } offer) initPurchase(offer);
    }

    /// <summary>Acts only on the completion of the purchase this panel (or the home's earlier one in this run) asked for.</summary>
    private void onPurchaseSuccess(Purchaser.Product product, int requestedInstanceId)
    {
        var pending = UsrDbManager.instance?.usrTable.pendingBundle;
        if (pending is null || pending.requesterId != requestedInstanceId || product.isRestored)
        {
            if (currentSellBundle is { } offer) initPurchase(offer);
            return;
        }
        applyPurchase(product);
    }

    /// <summary>Grants the pending bundle when the product is its, then closes the offer.</summary>
    public void applyPurchase(Purchaser.Product? product)
    {
        if (product is null || UsrDbManager.instance is not { } db || !BundleOfferGrant.grantPending(db, product)) return;
        afterGrant();
        hangarPanel?.SetActive(false);
        Invoke(nameof(showHangar), 0.1f);
    }

    // Granted by the purchase road while this panel was showing the offer: it is over here too.
    private void onGrantedElsewhere()
    {
        if (currentSellBundle is null) return;
        afterGrant();
        content?.SetActive(false);
    }

    private void afterGrant()
    {
        if (buyButton) buyButton!.Interactable = false;
        bundleRemindButton?.SetActive(false);
        currentSellBundle = null;
        offeredRobot = null;
    }
}
