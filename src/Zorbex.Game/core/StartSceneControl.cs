using System.Collections;
using System.Globalization;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Services.Backend;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Core;

/// <summary>
/// The start scene: classifies the device, sends the first-run events, loads the preferences, the
/// language and the local record, checks the connection, signs in, waits for the network clock, downloads
/// "RemoteContent" (asking first on carrier data) and then loads "PrepareScene".
/// </summary>
public sealed class StartSceneControl : Behaviour
{
    /// <summary>The errors <see cref="errorPanel"/> shows.</summary>
    public enum ConnErrorType
    {
        MULTIPLAYER_CONNECTION = 0,
        NETWORK_ERROR = 1,
    }

    public const string remoteContentLabel = "RemoteContent";

    public static StartSceneControl? instance;

    // ---- What the start scene uses of the rest of the game and the platform (tests replace them) ----

    /// <summary>The content catalogue; when none is assigned, the run's.</summary>
    public static IContentCatalog? catalog;

    public static ISocialNetwork? socialNetwork;

    public static IAttribution? attribution;

    /// <summary>
    /// Whether the game's back end answers. On a desktop the device is always on a network, so "no
    /// network" means the back end cannot be reached; a phone build would ask the platform.
    /// </summary>
    public static Func<Task<bool>> backendReachable = probeBackend;

    /// <summary>The check <see cref="backendReachable"/> starts with.</summary>
    internal static Task<bool> defaultBackendProbe() => probeBackend();

    /// <summary>The multiplayer client's preparation and connection; match-making assigns them.</summary>
    public static Action prepareMultiplayer = () => { };
    public static Action connectMultiplayer = () => { };

    /// <summary>The participants' flag sprites, loaded once for the run; match-making assigns it.</summary>
    public static Action loadFlagSprites = () => { };

    public static Action quitApplication = Application.Quit;

    /// <summary>The attribution token of the first run (a setting).</summary>
    public static string firstRunEventToken = "f1rst0";

    /// <summary>
    /// The back end's start, when the app starts it beside the first frames: the scene shows at once and uses the
    /// services once it has ended (it always does: its probes have time-outs).
    /// </summary>
    public static Task backendStarting = Task.CompletedTask;

    /// <summary>The device's local clock for the first-run date; tests replace it.</summary>
    internal static Func<DateTime> deviceNow = () => NistDate.DeviceNow;

    // ---- References set by the scene ----

    public AudioMixer? audioMixer;
    public GameObject? fixedGameObjects;
    public GameObject? errorPanel;
    public Text? errorText;
    public GameObject? permissionPanel;
    public Text? permissionText;
    public Text? closeButtonText;
    public GameObject? closeAppButton;
    public GameObject? googleDialogPanel;
    public GameObject? testImage;
    public Text? loadingText;
    public GameObject? DownloadContainer;
    public Text? downloadTitleText;
    public GameObject? procContainer;
    public Text? downloadText;
    public Image? downloadImg;
    public GameObject? retryButton;

    // ---- State ----

    public bool isGoogleOk;
    public bool isTimeSyncOk;
    public bool isGameDataOk;
    public ContentDownload? aoh;
    public ConnErrorType currentErrType;
    public long downSize;
    public bool isStartGame;
    public float downloadStartTime;
    public int permissionRequestCount;

    /// <summary>A reachability check is under way (the error panel's retry waits for it).</summary>
    public bool isCheckingConnection;

    private static IContentCatalog? Catalog => catalog ?? BackendServices.Current?.Content;

    private bool _servicesUsed;

    private GamePrefs gamePrefs => (GLUtils.instance ??= GameObject.AddComponent<GLUtils>()).gamePrefs;

    protected override void Awake()
    {
        instance = this;
        FxQualityControl.detectIsHD();
        StartCoroutine(hideTestImage());
        if (backendStarting.IsCompleted) useServices();
    }

    private void useServices()
    {
        _servicesUsed = true;
        wirePlatformServices();
        var social = socialNetwork ?? BackendServices.Current?.SocialNetwork;
        social?.Initialize(() =>
        {
            CsDebug.Log("[ZORBEX] StartSceneControl-> social network logged in = " + social.IsLoggedIn);
            if (Prefs.GetInt("IsFbPublishSent", 0) == 0)
            {
                social.ActivateApp();
                setFlag("IsFbPublishSent", 1);
            }
        }, _ => { });
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Hands the run's platform services to the managers that report through them: the gold
    /// attribution events of the record, and the engine's analytics and remote settings beside the cloud ones.
    /// </summary>
    private static void wirePlatformServices()
    {
        var services = BackendServices.Current;
        UsrDbManager.attribution = attribution ?? services?.Attribution;
        LogEventHelper.engineAnalytics ??= services?.EngineAnalytics;
        UnityRemoteSettingsHelper.remoteSettings ??= services?.EngineRemoteSettings;
    }

    private IEnumerator hideTestImage()
    {
        yield return new WaitForEndOfFrame();
        testImage?.SetActive(false);
    }

    protected override void OnEnable()
    {
        GoogleHelper.onGoogleAuthenticate += OnGoogleAuthenticate;
        NistDate.onTimeSyncSuccess += OnTimeSyncSuccess;
        UsrDbManager.onLoadSuccess += OnGameDataLoadSuccess;
    }

    protected override void OnDisable()
    {
        GoogleHelper.onGoogleAuthenticate -= OnGoogleAuthenticate;
        NistDate.onTimeSyncSuccess -= OnTimeSyncSuccess;
        UsrDbManager.onLoadSuccess -= OnGameDataLoadSuccess;
    }

    protected override void Start()
    {
        if (backendStarting.IsCompleted)
        {
            begin();
            return;
        }
        setText(loadingText, "...");
        StartCoroutine(waitForBackend());
    }

    private IEnumerator waitForBackend()
    {
        yield return new WaitUntil(() => backendStarting.IsCompleted);
        begin();
    }

    private void begin()
    {
        if (!_servicesUsed) useServices();
        sendFirstRunEvents();
        setText(loadingText, "...");
        StartCoroutine(contentCheck());
    }

    // ---- Step 3: the first run ----

    private void sendFirstRunEvents()
    {
        if (Prefs.GetInt("IsAppFirstRun", 1) != 1) return;
        setFlag("IsAppFirstRun", 0);
        MetaDataManager.isAppFirstRun = true;
        var date = firstRunDateText(deviceNow());
        LogEventHelper.LogEvent("AppLaunch", new Dictionary<string, object> { ["key"] = "FirstRunDate", ["value"] = long.Parse(date, CultureInfo.InvariantCulture) });
        LogEventHelper.setUserProperty("FirstRunDate", date);
        LogEventHelper.setUserProperty("currentLevel", "0");
        LogEventHelper.setUserProperty("TotalPlayCount", "0");
        LogEventHelper.setUserProperty("RobotCount", "0");
        LogEventHelper.setUserProperty("clanid", "-");
        LogEventHelper.setUserProperty("graphicsDeviceName", SystemInfo.GraphicsDeviceName);
        LogEventHelper.setUserProperty("graphicsDeviceVendor", SystemInfo.GraphicsDeviceVendor);
        LogEventHelper.setUserProperty("deviceModel", SystemInfo.DeviceModel);
        try
        {
            (attribution ?? BackendServices.Current?.Attribution)?.TrackEvent(firstRunEventToken);
        }
        catch (Exception)
        {
            // The attribution service's failures never stop the start.
        }
    }

    /// <summary>Twelve digits: year, month, day, hour and minute of the device's local clock.</summary>
    public static string firstRunDateText(DateTime local) => local.ToString("yyyyMMddHHmm", CultureInfo.InvariantCulture);

    // ---- Step 4: the content check ----

    private IEnumerator contentCheck()
    {
        var size = Catalog?.GetDownloadSizeAsync(remoteContentLabel);
        if (size is not null) yield return new WaitUntil(() => size.IsCompleted);
#pragma warning disable RS0030 // The routine waited until the task ended, so Result does not block.
        downSize = size is { IsCompletedSuccessfully: true } ? size.Result : 0;
#pragma warning restore RS0030

        var prefs = gamePrefs;
        prefs.load();
        var language = chooseLanguage(prefs.langName, CultureInfo.CurrentCulture.Name, Application.SystemLanguage);
        (MultiLangManager.instance ?? GameObject.AddComponent<MultiLangManager>()).LoadLanguage(language);
        QuickTipMultiLangManager.instance?.LoadLanguage(language);

        if (downSize <= 0)
        {
            continueLoad();
        }
        else if (Application.InternetReachability == NetworkReachability.ReachableViaCarrierDataNetwork)
        {
            var megabytes = (downSize / 1048576).ToString(CultureInfo.InvariantCulture);
            MessageDialog.instance?.show(format(MultiLangManager.getMultiStr("downloadViaCarrierDesc"), megabytes), MessageDialog.Type.DIALOG, ok =>
            {
                if (ok) prepareDownloadPanel();
                else quitApplication();
            });
        }
        else
        {
            prepareDownloadPanel();
        }
    }

    public static string chooseLanguage(string preferred, string cultureName, string systemLanguage)
    {
        if (!string.IsNullOrEmpty(preferred)) return preferred;
        if (cultureName == "hi-IN") return "Hindi";
        return systemLanguage;
    }

    private void prepareDownloadPanel()
    {
        continueLoad();
        setText(downloadTitleText, MultiLangManager.getMultiStr("downloadingDesc"));
        DownloadContainer?.SetActive(true);
        procContainer?.SetActive(true);
    }

    // ---- Step 5: load the game ----

    private void continueLoad()
    {
        loadFlagSprites();
        var prefs = gamePrefs;
        var mixer = audioMixer ?? GLUtils.audioMixer ?? AudioMixer.Load("AudioMixer1");
        prefs.applyVolumes(mixer);
        QualitySettings.SetQualityLevel(qualityLevel(FxQualityControl.isHD, prefs.highResTextures), true);
        if (fixedGameObjects) DontDestroyOnLoad(fixedGameObjects!);
        CsDebug.Log("[ZORBEX] CURRENT SYSTEM LANGUAGE IS :" + Application.SystemLanguage);
        setText(loadingText, MultiLangManager.getMultiStr("LOADING"));

        var db = UsrDbManager.instance ?? GameObject.AddComponent<UsrDbManager>();
        db.LoadLocal();
        // Rewarded videos start loading now, so the first screen that offers one finds it ready.
        Zorbex.Game.Store.RewardedAdHelper.ensureInstance();
        MetaDataManager.playerLevel = () => UsrDbManager.instance?.usrTable.level ?? 0;
        FirebaseCloudMsgControl.instance?.startListening();
        startGame();
    }

    public static int qualityLevel(bool isHD, bool highResTextures) => (isHD ? 0 : 2) + (highResTextures ? 0 : 1);

    // ---- Step 6: start the game (again from the error panel's retry) ----

    private void startGame()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            showNetworkError();
            return;
        }
        isCheckingConnection = true;
        backendReachable().ContinueWith(t =>
        {
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
            var ok = t.IsCompletedSuccessfully && t.Result;
#pragma warning restore RS0030
            void go()
            {
                isCheckingConnection = false;
                if (IsDestroyed) return;
                if (!ok) showNetworkError();
                else connected();
            }
            if (GameThread.IsGameThread) go();
            else GameThread.Post(go);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void showNetworkError()
    {
        currentErrType = ConnErrorType.NETWORK_ERROR;
        setText(errorText, MultiLangManager.getMultiStr("CONNERROR"));
        errorPanel?.SetActive(true);
    }

    private void connected()
    {
        prepareMultiplayer();
        var google = GoogleHelper.instance ?? GameObject.AddComponent<GoogleHelper>();
        if (Prefs.GetInt("IsGoogleLoginAsked", 0) == 0 || Prefs.GetInt("IsGoogleLoggedIn", 0) == 1)
        {
            setFlag("IsGoogleLoginAsked", 1);
            google.activate();
            google.Invoke(nameof(GoogleHelper.signIn), 0.1f);
        }
        else
        {
            google.activate();
            isGoogleOk = true;
        }
    }

    // ---- Step 7: the sign-in result ----

    public void OnGoogleAuthenticate(bool success)
    {
        LogEventHelper.LogEvent("AppLaunch", new Dictionary<string, object> { ["key"] = "OnGoogleAuthenticate", ["value"] = success ? 1 : 0 });
        isGoogleOk = success;
        CsDebug.Log("[ZORBEX]  StartSceneControl-> Google Authenticate success = " + (success ? "True" : "False"));
        if (success)
        {
            if (Prefs.GetInt("isLogSentForLoginGoogle", 0) == 0)
            {
                LogEventHelper.LogEvent("GoogleLoginSuccess");
                setFlag("isLogSentForLoginGoogle", 1);
            }
        }
        else
        {
            googleDialogPanel?.SetActive(true);
        }
    }

    public void googleDialogLoginClick()
    {
        googleDialogPanel?.SetActive(false);
        var google = GoogleHelper.instance ?? GameObject.AddComponent<GoogleHelper>();
        google.activate();
        google.Invoke(nameof(GoogleHelper.signIn), 0.1f);
    }

    public void googleDialogContinueClick()
    {
        googleDialogPanel?.SetActive(false);
        isGoogleOk = true;
    }

    public void OnTimeSyncSuccess() => isTimeSyncOk = true;

    public void OnGameDataLoadSuccess() => isGameDataOk = true;

    // ---- Steps 8, 9 and 11: each frame ----

    protected override void Update()
    {
        refreshProgress();
        if (aoh is { IsDone: true }) onDownloadComplete(aoh);
        // The clock may have synchronised before this scene began listening.
        if (!isTimeSyncOk && NistDate.inst is { isSynced: true }) isTimeSyncOk = true;
        if (!isTimeSyncOk || !isGoogleOk || isStartGame) return;
        isStartGame = true;
        if (downSize > 0)
        {
            LogEventHelper.LogEvent("AppLaunch", new Dictionary<string, object> { ["key"] = "DownloadStarted", ["value"] = 0 });
            downloadStartTime = Time.RealtimeSinceStartup;
        }
        startDownload();
    }

    private void startDownload()
    {
        var source = Catalog;
        if (source is null)
        {
            // Without a catalogue everything is built in: nothing to fetch.
            SceneManager.LoadScene("PrepareScene");
            return;
        }
        aoh = source.DownloadDependencies(remoteContentLabel);
    }

    private void refreshProgress()
    {
        if (aoh is null) return;
        var done = aoh.DownloadedBytes;
        var total = aoh.TotalBytes;
        // Nothing to fetch has no progress to show (and no division by zero).
        if (total <= 0) return;
        // One share drives both, so the bar fills as far as its per cent says.
        setText(downloadText, progressText(done, total));
        if (downloadImg) downloadImg!.FillAmount = (float)progressShare(done, total);
    }

    /// <summary>"5MB /120MB %4": whole megabytes and the whole per cent.</summary>
    public static string progressText(long done, long total) =>
        string.Create(CultureInfo.InvariantCulture, $"{done / 1048576}MB /{total / 1048576}MB %{(long)Math.Floor(100.0 * done / total)}");

    /// <summary>How much of the download has arrived, 0 to 1.</summary>
    public static double progressShare(long done, long total) => total <= 0 ? 0.0 : Math.Clamp((double)done / total, 0.0, 1.0);

    private void onDownloadComplete(ContentDownload operation)
    {
        // The handle is released before anything else, so a retry makes a new one.
        aoh = null;
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
        var result = operation.Completion.IsCompletedSuccessfully ? operation.Completion.Result : null;
#pragma warning restore RS0030
        var status = result?.Status.ToString() ?? "Failed";
        engineLog("AOH COMPLETE " + status + " " + (operation.IsDone ? "True" : "False") + " " + (result?.Error ?? ""));
        if (result is { IsSuccess: true })
        {
            if (downSize > 0)
                LogEventHelper.LogEvent("AppLaunch", new Dictionary<string, object> { ["key"] = "DownloadSuccess", ["value"] = Time.RealtimeSinceStartup - downloadStartTime });
            SceneManager.LoadScene("PrepareScene");
            return;
        }
        procContainer?.SetActive(false);
        retryButton?.SetActive(true);
        setText(downloadTitleText, MultiLangManager.getMultiStr("downloadfailedDesc"));
        if (downloadText) downloadText!.Enabled = false;
    }

    // ---- Buttons ----

    public void retryDownloadButtonClick()
    {
        retryButton?.SetActive(false);
        procContainer?.SetActive(true);
        setText(downloadTitleText, MultiLangManager.getMultiStr("downloadingDesc"));
        if (downloadText)
        {
            downloadText!.Enabled = true;
            downloadText.Value = "";
        }
        startDownload();
    }

    public void retryButtonClick()
    {
        if (isCheckingConnection) return;
        errorPanel?.SetActive(false);
        if (currentErrType == ConnErrorType.NETWORK_ERROR) startGame();
        else connectMultiplayer();
    }

    public void quitButtonClick() => quitApplication();

    public void showPermissionPanel(string text)
    {
        setText(permissionText, text);
        if (permissionRequestCount >= 1)
        {
            setText(closeButtonText, "RETRY");
            closeAppButton?.SetActive(true);
        }
        permissionRequestCount++;
        permissionPanel?.SetActive(true);
    }

    public void closePermissionPanel()
    {
        permissionPanel?.SetActive(false);
        GLUtils.Call("requestForPermission", "");
    }

    // ---- Helpers ----

    private static async Task<bool> probeBackend()
    {
        var services = BackendServices.Current;
        if (services is null) return false;
        // A slow answer on a busy machine is still an answer; a back end that is not there refuses at once.
        return await BackendConnection.ProbeAsync(services.Connection.BaseAddress, TimeSpan.FromSeconds(30)).ConfigureAwait(false) is not null;
    }

    private static void setFlag(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    private static void setText(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    private static void engineLog(string line) => Zorbex.Engine.Diagnostics.EngineLog.Info(line);

    private static string format(string pattern, string arg)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, arg);
        }
        catch (FormatException)
        {
            return pattern;
        }
    }
}
