using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Tutorial;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Social;

/// <summary>
/// The player's own profile, drawn from the saved record, in three tabs: the profile with its figures,
/// and the boosters and the power-ups as the hangar lists them. The home opens it on the tab it asks for.
/// </summary>
public sealed class ProfilePanelControl : Behaviour
{
    /// <summary>0 the profile, 1 the boosters, any other the power-ups; set by the home before it opens the panel.</summary>
    public static int startTabIndex;

    /// <summary>A rank's picture (the store's pictures by default; tests give none).</summary>
    public static Func<string, Sprite?> rankPicture = path => Content.Store.StorePictures.of(path);

    public MainMenuManager? mainMenuManager;
    public GameObject? profileContent;
    public GameObject? boostersContent;
    public GameObject? powerUpsContent;
    public GameObject? partnerImage;
    public Toggle? profileTabToggle;
    public Toggle? equipmentsTabToggle;
    public Toggle? powerUpTabToggle;
    public Text? usrNameText;
    public Text? usrIdText;
    public Text? lvlText;
    public Text? battleCountText;
    public Text? victoriesText;
    public Text? killText;
    public Text? maxDamageText;
    public Text? maxKillText;
    public Text? dieText;
    public Image? rankImg;
    public Image? levelProcImg;
    public Image? flagImg;
    public extraTutorialControl?[] panelextratutorials = [];

    protected override void OnEnable()
    {
        FlagPanelControl.OnFlagSelected += refreshFlag;
        NickNameControl.OnNicknameChanged += refreshFlag;
        fill();
        selectTab(startTabIndex);
    }

    protected override void OnDisable()
    {
        FlagPanelControl.OnFlagSelected -= refreshFlag;
        NickNameControl.OnNicknameChanged -= refreshFlag;
    }

    /// <summary>The texts from the saved record, numbers in full.</summary>
    public void fill()
    {
        if (UsrDbManager.instance?.usrTable is not { } u) return;
        string n(int v) => v.ToString(CultureInfo.InvariantCulture);
        set(usrNameText, u.userName);
        set(usrIdText, "#" + u.userNameKey);
        if (rankImg) rankImg!.Sprite = rankPicture("Ranks/rankAtlas_" + n(u.level + 1));
        set(lvlText, n(u.level));
        if (levelProcImg) levelProcImg!.FillAmount = Math.Clamp(u.levelProc / 100f, 0f, 1f);
        set(battleCountText, n(u.totalPlayCount));
        set(victoriesText, n(u.totalWinCount));
        set(killText, n(u.totalKillCount));
        set(maxDamageText, n(u.maxDamageCount));
        set(maxKillText, n(u.maxKillCount));
        set(dieText, n(u.dieCount));
        refreshFlag();
    }

    /// <summary>The flag and the name, after either changed over the panel.</summary>
    public void refreshFlag()
    {
        if (flagImg && UsrDbManager.instance?.usrTable is { } u) flagImg!.Sprite = MainMenuManager.flagSprite(u.flagId);
        if (usrNameText && UsrDbManager.instance?.usrTable is { } t) usrNameText!.Value = t.userName;
    }

    private static void set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    public void selectTab(int index)
    {
        profileTabToggle?.SetIsOnWithoutNotify(index == 0);
        equipmentsTabToggle?.SetIsOnWithoutNotify(index == 1);
        powerUpTabToggle?.SetIsOnWithoutNotify(index is not 0 and not 1);
        if (index == 0) profileTabClick();
        else if (index == 1) boostersTabClick();
        else powerUpsTabClick();
    }

    public void profileTabClick()
    {
        partnerImage?.SetActive(TournamentChangePanelControl.isPartner == 1);
        show(profileContent);
        TutorialMenuControl.instance?.showPanelTutorials(panelextratutorials);
    }

    public void boostersTabClick() => show(boostersContent);

    public void powerUpsTabClick() => show(powerUpsContent);

    private void show(GameObject? shown)
    {
        profileContent?.SetActive(shown == profileContent);
        boostersContent?.SetActive(shown == boostersContent);
        powerUpsContent?.SetActive(shown == powerUpsContent);
    }

    /// <summary>The id button: "#" and the id to the clipboard.</summary>
    public void copyUid() => BanMessageDialog.ProfileCopyUID();

    /// <summary>The name button: the nickname panel over the profile.</summary>
    public void nameButtonClick() => mainMenuManager?.nicknamePanel?.GetComponent<NickNameControl>()?.showPanel();

    /// <summary>The flag button: the flag picker over the profile.</summary>
    public void flagButtonClick() => mainMenuManager?.flagPanel?.SetActive(true);

    protected override void Update()
    {
        if (!Input.BackPressed || mainMenuManager is not { } home) return;
        // The picker and the nickname window over the profile go first.
        if (home.flagPanel is { ActiveInHierarchy: true } picker)
        {
            picker.SetActive(false);
            return;
        }
        if (home.nicknamePanel?.GetComponent<NickNameControl>()?.contentPanel is { ActiveInHierarchy: true }) return;
        if (MessageDialog.instance is { isActive: true }) return;
        home.returnToHangarFromProfile();
    }
}
