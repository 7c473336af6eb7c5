using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Equipment;
using Zorbex.Game.Progress;
using Zorbex.Game.Store;

namespace Zorbex.Game.Home.BattlePanel;

/// <summary>
/// One of the three battle slots: the power-up in it with its level and stock, and the button that buys
/// three more charges for silver. A tap asks the host for the choice list.
/// </summary>
public sealed class PowerUpSlotButtonControl : Behaviour
{
    public const int ChargesPerBuy = 3;

    public static readonly Color EmptyColor = new(0.4f, 0.4f, 0.4f, 1f);
    public static readonly Color FilledColor = new(0f, 0.58f, 1f, 1f);

    private static readonly int[] s_prices = [1000, 2000, 4000, 6000, 10000, 15000, 20000, 25000, 30000, 40000];

    public int slotIndex;
    public IPowerupMenuSelectionOperations? bpc;
    public PowerUpCardType type;
    public int buyPrice = 1000;

    public Text? nameText;
    public Text? levelText;
    public Text? priceText;
    public Text? stockText;
    public Text? buyTitleText;
    public Image? picture;
    public Image? addImage;
    public Image? buttonImage;
    public GameObject? levelObj;
    public GameObject? selectedMark;
    public GameObject? stockContainer;
    public GameObject? buyAnimObj;
    public GameObject? busyOverlay;
    public GameObject? disablePanel;
    public Button? button;

    private bool _listening;

    /// <summary>A purchase is on its way (from the click until <see cref="applyBuy"/>); further clicks buy nothing.</summary>
    public bool isBuying { get; private set; }

    public bool isEmpty => PowerUpLoadout.read(slotIndex) < 0;

    protected override void OnEnable()
    {
        if (!_listening)
        {
            button ??= GetComponent<Button>();
            button?.OnClick.AddListener(buttonOnClick);
            _listening = true;
        }
        prepare();
    }

    /// <summary>Silver for three charges at a level: the table for levels 1 to 10, its last price for any other.</summary>
    public static int getPrice(int level) => level is >= 1 and <= 10 ? s_prices[level - 1] : s_prices[^1];

    public void prepare()
    {
        var value = PowerUpLoadout.read(slotIndex);
        if (value < 0 || !Enum.IsDefined((PowerUpCardType)value))
        {
            levelObj?.SetActive(false);
            if (nameText) nameText!.Value = "";
            if (picture) picture!.Enabled = false;
            if (addImage) addImage!.Enabled = true;
            if (buttonImage) buttonImage!.Color = EmptyColor;
            stockContainer?.SetActive(false);
            selectedMark?.SetActive(false);
            return;
        }
        type = (PowerUpCardType)value;
        PowerUpKindLook.apply(type, nameText, picture);
        var level = ChestManager.getUpgradeTuple(type).level;
        if (levelText) levelText!.Value = PowerUpKindLook.text("LEVEL") + " " + level.ToString(CultureInfo.InvariantCulture);
        levelObj?.SetActive(true);
        if (picture) picture!.Enabled = true;
        if (addImage) addImage!.Enabled = false;
        if (buttonImage) buttonImage!.Color = FilledColor;
        if (buyTitleText) buyTitleText!.Value = PowerUpKindLook.text("BUY") + " +" + ChargesPerBuy.ToString(CultureInfo.InvariantCulture);
        var stock = UsrDbManager.instance?.getPowerupCount(type) ?? 0;
        var stockFormat = PowerUpKindLook.text("In stock");
        if (stock <= 0)
        {
            buyAnimObj?.SetActive(true);
            disablePanel?.SetActive(true);
            if (stockText)
            {
                stockText!.Color = new Color(1f, 0f, 0f, 1f);
                stockText.Value = format(stockFormat, stock.ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            buyAnimObj?.SetActive(false);
            disablePanel?.SetActive(false);
            if (stockText)
            {
                stockText!.Color = Color.White;
                stockText.Value = format(stockFormat, "<color=#00ffffff>" + stock.ToString(CultureInfo.InvariantCulture) + "</color>");
            }
        }
        buyPrice = getPrice(level);
        if (priceText) priceText!.Value = GLUtils.getKString(buyPrice);
        stockContainer?.SetActive(true);
        selectedMark?.SetActive(false);
    }

    private static string format(string pattern, string value) =>
        pattern.Contains("{0}", StringComparison.Ordinal) ? string.Format(CultureInfo.InvariantCulture, pattern, value) : pattern + " " + value;

    public void buttonOnClick()
    {
        bpc?.showPowerupList(slotIndex);
        selectedMark?.SetActive(true);
    }

    /// <summary>
    /// Three charges for silver. The price follows the level at the moment of the click and the balance
    /// is the secure one; too little silver opens the store's silver tab. One purchase at a time.
    /// </summary>
    public void buyButtonClick()
    {
        if (isBuying || UsrDbManager.instance is not { } db) return;
        var value = PowerUpLoadout.read(slotIndex);
        if (value < 0 || !Enum.IsDefined((PowerUpCardType)value)) return;
        type = (PowerUpCardType)value;
        buyPrice = getPrice(ChestManager.getUpgradeTuple(type).level);
        if (db.getAvailableCreditSecure() < buyPrice)
        {
            MissingBlueprints.openStore(StoreTabType.SILVER);
            return;
        }
        isBuying = true;
        busyOverlay?.SetActive(true);
        db.spendCredit(buyPrice, "buypowerup");
        db.incPowerupCount(type, ChargesPerBuy);
        db.addTaskValue(ChallengeManager.ChallengeTask.TaskType.BUY_POWERUP, 1, -2);
        db.Save();
        Invoke(nameof(applyBuy), 1f);
    }

    public void applyBuy()
    {
        isBuying = false;
        prepare();
        busyOverlay?.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A purchase already paid for shows when the slot is seen again.
        if (!isBuying) return;
        CancelInvoke(nameof(applyBuy));
        isBuying = false;
        busyOverlay?.SetActive(false);
    }
}
