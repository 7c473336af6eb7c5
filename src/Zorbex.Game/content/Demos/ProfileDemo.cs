using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Services;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home of a player past the tutorial, then one of the pilot's own screens: the
/// nickname window as it opens for a generated name ("NicknamePanel"), a second rename with a free name
/// typed and its price ("NicknameRename"), the flag picker over the profile ("FlagPicker"), the own
/// profile on each tab ("OwnProfile", "OwnProfileBoosters", "OwnProfilePowerUps") and the ban notice
/// ("BanNotice"). Run it on a data folder of its own: the record it changes is saved like any other.
/// </summary>
public sealed class ProfileDemo : Behaviour
{
    public enum Stage
    {
        NicknamePanel,
        NicknameRename,
        FlagPicker,
        OwnProfile,
        OwnProfileBoosters,
        OwnProfilePowerUps,
        BanNotice,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => (s.ToString(), (Action)(() => build(s))));

    public Stage stage;
    private bool _prepared;
    private int _framesToOpen = -1;

    public static void build(Stage stage)
    {
        var go = new GameObject("ProfileDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<ProfileDemo>().stage = stage;
        StartScene.Build();
    }

    // A scene given on the command line opens after the run's first resume: the demo asks for the network clock itself.
    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        if (MainMenuManager.instance is not { isReady: true } home || NistDate.inst is not { isSynced: true }) return;
        if (_framesToOpen > 0 && --_framesToOpen == 0) open(home);
        if (_prepared) return;
        _prepared = true;
        if (UsrDbManager.instance is not { } db) return;
        var u = db.usrTable;
        // The nickname window opens only where the stage is about it.
        DemoHomes.pastTutorial(u);
        (u.totalPlayCount, u.totalWinCount, u.totalKillCount, u.maxDamageCount, u.maxKillCount, u.dieCount) = (148, 83, 612, 12345, 14, 297);
        u.level = Math.Max(u.level, 17);
        u.levelProc = 64;
        if (u.flagId < 0) u.flagId = 17;
        if (stage == Stage.NicknameRename)
        {
            u.userName = "Nova";
            u.nickNameChangeCount = 1;
            if (db.getAvailableGold() < NickNameControl.RenamePrice) db.setEarnedGold(NickNameControl.RenamePrice, "demo");
        }
        db.saveLocal();
        home.setUserValues();
        GLUtils.cloudFunctions ??= GLUtils.Functions is { } functions ? new WithNameAnswers(functions) : null;
        _framesToOpen = 20;
    }

    private void open(MainMenuManager home)
    {
        var nickname = home.nicknamePanel?.GetComponent<NickNameControl>();
        switch (stage)
        {
            case Stage.NicknamePanel:
                if (UsrDbManager.instance is { } db && NickNameControl.isProperNickname(db.usrTable.userName)) db.usrTable.userName = GLUtils.getUniquePilotName();
                nickname?.showPanel();
                break;
            case Stage.NicknameRename:
                nickname?.showPanel();
                if (nickname?.nicknameInputField is { } field) field.Text = "Falcon";
                break;
            case Stage.FlagPicker:
                home.showProfile();
                home.flagPanel?.SetActive(true);
                break;
            case Stage.OwnProfile:
                home.showProfile();
                break;
            case Stage.OwnProfileBoosters:
                home.showBoosters();
                break;
            case Stage.OwnProfilePowerUps:
                home.showPowerUps();
                break;
            case Stage.BanNotice:
                BanMessageDialog.instance?.show();
                break;
        }
    }

    /// <summary>
    /// The run's back end, and where it does not know the name functions yet, the answers they give for a
    /// free name, so the demo shows the window as the player sees it.
    /// </summary>
    private sealed class WithNameAnswers(ICloudFunctions inner) : ICloudFunctions
    {
        public async Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
        {
            var result = await inner.CallAsync(name, payload, cancellationToken);
            if (result.ErrorCode != Zorbex.Protocol.Backend.ErrorCodes.UnknownFunction) return result;
            return name switch
            {
                NickNameControl.QueryFunction => new FunctionResult(ServiceStatus.Succeeded, new Dictionary<string, object?> { ["taken"] = false }, null, null),
                _ => result,
            };
        }
    }
}
