using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Progress;
using Zorbex.Game.Store;
using Zorbex.Services.Backend;
using Zorbex.Services.RemoteConfig;

namespace Zorbex.Game.Home;

/// <summary>
/// The home scene's shell: the start-up chain on every visit, the header, the switching between the
/// home panels and the battle button. The first visit of a run loads the remote design data and the
/// full record; later visits read the local record only.
/// </summary>
public sealed partial class MainMenuManager : Behaviour
{
    /// <summary>The match-making scene the battle button opens (tests point it elsewhere).</summary>
    public static string matchSceneName = "CreateMatchScene";

    public const string CheckConnectionFunction = "checkConnection";
    public const float ConnectionRetrySeconds = 2f;
    public const float ReachabilityPollSeconds = 0.5f;

    public static MainMenuManager? instance;

    public static MainMenuActions? onMenuOperationStart;
    public static MainMenuActions? onMenuOperationEnd;

    /// <summary>Raised with the name of each start-up step as it runs, for the developer log view.</summary>
    public static Action<string>? onStartupStep;

    public static bool isCloudDataLoaded;
    public static bool isUidPropertySetted;
    public static bool isCrashlyticsValuesSet;
    public static bool isStoreOffersRecieved;
    public static bool isSessionDailyMissonsShowed;

    /// <summary>
    /// The connection test; by default the back end's "checkConnection". True when it answered.
    /// Runs without a back end (headless tests) put their own answer here.
    /// </summary>
    public static Func<Task<bool>>? connectionTest;

    /// <summary>Opens a web page (the store page of an update); the platform's by default.</summary>
    public static Action<string>? openUrl;

    /// <summary>The game's page in the store, shown by the update message.</summary>
    public static string storeUrl = "https://zorbex.example/download";

    // Header
    public GameObject? upPanel;
    public GameObject? upPanelMainContent;
    public GameObject? upPanelSettings;
    public GameObject? upPanelBattle;
    public Text? creditText;
    public Text? goldText;
    public Text? levelText;
    public Text? usernameText;
    public Image? levelImg;
    public Image? levelProcImg;
    public Image? flagImg;
    public Text? pendingUpgradesText;
    public Text? equipCountText;
    public Text? powerUpsCountText;
    public GameObject? pendingUpgradeButtonObj;
    public GameObject? equipButtonObj;
    public GameObject? powerUpButtonObj;
    public GameObject? storeUpButtonObj;

    // Content panels
    public GameObject? hangar;
    public GameObject? hangarPanel;
    public GameObject? robotRotPanel;
    public GameObject? battlePanel;
    public GameObject? settingsPanel;
    public GameObject? feedbackPanel;
    public GameObject? RtAlertPanel;
    public GameObject? internetWaitingPanel;
    public GameObject? splashScreen;
    public GameObject? battleButton;

    public int currentCredit;
    public int currentGold;
    public int newCredit;
    public int newGold;

    public bool startToControlInternetConnection;
    public float checkConnTime;
    public bool forceQuitAfterResume;

    /// <summary>The remote version that stopped the start-up, when one did.</summary>
    public string remoteVersion = "";
    public string currentVersion = "";

    private bool _versionChecked;
    private bool _connectionTestAnnounced;

    protected override void Awake()
    {
        instance = this;
        splashScreen?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        UsrDbManager.onLoadSuccess += OnCloudLoadFinished;
        UsrDbManager.onCreditValuesChanged += OnCreditValuesChanged;
        MetaDataManager.OnUpdatedMetaFromFirebase += onUpdatedMetaFromFirebase;
        StoreManager.onOffer += onOffer;
        // The header's texts are written in code: a language chosen in the settings rewrites them.
        MultiLangManager.OnLanguageChanged += setUserValues;
        Social.FlagPanelControl.OnFlagSelected += onFlagChanged;
    }

    protected override void OnDisable()
    {
        UsrDbManager.onLoadSuccess -= OnCloudLoadFinished;
        UsrDbManager.onCreditValuesChanged -= OnCreditValuesChanged;
        MetaDataManager.OnUpdatedMetaFromFirebase -= onUpdatedMetaFromFirebase;
        StoreManager.onOffer -= onOffer;
        MultiLangManager.OnLanguageChanged -= setUserValues;
        Social.FlagPanelControl.OnFlagSelected -= onFlagChanged;
    }

    protected override void Start()
    {
        checkInternetConnection();
        Zorbex.Engine.Rendering.QualitySettings.ShadowDistance = 25f;
        Zorbex.Engine.Rendering.QualitySettings.ShadowCascades = 1;
    }

    private static void step(string name)
    {
        CsDebug.Log("[ZORBEX] MainMenuManager-> " + name);
        onStartupStep?.Invoke(name);
    }

    // ---- Start-up chain ------------------------------------------------------------------------

    public void checkInternetConnection()
    {
        step(nameof(checkInternetConnection));
        // The overlay counts announcements, so a retry does not announce again.
        if (!_connectionTestAnnounced) onMenuOperationStart?.Invoke();
        _connectionTestAnnounced = true;
        upPanel?.SetActive(false);
        var test = connectionTest?.Invoke() ?? callCheckConnection();
        test.ContinueWith(t =>
        {
            void done()
            {
                if (IsDestroyed) return;
                onConnectionTested(t.IsCompletedSuccessfully && ResultOf(t));
            }
            if (GameThread.IsGameThread) done();
            else GameThread.Post(done);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
    private static bool ResultOf(Task<bool> t) => t.Result;
#pragma warning restore RS0030

    private static async Task<bool> callCheckConnection()
    {
        if (GLUtils.Functions is not { } functions) return false;
        try
        {
            var result = await functions.CallAsync(CheckConnectionFunction);
            return result.IsSuccess;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            CsDebug.Log("[ZORBEX] MainMenuManager-> checkConnection failed: " + e.Message);
            return false;
        }
    }

    private void onConnectionTested(bool ok)
    {
        if (!ok)
        {
            // No limit on the retries; the busy overlay stays on meanwhile.
            if (internetWaitingPanel is { ActiveSelf: false }) internetWaitingPanel.SetActive(true);
            Invoke(nameof(checkInternetConnection), ConnectionRetrySeconds);
            return;
        }
        startToControlInternetConnection = true;
        _connectionTestAnnounced = false;
        onMenuOperationEnd?.Invoke();
        internetWaitingPanel?.SetActive(false);
        Social.ChatManager.sendState();
        if (isCloudDataLoaded)
        {
            UsrDbManager.instance?.LoadLocal();
            OnCloudLoadFinished();
        }
        else
        {
            onMenuOperationStart?.Invoke();
            isCloudDataLoaded = true;
            authToFirebase();
        }
        setCreditValues();
    }

    public void authToFirebase()
    {
        step(nameof(authToFirebase));
        if (MetaDataManager.instance is { } meta) meta.updateMetaFromFirebase();
        else onUpdatedMetaFromFirebase();
    }

    public void onUpdatedMetaFromFirebase()
    {
        step(nameof(onUpdatedMetaFromFirebase));
        onMenuOperationEnd?.Invoke();
        if ((GoogleHelper.gamesService ?? BackendServices.Current?.GamesService) is { IsAuthenticated: true } games) LogEventHelper.setUserProperty("playerId", games.PlayerId);
        if (UsrDbManager.instance is { } db) db.Load();
        else OnCloudLoadFinished();
    }

    public void OnCloudLoadFinished()
    {
        step(nameof(OnCloudLoadFinished));
        if (!isUidPropertySetted && UsrDbManager.instance is { } db)
        {
            isUidPropertySetted = true;
            LogEventHelper.setUserProperty("uid", db.usrTable.userNameKey);
        }
        checkVersion();
    }

    public void checkVersion()
    {
        step(nameof(checkVersion));
        var usr = UsrDbManager.instance?.usrTable;
        if (!isCrashlyticsValuesSet)
        {
            isCrashlyticsValuesSet = true;
            LogEventHelper.LogEvent("AppLaunch", new Dictionary<string, object> { ["key"] = "ready", ["value"] = Time.RealtimeSinceStartup });
        }
        remoteVersion = readRemoteVersion();
        currentVersion = Application.Version;
        CsDebug.Log("[ZORBEX] Version Control :   remote=" + remoteVersion + " current :" + currentVersion);
        if (VersionComparer.isNewer(remoteVersion, currentVersion))
        {
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("NEWVERSIONTEXT"), MessageDialog.Type.MESSAGE, _ => redirectToUpgrade());
            return;
        }
        _versionChecked = true;
        DoStartupRest(usr);
    }

    private void redirectToUpgrade()
    {
        LogEventHelper.LogEvent("RedirectedToUpgrade", new Dictionary<string, object> { ["oldVersion"] = currentVersion, ["newVersion"] = remoteVersion });
        (openUrl ?? GLUtils.openUrl)?.Invoke(storeUrl);
        forceQuitAfterResume = true;
    }

    /// <summary>"lastVersion" as the server gives it; the application's own version when it gives none.</summary>
    private static string readRemoteVersion()
    {
        var config = MetaDataManager.instance?.remoteConfig ?? BackendServices.Current?.RemoteConfig;
        if (config is null) return Application.Version;
        var value = config.GetValue("lastVersion");
        return value.Source == ConfigValueSource.Static || value.StringValue.Trim().Length == 0 ? Application.Version : value.StringValue.Trim();
    }

    /// <summary>The home's challenge set, loaded and bound to the record once per home.</summary>
    private void startChallenges()
    {
        if (ChallengeManager.instance is not null) return;
        new GameObject("ChallengeManager").AddComponent<ChallengeManager>();
    }

    private void DoStartupRest(UsrTable? usr)
    {
        _startingUp = true;
        // The challenges before the day roll-over, so a new play day counts for their trackers.
        step(nameof(startChallenges));
        startChallenges();
        // The events' manager before the event button asks it for the download.
        step(nameof(startEvents));
        startEvents();
        // The day roll-over first: the day's missions and calendar are what the panels below show.
        step(nameof(calculatePlayDays));
        calculatePlayDays();
        showDailyGiftPanel();
        upPanel?.SetActive(true);
        splashScreen?.SetActive(false);
        Social.GrantRedeemer.redeemPending();
        setCreditValues();
        startNickname();
        setUserValues();
        showHangar();
        startTournament();
        startClan();
        collectPendingPurchases();
        RtAlertPanel?.SetActive(true);
        connectToPhoton();
        runOfferSteps();
        showFreeAndMissonsPanels();
        scheduleLevelMap();
        prepareBundleOffer();
        _startingUp = false;
        step("ready");
        CsDebug.LogNotice("[ZORBEX] The home is ready");
        _ = usr;
    }

    /// <summary>
    /// A new record's name: a generated pilot name, kept in the local record, so the header and the
    /// rooms never show an empty one. The nickname's registration keeps what is there.
    /// </summary>
    public static void givePilotName(UsrDbManager? db)
    {
        if (db is null || db.usrTable.userName.Length > 0) return;
        db.usrTable.userName = GLUtils.getUniquePilotName();
        db.saveLocal();
    }

    /// <summary>
    /// The nickname object's set-up: a new player's generated name, registered for the signed-in account,
    /// or the back end's name read back. Set up at once, so the header below shows the name.
    /// </summary>
    private void startNickname()
    {
        if (nicknamePanel?.GetComponent<Social.NickNameControl>() is not { } nickname)
        {
            givePilotName(UsrDbManager.instance);
            return;
        }
        nicknamePanel.SetActive(true);
        nickname.init();
    }

    // The start-up is opening the hangar and scheduling its pop-ups.
    private bool _startingUp;

    /// <summary>
    /// The start-up's pop-ups still to come: the chain itself, the missions, the free reward ladder and the
    /// level map it scheduled, the calendar waiting for the day count and the bonus announcement. The
    /// panel cards queue behind them, so a card never opens under a pop-up.
    /// </summary>
    public bool startUpPopUpsDue() =>
        _startingUp || _dailyGiftWaitsForDays || _bonusDialogDue
        || IsInvoking(nameof(showMissionsDialog)) || IsInvoking(nameof(showFreeRewardPanel)) || IsInvoking(nameof(showLevelMapPanel));

    /// <summary>Whether the start-up got past the version check on this visit.</summary>
    public bool isReady => _versionChecked;

    public void connectToPhoton()
    {
        step(nameof(connectToPhoton));
        var usr = UsrDbManager.instance?.usrTable;
        if (usr is null || usr.tutorialLevel <= 20) return;
        if (MetaDataManager.instance is { forceOfflineMode: true }) return;
        if (MultiConnManager.instance is { } conn && !conn.isConnected) conn.Connect();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (forceQuitAfterResume)
        {
            NotifHelper.instance?.setNotifs();
            Application.Quit();
            return;
        }
        if (_versionChecked) connectToPhoton();
    }

    protected override void Update()
    {
        ApplyChangedCreditValues();
        watchConnection();
        updateOffers();
        updateProgressButtons();
    }

    private float _sinceConnPoll;

    private void watchConnection()
    {
        if (!startToControlInternetConnection) return;
        _sinceConnPoll += Time.DeltaTime;
        if (_sinceConnPoll < ReachabilityPollSeconds) return;
        _sinceConnPoll = 0f;
        checkConnTime = Time.RealtimeSinceStartup;
        internetWaitingPanel?.SetActive(Application.InternetReachability == NetworkReachability.NotReachable);
    }
}
