/*
 * Drives the pre-battle screen from the preference store and the player's record, redrawing its
 * widgets from them instead of keeping its own copy of the choices. Enabling the panel wires the
 * toggles and power-up choices once, resets the game mode and rebuilds the booster rows; disabling
 * it destroys those rows and flushes a pending save. A booster row reports its switch through
 * onBoosterSwitched and asks for scrolling through CenterToItem, which frame then carries out over
 * several updates. Choosing a power-up takes two steps, showPowerupList and then selectPowerup,
 * linked by the static powerUpSlotIndex.
 */
using System.Globalization;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Input;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Equipment;
using Zorbex.Game.Progress;
using Zorbex.Game.Store;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Home.BattlePanel;

/// <summary>
/// The panel before a battle: the game mode, the three power-up slots, the boosters switched on for
/// battle with their summed effect, and the blueprints looted against their limit. Its choices live in
/// the preference store, where match-making, the battle's power-up buttons and the robot's spawn read them.
/// </summary>
public sealed class BattlePanelControl : Behaviour, IPowerupMenuSelectionOperations
{
    /// <summary>
    /// The stored value is an index into gameModeToggles, so reordering the toggles changes what a
    /// saved choice means.
    /// </summary>
    public const string SelectedGameModeKey = "SelectedGameMode";

    /// <summary>Game time a booster switch waits before the record goes to the cloud; further switches start it again.</summary>
    public const float SwitchSaveDelay = 3f;

    public static readonly Color ModeOn = new(1f, 1f, 1f, 1f);
    public static readonly Color ModeOff = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The slot whose choice list is open.</summary>
    public static int powerUpSlotIndex;

    public MainMenuManager? mainMenuManager;
    public Func<RectTransform, EquipmentSelectRowControl>? boosterSelectPrefab;
    public Func<RectTransform, PowerupSelectButtonControl>? powerupSelectPrefab;
    public GameObject? leaderboardPanel;
    public ScrollRect? boostScrollRect;
    public RectTransform? listContainer;
    public RectTransform? boosterLeftContainer, boosterRightContainer, powerupLeftContainer, powerupRightContainer;
    public GameObject? powerupListContainer;
    public PowerUpSlotButtonControl?[] powerUpSlotButtons = new PowerUpSlotButtonControl?[PowerUpLoadout.SlotCount];
    /// <summary>
    /// Toggles and their images share one index, which is also the mode number written to the
    /// preferences.
    /// </summary>
    public Toggle?[] gameModeToggles = new Toggle?[3];
    public Image?[] gameModeToggleImages = new Image?[3];
    public Image? assaultDisableImg;
    public Text? winCountText, boosterHitPointText, boosterSpeedText, boosterFuelText, boosterHeatText, boosterDamageText, bpCountText;
    /// <summary>
    /// False only while a scroll is under way: CenterToItem clears it, frame sets it on arrival,
    /// and a booster row's checkForCentered waits for it.
    /// </summary>
    public bool isButtonCentered = true;
    public Vector2 newScrollPos;

    public readonly List<EquipmentSelectRowControl> boosters = new();
    public readonly List<PowerupSelectButtonControl> powerupChoices = new();

    /// <summary>
    /// Keeps the choice buttons from being added again at each opening; unlike the booster rows,
    /// they outlive a disable.
    /// </summary>
    private bool _powerupsPrepared;
    private bool _listening;

    private static UsrDbManager? db => UsrDbManager.instance;

    /// <summary>
    /// Wins needed before modes other than 1 open; 15 applies while no design data is loaded.
    /// </summary>
    private static int minVictories => MetaDataManager.instance?.minVictoriesForAssaultMode ?? 15;

    protected override void OnEnable()
    {
        if (!_listening)
        {
            for (var i = 0; i < gameModeToggles.Length; i++)
            {
                // The listener needs its own copy: a for loop has a single variable, so capturing
                // i would hand each toggle the value left after the loop.
                var index = i;
                gameModeToggles[i]?.OnValueChanged.AddListener(_ => OnGameModeToggleChange(index));
            }
            _listening = true;
        }
        // Comes before closePowerupList below, because it gives the slot buttons their panel
        // before prepareSlots first draws them.
        if (!_powerupsPrepared) preparePowerups();
        var t = db?.usrTable;
        // Opening the panel overwrites the stored mode: with a threshold of 15, 14 wins select
        // mode 1 and 15 wins select mode 0. A missing record counts as no wins. prepareGameModes
        // reads this value back, so it has to run later.
        Prefs.SetInt(SelectedGameModeKey, (t?.totalWinCount ?? 0) < minVictories ? 1 : 0);
        if (t is { backupCounter: > 0 })
        {
            // The counter is cleared and saved locally before the backup starts, so the next
            // opening does not start another for the same count.
            t.backupCounter = 0;
            db!.saveLocal();
            GLUtils.backupGameData();
        }
        Prefs.Save();
        prepareBoosters();
        calcBoosterSpecs();
        closePowerupList();
        prepareGameModes();
        if (bpCountText)
        {
            var c = CultureInfo.InvariantCulture;
            bpCountText!.Value = (t?.lootedBpCount ?? 0).ToString(c) + "/" + (MetaDataManager.instance?.maxBpLootCount ?? 0).ToString(c);
        }
    }

    protected override void OnDisable()
    {
        // Rows are rebuilt on enable, so none are kept while the panel is hidden. The save is
        // flushed here so that closing the panel within the delay does not leave it waiting.
        clearBoosters();
        flushSwitchSave();
    }

    /// <summary>
    /// Does nothing if OnDisable has already flushed, since that cancelled the pending call.
    /// </summary>
    protected override void OnDestroy() => flushSwitchSave();

    // ---- Game mode -----------------------------------------------------------------------------

    public void prepareGameModes()
    {
        var m = Prefs.GetInt(SelectedGameModeKey, 1);
        for (var i = 0; i < gameModeToggles.Length; i++)
        {
            // Setting the toggle without notifying matters: a normal set would call
            // OnGameModeToggleChange, which calls this method again.
            gameModeToggles[i]?.SetIsOnWithoutNotify(i == m);
            if (i < gameModeToggleImages.Length && gameModeToggleImages[i]) gameModeToggleImages[i]!.Color = i == m ? ModeOn : ModeOff;
        }
        var wins = db?.usrTable.totalWinCount ?? 0;
        // The threshold itself unlocks: at 15 of 15 wins the first toggle appears, the third can
        // be pressed and the victory text goes blank.
        var locked = wins < minVictories;
        gameModeToggles[0]?.GameObject.SetActive(!locked);
        if (gameModeToggles.Length > 2 && gameModeToggles[2] is { } assault) assault.Interactable = !locked;
        assaultDisableImg?.GameObject.SetActive(locked);
        if (winCountText)
        {
            var c = CultureInfo.InvariantCulture;
            winCountText!.Value = locked ? MultiLangManager.getMultiStr("VICTORIES") + " " + wins.ToString(c) + "/" + minVictories.ToString(c) : "";
        }
    }

    /// <summary>A mode toggle switched on becomes the choice; the assault stays locked below the wins it needs.</summary>
    public void OnGameModeToggleChange(int index)
    {
        // A toggle also fires when it is switched off, as happens to the old choice when a new one
        // is made; only the one now on may write the preference.
        if (index < 0 || index >= gameModeToggles.Length || gameModeToggles[index] is not { IsOn: true }) return;
        // Mode 1 is open at any win count. A refused choice leaves the preference alone, and the
        // redraw moves the toggles back to the stored mode.
        if (index != 1 && (db?.usrTable.totalWinCount ?? 0) < minVictories)
        {
            prepareGameModes();
            return;
        }
        Prefs.SetInt(SelectedGameModeKey, index);
        Prefs.Save();
        prepareGameModes();
    }

    // ---- Power-up slots ------------------------------------------------------------------------

    public void preparePowerups()
    {
        _powerupsPrepared = true;
        foreach (var slot in powerUpSlotButtons) if (slot) slot!.bpc = this;
        if (powerupSelectPrefab is null || powerupLeftContainer is null || powerupRightContainer is null) return;
        var kinds = PowerUpsContentPanelControl.order();
        // Even positions go left and odd ones right, so the order reads across the two columns: 0
        // and 1 share the first line, 2 and 3 the second.
        for (var i = 0; i < kinds.Length; i++)
        {
            var choice = powerupSelectPrefab(i % 2 == 0 ? powerupLeftContainer : powerupRightContainer);
            choice.init(kinds[i], this);
            powerupChoices.Add(choice);
        }
    }

    private void prepareSlots()
    {
        foreach (var slot in powerUpSlotButtons) if (slot) slot!.prepare();
    }

    public void showPowerupList(int slotIndex)
    {
        prepareSlots();
        // selectPowerup takes its target from here, so the list has to be opened through this
        // method for a choice to land in the right slot.
        powerUpSlotIndex = slotIndex;
        powerupListContainer?.SetActive(true);
    }

    public void selectPowerup(PowerUpCardType type)
    {
        // Putting a kind in one slot can empty another that held it, which is why all slots are
        // redrawn below and not just the chosen one.
        PowerUpLoadout.put(powerUpSlotIndex, type);
        Prefs.Save();
        powerupListContainer?.SetActive(false);
        prepareSlots();
    }

    public void closePowerupList()
    {
        prepareSlots();
        powerupListContainer?.SetActive(false);
    }

    // ---- Boosters ------------------------------------------------------------------------------

    public void prepareBoosters()
    {
        // Clearing first keeps a repeated call from doubling the rows.
        clearBoosters();
        if (boosterSelectPrefab is null || boosterLeftContainer is null || boosterRightContainer is null) return;
        var kinds = BoosterSwitches.order();
        for (var i = 0; i < kinds.Length; i++)
        {
            var row = boosterSelectPrefab(i % 2 == 0 ? boosterLeftContainer : boosterRightContainer);
            boosters.Add(row);
            row.init(kinds[i], boostScrollRect, this);
        }
    }

    public void clearBoosters()
    {
        foreach (var b in boosters) if (b) Destroy(b.GameObject);
        boosters.Clear();
    }

    /// <summary>The five effects of every owned booster switched on, each multiplied in from 100, as the change from 100.</summary>
    public static float[] boosterSums()
    {
        // Positions are hit points, speed, fuel, heat and damage, the order in which
        // calcBoosterSpecs lists its texts; change both together.
        float[] totals = [100f, 100f, 100f, 100f, 100f];
        foreach (var type in Enum.GetValues<EquipCardType>())
        {
            var level = ChestManager.getUpgradeTuple(type).level;
            // Level 0 means not owned, so a switch left on for such a booster adds nothing;
            // neither does a kind without a design row.
            if (level < 1 || !BoosterSwitches.isOn(type) || BoosterSwitches.rowLookup(type) is not { } row) continue;
            var values = BoosterSwitches.stats(row);
            for (var i = 0; i < 5; i++)
            {
                if (values[i] == 0f) continue;
                // A percentage becomes a factor, so boosters compound: effects of 10 and 20 take
                // 100 to 110 and then to 132, which ends as 32 and not 30.
                totals[i] *= BoosterSwitches.atLevel(values[i], level) / 100f + 1f;
            }
        }
        for (var i = 0; i < 5; i++) totals[i] -= 100f;
        return totals;
    }

    public void calcBoosterSpecs()
    {
        var sums = boosterSums();
        Text?[] texts = [boosterHitPointText, boosterSpeedText, boosterFuelText, boosterHeatText, boosterDamageText];
        for (var i = 0; i < 5; i++) setSpecText(texts[i], sums[i]);
    }

    /// <summary>A summed effect: two decimals, green up, red down, a grey "0%" within a tenth of zero.</summary>
    public static void setSpecText(Text? text, float value)
    {
        if (!text) return;
        var c = CultureInfo.InvariantCulture;
        // The band hides small remainders of the float arithmetic: 0.05 reads "0%", while 0.25
        // reads "+0.25%".
        if (value is >= -0.1f and <= 0.1f)
        {
            text!.Value = "0%";
            text.Color = ModeOff;
        }
        else if (value > 0f)
        {
            text!.Value = "+" + string.Format(c, "{0:0.00}", value) + "%";
            text.Color = new Color(0f, 1f, 0f, 1f);
        }
        else
        {
            // The sign is written by hand and the value negated, so -4.5 gives "-4.50%" without a
            // double minus.
            text!.Value = "-" + string.Format(c, "{0:0.00}", -value) + "%";
            text.Color = new Color(1f, 0f, 0f, 1f);
        }
    }

    /// <summary>Prefs key of the play count at which a booster's switch-on was last counted for its challenge.</summary>
    public static string countedKey(EquipCardType type) => "booster" + type + "Counted";

    /// <summary>
    /// After a row's switch: the challenge counts a booster switched on once between two battles (switching it
    /// off and on again counts nothing more); the local record is saved at once and the cloud copy once the
    /// switching has been still for <see cref="SwitchSaveDelay"/> s of game time.
    /// </summary>
    public void onBoosterSwitched(EquipCardType type, bool on)
    {
        // Only switching on touches the player's record; switching off stores the preferences and
        // sums again, and leaves a running save delay as it is.
        if (on && db is { } d)
        {
            var battles = d.usrTable.totalPlayCount;
            // If a booster is switched on at play count 12, 12 is stored and further switches at
            // 12 are ignored; at 13 it counts again. The default of -1 lets the first switch count
            // even at play count 0.
            if (Prefs.GetInt(countedKey(type), -1) != battles)
            {
                Prefs.SetInt(countedKey(type), battles);
                d.addTaskValue(ChallengeManager.ChallengeTask.TaskType.ACTIVATE_X_BOOSTER, 1, (int)type);
            }
            d.saveLocal();
            // Cancelling before scheduling restarts the wait, so a burst of switches ends in one
            // save, 3 s after the last.
            CancelInvoke(nameof(saveAfterSwitch));
            Invoke(nameof(saveAfterSwitch), SwitchSaveDelay);
        }
        Prefs.Save();
        // Reads the switches afresh, so the row must have stored its new state before reporting
        // here.
        calcBoosterSpecs();
    }

    public void saveAfterSwitch() => db?.Save();

    private void flushSwitchSave()
    {
        // Without a pending call there is nothing unsaved from a switch, and closing the panel
        // costs no cloud save.
        if (!IsInvoking(nameof(saveAfterSwitch))) return;
        CancelInvoke(nameof(saveAfterSwitch));
        saveAfterSwitch();
    }

    // ---- Scrolling and keys ----------------------------------------------------------------------

    protected override void Update() => frame(Time.DeltaTime, Input.BackPressed);

    public void frame(float dt, bool backPressed)
    {
        if (!isButtonCentered && listContainer is not null)
        {
            var p = listContainer.AnchoredPosition;
            // The share of the remaining distance covered in this frame: 0.02 s moves 30% of it,
            // and anything from 1/15 s upward jumps straight to the target, never past it.
            var t = Math.Clamp(dt * 15f, 0f, 1f);
            listContainer.AnchoredPosition = p + (newScrollPos - p) * t;
            // Each step covers only a fraction of what is left, so the scroll would creep on;
            // within 1 unit vertically it counts as arrived.
            if (MathF.Abs(listContainer.AnchoredPosition.Y - newScrollPos.Y) < 1f) isButtonCentered = true;
        }
        // While the store is open the back key is left alone. Otherwise one press closes one
        // layer: the power-up list if it is open, else the panel.
        if (!backPressed || StorePanelControl.instance is { isOpen: true }) return;
        if (powerupListContainer is { ActiveSelf: true }) closePowerupList();
        else mainMenuManager?.returnToHangarFromBattlePanel();
    }

    /// <summary>Starts the smooth scroll that brings a booster row into view.</summary>
    public void CenterToItem(RectTransform target)
    {
        if (boostScrollRect?.GetComponent<RectTransform>() is not { } view || listContainer is null) return;
        var k = target.Transform.GetSiblingIndex();
        var h = target.Height;
        // Brings the row's lower edge to the bottom of the view, taking the rows above as equally
        // tall with a gap of 5. For sibling 1, height 250 and a view of 400: 2 * 255 + 55 - 400 =
        // 165. A row that already fits gives a negative result, held at 0.
        newScrollPos = new Vector2(listContainer.AnchoredPosition.X, MathF.Max(0f, (k + 1) * (h + 5f) + 55f - view.Height));
        isButtonCentered = false;
    }

    public void showLeaderboard()
    {
        // Set before activation so that the leaderboard opens on its first tab, not the one last
        // viewed.
        Progress.LeaderboardPanelControl.tabIndex = 0;
        leaderboardPanel?.SetActive(true);
    }

    public void startButtonClick() => mainMenuManager?.startMatch();

    public void closeButtonClick() => mainMenuManager?.returnToHangarFromBattlePanel();
}
