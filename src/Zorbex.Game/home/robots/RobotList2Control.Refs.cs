using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Home.Robots;

// The detail area's texts, bars, badges and buttons, set by the screen's builder.
public sealed partial class RobotList2Control
{
    public Text? nameText, classText, armorText, healthText, repairText, fuelText, speedText, coolingText;
    public Text? levelText, priceText, sellPriceText, bpText, bpCountText, rankText;
    public Image? classBadge, rankImage, sellStrikeImage;
    public Image? healthBar, speedBar, fuelBar, coolingBar, repairBar;
    public Image? activeImage, passiveImage;

    /// <summary>One badge per ability kind, indexed by its value.</summary>
    public GameObject?[] abilities = [];
    public GameObject? bodyShield;

    public GameObject? bpButton, buyButton, sellButton, upgradeButton, levelButton, changeButton, activePassiveButton;
    public CanvasGroup? buyGroup, bpGroup;
    public GameObject? priceGoldIcon, priceSilverIcon, sellGoldIcon, sellSilverIcon;

    /// <summary>The help panels and dialogs the back key closes, innermost first.</summary>
    public GameObject? specHelpPanel, abilityHelpPanel, gunSpecDialog, upgradeDialog;

    /// <summary>The level map, which a robot's dialog on it can send here: its content steps aside while the screen shows.</summary>
    public Zorbex.Game.Progress.LevelMapPanelControl? levelMapPanel;
}
