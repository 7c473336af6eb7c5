using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Clans;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home;

namespace Zorbex.Game.Social;

/// <summary>
/// The clan form: creates a clan, or edits the player's own clan. Name, tag, description, emblem, join
/// type, flag, lowest league and lowest level; the name is checked while it is typed, and the back end's
/// answer to the create or save decides. The creation price is charged only after the back end made the clan.
/// </summary>
public sealed partial class CreateClanControl : Behaviour, FlagSelectionInterface
{
    /// <summary>Set by the own-clan tab before it opens the form to edit; cleared whenever the form hides.</summary>
    public static bool isEditMode;

    public const int MinNameLength = 5;
    public const int MinTagLength = 3;
    public const int MinDescLength = 10;
    public const int MaxNameLength = 24;
    public const int MaxTagLength = 8;
    public const int MaxDescLength = 300;
    public const int NewClanFlag = FlagSprites.MissingFlag;
    public const string NewClanDesc = "Let's battle together!!!";

    /// <summary>The league choices, lowest first; choice i stands for league (i + 1) × 10.</summary>
    public static readonly IReadOnlyList<string> leagueKeys = ["AMATEUR", "SEMI-PRO", "PROFESSIONAL", "MASTER", "EXPERT", "ELITE", "LEGEND"];

    /// <summary>The join types in choice order; choice i is type i + 1.</summary>
    public static readonly IReadOnlyList<string> typeKeys = ["clanTypeOpen", "clanTypeInviteOnly", "clanTypeClosed"];

    public Image? innerEmblem, innerBgEmblem, outerEmblem;
    public EmblemPickerPanelControl? epc;
    public InputField? clanNameInputField, tagInputField, annonsInputField;

    /// <summary>The flag chooser: a panel with a grid of flags made on the first showing.</summary>
    public GameObject? flagList;
    public RectTransform? flagContent;
    public Func<RectTransform, RectTransform>? flagRowPrefab;
    public Func<RectTransform, FlagButtonControl>? flagButtonPrefab;
    public Image? flagImg;

    public GameObject? loadingPanel, progressPanel, emblemPicker, priceObj;
    public Text? createPriceText, titleText;
    public Dropdown? leagueDropDown, typeDropDown;
    public GameObject? okImage, errorDublicateImage;
    public Text? errorDublicateNameText, minLevelText, okButtonText;
    public Button? okButton;

    public int flagIndex = NewClanFlag;
    public bool isInit;

    /// <summary>The mode the form was opened in; kept while it is open even though the static is cleared on hiding.</summary>
    public bool editing;

    protected override void OnEnable()
    {
        if (!isInit) init();
        // Without a loaded clan there is nothing to edit: the form opens to create one.
        editing = isEditMode && ClanDataManager.instance?.myClan is not null;
        if (titleText) titleText!.Value = MultiLangManager.getMultiStr(editing ? "clanFormEditTitle" : "clanFormCreateTitle");
        if (okButtonText) okButtonText!.Value = MultiLangManager.getMultiStr(editing ? "clanFormUpdate" : "clanFormCreate");
        priceObj?.SetActive(!editing);
        if (!editing && createPriceText) createPriceText!.Value = createPrice.ToString(CultureInfo.InvariantCulture);
        fillClanInfos();
    }

    protected override void OnDisable()
    {
        isEditMode = false;
        stepper.isIncLevelButtonDown = stepper.isDecLevelButtonDown = false;
        emblemPicker?.SetActive(false);
        flagList?.SetActive(false);
    }

    public static int createPrice => MetaDataManager.instance?.clanCreatePrice ?? 0;

    private void init()
    {
        isInit = true;
        leagueDropDown?.ClearOptions();
        leagueDropDown?.AddOptions(leagueKeys.Select(MultiLangManager.getMultiStr));
        typeDropDown?.ClearOptions();
        typeDropDown?.AddOptions(typeKeys.Select(MultiLangManager.getMultiStr));
        leagueDropDown?.RefreshShownValue();
        typeDropDown?.RefreshShownValue();
        prepareFlags();
        onFlagSelected(NewClanFlag);
        if (epc is not null) showEmblem(epc.code);
    }

    /// <summary>Fills the form from the player's clan when editing, or with a new clan's values.</summary>
    public void fillClanInfos()
    {
        if (editing && ClanDataManager.instance?.myClan is { } clan)
        {
            setField(clanNameInputField, clan.clanName);
            if (clanNameInputField) clanNameInputField!.Interactable = false;
            nameColor(Content.Profile.NicknamePanelBuilder.Muted);
            setField(tagInputField, clan.clanTag);
            setField(annonsInputField, clan.clanDesc);
            prepareEmblem(clan.emblem);
            minLevel = clan.minLevel;
            leagueDropDown?.SetValueWithoutNotify(Math.Clamp(clan.minLeague / 10 - 1, 0, leagueKeys.Count - 1));
            onFlagSelected(clan.flagId is >= 0 and <= 999 ? clan.flagId : NewClanFlag);
            if (clan.clanType is ClanDataManager.ClanJoinType.OPEN or ClanDataManager.ClanJoinType.INVITEONLY or ClanDataManager.ClanJoinType.CLOSED)
                typeDropDown?.SetValueWithoutNotify((int)clan.clanType - 1);
            // The name is not changed here, so it needs no check.
            showNameState(NameState.Free, "");
            return;
        }
        if (clanNameInputField) clanNameInputField!.Interactable = true;
        nameColor(Engine.Color.White);
        setField(clanNameInputField, "");
        setField(tagInputField, "");
        setField(annonsInputField, NewClanDesc);
        prepareEmblem(ClanEmblems.NewClanCode);
        minLevel = 0;
        leagueDropDown?.SetValueWithoutNotify(0);
        typeDropDown?.SetValueWithoutNotify(0);
        // An empty name is no name: the create waits until one is typed and found free.
        _checkedName = null;
        showNameState(NameState.Unknown, "");
        if (flagImg) flagImg!.Sprite = MainMenuManager.flagSprite(flagIndex);
    }

    // A name that cannot be changed reads as such.
    private void nameColor(Engine.Color color)
    {
        if (clanNameInputField?.TextComponent is { } text) text.Color = color;
    }

    private static void setField(InputField? field, string text)
    {
        if (field) field!.SetTextWithoutNotify(text);
    }

    /// <summary>Hands the code to the picker as its choice and shows it in the form.</summary>
    public void prepareEmblem(string emblem)
    {
        epc?.prepareEmblem(emblem);
        showEmblem(epc?.code ?? ClanEmblems.normalize(emblem));
    }

    /// <summary>Draws <paramref name="code"/> into the form's preview.</summary>
    public void showEmblem(string code) => ClanEmblems.draw(innerEmblem, innerBgEmblem, outerEmblem, code);

    public void showEmblemPicker()
    {
        epc?.prepareEmblem();
        emblemPicker?.SetActive(true);
    }

    public void onFlagButtonClick() => flagList?.SetActive(true);

    public void closeFlagList() => flagList?.SetActive(false);

    public void onFlagSelected(int index)
    {
        flagIndex = index;
        if (flagImg) flagImg!.Sprite = MainMenuManager.flagSprite(index);
        flagList?.SetActive(false);
    }

    // The flag grid of the home's picker, three to a row, flag 230 first; every button tells this form.
    private void prepareFlags()
    {
        if (flagContent is null || flagRowPrefab is null || flagButtonPrefab is null) return;
        var flags = FlagPanelControl.loadFlags();
        RectTransform? row = null;
        for (var i = 0; i < flags.Count; i++)
        {
            if (i % FlagPanelControl.PerRow == 0) row = flagRowPrefab(flagContent);
            var button = flagButtonPrefab(row!);
            button.flagText?.GameObject.SetActive(false);
            var n = FlagPanelControl.flagAt(i, flags.Count);
            button.init(n, this);
            if (button.flagImage) button.flagImage!.Sprite = flags[n];
        }
    }

    /// <summary>The form's close button.</summary>
    public void close() => GameObject.SetActive(false);
}
