using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.BattlePanel;
using static Zorbex.Game.Social.SquadMatchManager;
using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Social;

// The two-step start (the pre-battle settings, then the match-making scene) and the power-up slots.
public sealed partial class SquadMatchPanelControl
{
    /// <summary>
    /// The battle button. The leader's first press opens the pre-battle settings; the second takes the
    /// ready members into match-making. A member starts only on the leader's word (the match start).
    /// </summary>
    public void startSquadMatch()
    {
        if (squad is not { isMeLeader: true } s || !canStart(s)) return;
        if (prepareToBattlePanel is not { ActiveSelf: true })
        {
            showPrepareToBattlePanel();
            return;
        }
        goToMatch(s);
    }

    /// <summary>The ready slots go into the match; match-making takes the squad from there.</summary>
    private static void goToMatch(SquadMatchManager s)
    {
        foreach (var slot in s.squadMembers)
            if (slot.uid is { Length: > 0 } && slot.status == ACCEPT) slot.init(slot.uid, slot.name, slot.level, slot.flagId, WAITING, slot.isEnemy, true);
        ChatManager.loadScene(CreateMatchScene);
    }

    public void showPrepareToBattlePanel()
    {
        if (squad is not { } s) return;
        prepareToBattlePanel?.SetActive(true);
        leaveButton?.SetActive(false);
        backButton?.SetActive(true);
        for (var i = 0; i < mapToggles.Length; i++) mapToggles[i]?.SetIsOnWithoutNotify(i == s.squadMatchSelectedMap);
        prepareGameModes();
        if (battleBtnText) battleBtnText!.Value = text("BATTLE");
        var friendly = s.matchType == SquadMatchType.FRIENDLY;
        mapTitle?.SetActive(friendly);
        mapList?.SetActive(friendly);
        aiEnabledObj?.SetActive(friendly);
        prepareHintObj?.SetActive(!friendly);
        powerupList?.SetActive(false);
        foreach (var b in powerUpSlotButtons) b?.prepare();
    }

    /// <summary>The back button: the first step again.</summary>
    public void returnFromPrepareToBattlePanel()
    {
        firstStep();
        if (battleBtnText && squad is { isMeLeader: true }) battleBtnText!.Value = text("CONTINUE");
    }

    private void firstStep()
    {
        prepareToBattlePanel?.SetActive(false);
        powerupList?.SetActive(false);
        leaveButton?.SetActive(true);
        backButton?.SetActive(false);
    }

    private static int minVictories => MetaDataManager.instance?.minVictoriesForAssaultMode ?? 15;

    private static bool modesLocked => (UsrDbManager.instance?.usrTable.totalWinCount ?? 0) < minVictories;

    /// <summary>The mode toggles from the stored choice; as in the home's battle panel, only skirmish until enough victories.</summary>
    private void prepareGameModes()
    {
        var locked = modesLocked;
        var m = locked ? 1 : Prefs.GetInt(BattlePanelControl.SelectedGameModeKey, 0);
        for (var i = 0; i < gameModeToggles.Length; i++)
        {
            if (gameModeToggles[i] is not { } t) continue;
            t.SetIsOnWithoutNotify(i == m);
            t.Interactable = !locked || i == 1;
            // A mode still locked reads as one.
            if (t.GetComponent<CanvasGroup>() is { } cg) cg.Alpha = t.Interactable ? 1f : 0.35f;
        }
    }

    public void OnGameModeToggleChange(int index)
    {
        if (index < 0 || index >= gameModeToggles.Length || gameModeToggles[index] is not { IsOn: true }) return;
        if (index != 1 && modesLocked)
        {
            prepareGameModes();
            return;
        }
        Prefs.SetInt(BattlePanelControl.SelectedGameModeKey, index);
        Prefs.Save();
    }

    public void OnMapToggleChange(int index)
    {
        if (squad is not { } s || index < 0 || index >= mapToggles.Length || mapToggles[index] is not { IsOn: true }) return;
        s.squadMatchSelectedMap = index;
    }

    public void AIToggleChanged()
    {
        if (squad is { } s && AIEnabledToggle) s.squadMatchAIEnabled = AIEnabledToggle!.IsOn;
    }

    // The chat panel's friends tab, on its player search.
    public void AddFriendBtnPress()
    {
        if (contentOfChatPanel is not null) ChatPanelControl.instance?.openFriendSearch();
    }

    public void showPowerups() => powerupList?.SetActive(false);

    private void preparePowerups()
    {
        if (powerupSelectPrefab is null || powerupLeftContainer is null || powerupRightContainer is null) return;
        _powerupsPrepared = true;
        var kinds = PowerUpsContentPanelControl.order();
        for (var i = 0; i < kinds.Length; i++)
        {
            var choice = powerupSelectPrefab(i % 2 == 0 ? powerupLeftContainer : powerupRightContainer);
            choice.init(kinds[i], this);
            powerupChoices.Add(choice);
        }
    }

    public void showPowerupList(int slotIndex)
    {
        foreach (var b in powerUpSlotButtons) b?.prepare();
        BattlePanelControl.powerUpSlotIndex = slotIndex;
        foreach (var c in powerupChoices) c.prepare();
        powerupList?.SetActive(true);
    }

    /// <summary>The kind goes into the open slot and leaves any other slot that held it.</summary>
    public void selectPowerup(PowerUpCardType type)
    {
        PowerUpLoadout.put(BattlePanelControl.powerUpSlotIndex, type);
        Prefs.Save();
        powerupList?.SetActive(false);
        foreach (var b in powerUpSlotButtons) b?.prepare();
    }

    public void closePowerupList() => powerupList?.SetActive(false);
}
