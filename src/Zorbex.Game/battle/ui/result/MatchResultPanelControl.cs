using Zorbex.Game.Cards;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;
using Zorbex.Game.Store;

namespace Zorbex.Game.Battle.Ui.Result;

/// <summary>
/// The end-of-match screen: it credits the match's earnings and level progress once, offers the
/// event, video and premium bonuses, and leads to the loot or the home scene. Its display is in the
/// partial files beside it.
/// </summary>
public sealed partial class MatchResultPanelControl : Behaviour
{
    public const string LootSceneName = "LootScene";
    public const string HomeLoadingSceneName = "HomeLoadingScene";
    public const string RateUsAddress = "https://zorbex.example/store";
    public static readonly string[] PremiumProducts = ["premium_001", "premium_002"];

    public EventTable? activeEvent;
    public bool eventEarningsApplied;
    public bool isAdWatched;
    public float videoBonus;
    public float videoGoldBonus;

    public GameObject? lootPanel;
    public GameObject? videoButton;
    public GameObject? videoLogo;
    public GameObject? premiumLogo;
    public GameObject? teamStatsPanel;
    public GameObject? leaderboardPanel;
    public GameObject? premiumDialog;
    /// <summary>The premium dialog the panel's PREMIUM button opens; its purchases are the panel's.</summary>
    public PremiumSellPanelControl? premiumSellPanel;
    public GameObject? feedbackPanel;
    public GameObject? UnlockedItemsPanel;
    public GameObject? watchEarnPanel;

    /// <summary>The animator's state last played (the scene's panels follow it).</summary>
    public string animState = "";

    /// <summary>The next scene, once loaded by <see cref="closeClick"/>.</summary>
    public string? loadedScene;

    private readonly HashSet<string> _grantedTransactions = new(StringComparer.Ordinal);
    private bool _started;

    /// <summary>Loads the next scene; tests watch it.</summary>
    public static Action<string> loadScene = SceneManager.LoadScene;

    /// <summary>The random draw of the video offer, 0..100 inclusive.</summary>
    public GameRandom random = GameRandom.Shared;

    private static SessionManager? session => SessionManager.instance;
    private static UsrDbManager? db => UsrDbManager.instance;

    protected override void OnEnable()
    {
        RewardedAdHelper.OnRewardedVideoSuccess += applyRewardedVideo;
        Purchaser.OnPurchaseOperationSuccess += onPurchaseSuccess;
    }

    protected override void OnDisable()
    {
        RewardedAdHelper.OnRewardedVideoSuccess -= applyRewardedVideo;
        Purchaser.OnPurchaseOperationSuccess -= onPurchaseSuccess;
    }

    protected override void Start() => startPanel();

    /// <summary>The grants of the panel's start, once, with the display steps around them.</summary>
    public void startPanel()
    {
        if (_started) return;
        _started = true;
        activeEvent = EventManager.GetActiveEvent();
        if (RewardedAdHelper.instance is { } ads) ads.videoWatchCount = 0;
        prepareDisplay();
        applyBpToDb();
        var meta = MetaDataManager.instance;
        videoBonus = meta?.battleVideoBonus ?? 0.1f;
        videoGoldBonus = meta?.battleVideoGoldBonus ?? 0.1f;
        if (db is { } d && session is { } s)
        {
            d.setEarnedCredit(s.earnedCredit, "match");
            d.setEarnedGold(s.earnedGold, "match");
            d.setEarnedXP(s.earnedXP);
            if (s.updatePlayerLevel(s.earnedGold, s.earnedXP)) s.resetLevelIstatistics();
            d.Save();
            if (d.usrTable.totalPlayCount % 10 == 0)
            {
                d.usrTable.backupCounter = 0;
                GLUtils.backupGameData();
            }
        }
        showResultTexts();
    }

    /// <summary>On a victory, the picked-up blueprints go to the record; a defeat grants none.</summary>
    public void applyBpToDb()
    {
        if (session is not { isVictory: true } || SpawnManager.instance is not { bpCollectList.Count: > 0 } spawner || db is not { } d) return;
        var meta = MetaDataManager.instance;
        foreach (var stack in spawner.bpCollectList)
        {
            d.usrTable.lootedBpCount = UsrDbManager.saturatingAdd(d.usrTable.lootedBpCount, stack.count);
            switch (stack.type)
            {
                case Chest.CardType.ROBOT when meta?.getRobotMetadata(stack.id) is { } robot:
                    RobotCardsManager.incrementConsumedFootPrintCount(robot.robotCardType, stack.count, "loot");
                    break;
                case Chest.CardType.GUN when meta?.getGunMetadata(stack.id) is { } gun:
                    GunCardsManager.incrementConsumedFootPrintCount(gun.gunCardType, stack.count, "loot");
                    break;
            }
        }
        d.saveLocal();
    }

    // ---- Bonuses --------------------------------------------------------------------------------

    private bool eventBonusDue => !eventEarningsApplied && activeEvent is { } e && (e.m_gold != 1f || e.m_silver != 1f);

    public void applyEventEarnings()
    {
        if (!eventBonusDue || session is not { } s || db is not { } d) return;
        eventEarningsApplied = true;
        var e = activeEvent!;
        var extraSilver = floor(e.m_silver * s.earnedCredit - s.earnedCredit);
        var extraGold = floor(e.m_gold * s.earnedGold - s.earnedGold);
        d.setEarnedCredit(extraSilver, "event");
        d.setEarnedGold(extraGold, "event");
        d.Save();
        s.earnedCredit += extraSilver;
        s.earnedGold += extraGold;
    }

    /// <summary>The video or premium bonus: a share of the match's silver and gold, from the named source.</summary>
    public void applyExtraEarnings(string from)
    {
        if (session is not { } s || db is not { } d) return;
        var extraSilver = (int)(s.earnedCredit * videoBonus);
        var extraGold = (int)(s.earnedGold * videoGoldBonus);
        d.setEarnedCredit(extraSilver, from);
        d.setEarnedGold(extraGold, from);
        d.Save();
        s.earnedCredit += extraSilver;
        s.earnedGold += extraGold;
    }

    /// <summary>What the panel offers once the results are shown: the video, premium, or nothing.</summary>
    public void showWatchEarnPanel()
    {
        var u = db?.usrTable;
        if ((activeEvent is not null && eventEarningsApplied) || SquadMatchManager.isFriendlyMatch || lootPanel?.ActiveSelf == true
            || (u?.tutorialLevel ?? 0) < SessionManager.TutorialEndLevel)
        {
            closeClick();
            return;
        }

        var ads = RewardedAdHelper.instance;
        var r = random.Range(0, 101);
        var rnd = MetaDataManager.instance?.rvbRnd ?? [];
        var level = u?.level ?? 0;
        var available = ads?.isRewardedVideoAvailable() == true;
        var offered = (ads?.sessionVideoWatchCount ?? 0) < 1
            || (rnd.Length > 0 && r <= rnd[Math.Min(level, rnd.Length - 1)] && !isAdWatched && available)
            || (!isAdWatched && available && (ads?.ecpmVal ?? 0f) >= (MetaDataManager.instance?.minExtraRewardCent ?? float.MaxValue));
        videoButton?.SetActive(offered);
        offerDescription = offered ? "WATCH A VIDEO OR BECOME A PREMIUM USER" : "BECOME A PREMIUM USER TO INCREASE YOUR REWARDS";
        showOfferDescription();

        if (db?.isPremiumUser() == true && !isAdWatched)
        {
            isAdWatched = true;
            videoButton?.SetActive(false);
            applyExtraEarnings("premium");
            play("VideoRewardResult");
            premiumLogo?.SetActive(true);
            videoLogo?.SetActive(false);
            teamStatsPanel?.SetActive(false);
            return;
        }
        if (!isAdWatched && !SquadMatchManager.isSquadMatchActive)
        {
            play("watchEarnPanel");
            premiumLogo?.SetActive(false);
            videoLogo?.SetActive(true);
            teamStatsPanel?.SetActive(false);
            return;
        }
        closeClick();
        teamStatsPanel?.SetActive(false);
    }

    /// <summary>The localization key of the offer's description.</summary>
    public string offerDescription = "";

    public void ShowRewardedVideo()
    {
        if (RewardedAdHelper.instance is { } ads && ads.isRewardedVideoAvailable()) ads.ShowRewardedVideo(GameObject.InstanceId);
    }

    public void applyRewardedVideo(int instanceId, string company)
    {
        // Its own video only, and its bonus once.
        if (instanceId != GameObject.InstanceId || isAdWatched) return;
        if (RewardedAdHelper.instance is { } ads) ads.videoWatchCount = 0;
        isAdWatched = true;
        play("VideoRewardResult");
        CsDebug.Log("Video completed - Offer a reward to the player :" + company);
        applyExtraEarnings("videobonus");
        videoButton?.SetActive(false);
        RewardedAdHelper.countRewardedVideo("after_match", company);
    }

    /// <summary>
    /// A premium purchase made in this panel's premium dialog grants the bonus once; a video bonus
    /// already granted leaves nothing more, and a purchase replayed or restored by the store, or one
    /// another screen asked for, grants nothing.
    /// </summary>
    public void onPurchaseSuccess(Purchaser.Product product, int requestedInstanceId)
    {
        if (Array.IndexOf(PremiumProducts, product.id) < 0) return;
        if (premiumSellPanel is not { } dialog || requestedInstanceId != dialog.requesterId || product.isRestored) return;
        if (product.transactionId.Length > 0 && !_grantedTransactions.Add(product.transactionId)) return;
        videoButton?.SetActive(false);
        premiumLogo?.SetActive(true);
        videoLogo?.SetActive(false);
        if (isAdWatched) return;
        isAdWatched = true;
        applyExtraEarnings("premium");
        play("VideoRewardResult");
    }

    // ---- Exit -----------------------------------------------------------------------------------

    /// <summary>Each press does the first step that applies: the event bonus, the loot panel, then the next scene.</summary>
    public void closeClick()
    {
        if (eventBonusDue)
        {
            applyEventEarnings();
            play("EventRewardResult");
            return;
        }
        if (session is { isVictory: true } && SpawnManager.instance is { bpCollectList.Count: > 0 } && lootPanel is { } loot && !loot.ActiveSelf)
        {
            loot.SetActive(true);
            play("DisplayLootPanelAnim");
            return;
        }
        if (loadedScene is not null) return;
        loadedScene = nextScene(db?.usrTable);
        loadScene(loadedScene);
    }

    /// <summary>The loot scene when the match brought scrap or a box is full, else the way home.</summary>
    public static string nextScene(UsrTable? u) =>
        u is not null && (u.sessionLootCount > 0 || u.lootCount >= 1000) ? LootSceneName : HomeLoadingSceneName;

    // ---- Side controls --------------------------------------------------------------------------

    public void showPremiumDialog()
    {
        if (premiumSellPanel) premiumSellPanel!.show();
        else premiumDialog?.SetActive(true);
    }

    public void ShowFeedbackPanel() => feedbackPanel?.SetActive(true);

    public void showLeaderboard()
    {
        Progress.LeaderboardPanelControl.tabIndex = 0;
        leaderboardPanel?.SetActive(true);
    }

    public void showNewItemsPanelDelayed() => UnlockedItemsPanel?.SetActive(true);

    public void showNewItemsPanel() { }

    public void rateUsButtonClick()
    {
        LogEventHelper.LogEvent("RateUsResult", new Dictionary<string, object> { ["selection"] = "rateUs" });
        if (db is { } d)
        {
            d.usrTable.isRateaAskDisabled = true;
            d.saveLocal();
        }
        if (Uri.TryCreate(RateUsAddress, UriKind.Absolute, out var page) && page.Scheme == Uri.UriSchemeHttps) GLUtils.openUrl?.Invoke(page.AbsoluteUri);
    }

    private static int floor(float value) => (int)MathF.Floor(value);
}
