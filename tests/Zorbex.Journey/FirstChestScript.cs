using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.BattlePanel;
using Zorbex.Game.Match;

namespace Zorbex.Journey;

/// <summary>
/// A player just past the tutorial, at home: battles offline against bots until a victory moves the
/// win-chest track on the home's widget and its target grants a chest, then opens it on the chest
/// screen, watches each step's cards count up, and claims a power-up's next level in the power-up list.
/// </summary>
public static class FirstChestScript
{
    public const string Name = "first-chest";

    public const string Widget = "LeftButtons/ChestWidget";

    public const string Screen = "HomeCanvas/ChestScreen";

    /// <summary>The most battles the player fights for a first victory.</summary>
    public const int MaxBattles = 10;

    public static void Run(Journey j)
    {
        // The record is read afresh each time: the way home may load it anew.
        static UsrDbManager db() => Journey.Db;
        static UsrTable u() => Journey.Db.usrTable;
        j.Until("home with the chest widget", () => Journey.InScene("HomeScene") && HangarOrChestScreen() && Journey.TutorialStep >= 22);
        settle(j);
        j.Host.Say($"after the tutorial: {u().WinChestWinCount} wins in the window, {u().winChestClaimedCount} chests claimed, {db().GetChestQuantity()} held{(Journey.Shown(Screen) ? ", the chest screen open" : "")}");
        // A chest earned in the tutorial's battles opens by itself once the widget shows.
        if (Journey.Shown(Screen + "/Reveal/Claim")) reveal(j, "the tutorial's chest");
        closeChestScreen(j);

        // Battles until a victory reaches the track's next target.
        var wins = u().WinChestWinCount;
        var claimed = u().winChestClaimedCount;
        var status = widgetStatus();
        for (var n = 0; n < MaxBattles && u().winChestClaimedCount == claimed; n++)
        {
            battle(j, n);
            j.Until("the widget again", HangarOrChestScreen);
            settle(j);
            j.Host.Say($"battle {n + 4}: {(u().WinChestWinCount > wins ? "won" : "not won")}, {u().WinChestWinCount} wins in the window, the widget reads \"{widgetStatus()}\"");
            if (u().winChestClaimedCount == claimed) closeChestScreen(j);
        }
        j.Check(u().WinChestWinCount > wins, $"a victory in {MaxBattles} battles");
        j.Check(u().winChestClaimedCount > claimed, "the track's target granted a chest");
        j.Check(widgetStatus() != status || u().winChestClaimedCount == 4, $"the widget's track moved on from \"{status}\"");

        // The widget leads to the chest screen, which opens an only chest by itself as the widget shows.
        if (!Journey.Shown(Screen)) j.Tap("the chest widget", Widget);
        j.Until("the chest screen", () => Journey.Shown("ChestScreen"));
        if (!Journey.Shown("ChestScreen/Reveal/Claim"))
        {
            var row = GameObject.FindObjectsOfType<SelectChestRowControl>().First(r => r.mycurrentamount > 0);
            j.Tap("the held chest's OPEN", row.OpenChestButton!.GameObject, "ChestScreen/Row/Open");
        }
        reveal(j, "the victory's chest");
        closeChestScreen(j);

        // A power-up the chests brought to its next level is claimed in the power-up list.
        j.Until("home again", () => Journey.Shown(Widget));
        j.Tap("the hangar's POWER UPS", "LoadoutEntries/PowerUps");
        j.Until("the power-up list", () => GameObject.FindObjectsOfType<PowerUpRowControl>().Any(r => r.GameObject.ActiveInHierarchy));
        // The chests' cards are drawn at random: now and then none of them completes a power-up's next level.
        var ready = GameObject.FindObjectsOfType<PowerUpRowControl>().FirstOrDefault(r => r.GameObject.ActiveInHierarchy && r.canUpgrade);
        if (ready is null)
        {
            j.Host.Say("no power-up reached its next level with these chests' cards");
        }
        else
        {
            var kind = ready.type;
            var level = ChestManager.getAvailablePowerUpLevel(kind);
            j.Tap($"{kind}'s UPGRADE", ready.upgradeButtonObj!, "PowerUp/Upgrade");
            j.Until($"{kind}'s level rises", () => ChestManager.getAvailablePowerUpLevel(kind) == level + 1);
            j.Check(ready.levelText!.Value.EndsWith(" " + (level + 1), StringComparison.Ordinal), $"the list shows {kind} at level {level + 1}: \"{ready.levelText.Value}\"");
        }
        j.Tap("the power-up list's BACK", "PowerUpsPanel/Back");
        j.Until("home after the first chest", () => Journey.Shown(Widget) && Journey.Shown("HomeCanvas/Battle"));
    }

    /// <summary>
    /// Steps out of a chest screen the home opened by itself (an only chest held goes straight into its
    /// reveal): plays the reveal through and leaves the choice.
    /// </summary>
    /// <param name="stopAt">A home window to leave open (see <see cref="HomePopups.close"/>).</param>
    public static void clearChestScreen(Journey j, string? stopAt = null)
    {
        settle(j, stopAt);
        if (Journey.Shown(Screen + "/Reveal/Claim")) reveal(j, "a chest opened at home");
        closeChestScreen(j, stopAt);
    }

    /// <summary>The chest screen the home opened by itself, then the home's own windows beneath it.</summary>
    private static void closeChestScreen(Journey j, string? stopAt = null)
    {
        if (Journey.Shown("ChestScreen/Select/Content/Header/Back")) j.Tap("the chest screen's BACK", "ChestScreen/Select/Content/Header/Back");
        HomePopups.close(j, "home", stopAt);
    }

    /// <summary>A moment of game time for what the home does as it shows; the offers and windows that opened by themselves are closed.</summary>
    private static void settle(Journey j, string? stopAt = null)
    {
        j.RunUntil(() => false, 1);
        StarterPackScript.closeOffers(j);
        // Under a chest screen the home's own windows wait: none of them shows on top until it closes.
        HomePopups.close(j, "home", stopAt);
    }

    /// <summary>The open chest's reveal, step by step: each step's cards count up to what they bring, then CLAIM.</summary>
    private static void reveal(Journey j, string what)
    {
        j.Until($"{what}: the reveal", () => Journey.Shown("ChestScreen/Reveal/Claim"));
        // The home is built anew after each battle: its screen is the one shown now.
        var screen = Journey.Find(Screen)!.GetComponent<ChestOpenPanelControl>()!;
        j.Check(screen.chest is not null, $"{what} is open");
        var chest = screen.chest!;
        j.Host.Say($"{what}: {chest.chestType}, {chest.gold} gold, {chest.GetBluePrintCount(Chest.CardType.ALL)} blueprints; {Journey.Db.GetChestQuantity()} more held");
        for (var steps = 0; screen.isShown && Journey.Shown("ChestScreen/Reveal/Claim") && steps < 6; steps++)
        {
            var cards = screen.bpCards.Where(c => c.GameObject.ActiveInHierarchy && c.type != BluePrintType.GOLD).ToArray();
            j.Until($"{what}, step {screen.cardTypeIndex}: the cards count up", () => cards.All(c => c.availCardCount == c.consumedCardCount + c.newCardCount && c.isReadySetted), 30);
            j.Tap($"{what}, step {screen.cardTypeIndex}: CLAIM", "ChestScreen/Reveal/Claim");
        }
        j.Until($"{what}: the chest ends", () => !Journey.Shown("ChestScreen/Reveal/Claim"));
    }

    /// <summary>
    /// One step of a chest's reveal that opened by itself at home: its cards count up to what they bring, then
    /// CLAIM (a panel that opens by itself may have come over it meanwhile: then the step waits).
    /// </summary>
    internal static void claimRevealStep(Journey j, string when)
    {
        var screen = Journey.Find(Screen)!.GetComponent<ChestOpenPanelControl>()!;
        var cards = screen.bpCards.Where(c => c.GameObject.ActiveInHierarchy && c.type != BluePrintType.GOLD).ToArray();
        j.Until($"{when}: a chest's reveal, step {screen.cardTypeIndex}: the cards count up", () => cards.All(c => c.availCardCount == c.consumedCardCount + c.newCardCount && c.isReadySetted), 30);
        if (Journey.Seen(Screen + "/Reveal/Claim")) j.Tap($"{when}: a chest's reveal, step {screen.cardTypeIndex}: CLAIM", Screen + "/Reveal/Claim");
    }

    /// <summary>The hangar with its chest widget, or the chest screen, which hides the hangar while it shows (an only chest held opens it by itself).</summary>
    internal static bool HangarOrChestScreen() => Journey.Shown(Widget) || Journey.Shown(Screen);

    private static string widgetStatus() => GameObject.FindObjectOfType<ChestPanelControl>()?.statusText?.Value ?? "";


    internal static void battle(Journey j, int n) => battle(j, $"battle {n + 4}");

    /// <summary>A battle from home, forward and firing all battle long, then home again.</summary>
    internal static void battle(Journey j, string label)
    {
        j.Tap($"{label}: BATTLE", "HomeCanvas/Battle");
        j.Until($"{label}: BATTLE leads on", () => Journey.Shown("BattlePanel/Start") || Journey.InScene(MakeMatchSceneControl.SceneName) || SessionManager.instance is not null, 60);
        if (Journey.Shown("BattlePanel/Start"))
        {
            // The panel's first-visit card, and an offer that waited for it, come over the panel as it opens.
            j.RunUntil(() => false, 0.5);
            StarterPackScript.closePanelCards(j);
            j.RunUntil(() => false, 0.2);
            StarterPackScript.closeOffers(j);
            j.Tap($"{label}: the pre-battle panel's BATTLE", "BattlePanel/Start");
        }
        j.Until($"{label}: a battle plays or offline is offered", () => SessionManager.instance is { currentGameState: GameState.PLAY } || Journey.Find("PlayOffline", interactable: true) is not null, 120);
        if (Journey.Find("PlayOffline", interactable: true) is not null) j.Tap($"{label}: PLAY OFFLINE", "PlayOffline");
        j.Until($"{label}: plays", () => SessionManager.instance is { currentGameState: GameState.PLAY }, 120);
        j.Tap($"{label}: the battle hangar's BATTLE", "BattleButton");
        // Forward and firing all battle long.
        j.Input.KeyDown(KeyCode.W);
        j.Input.KeyDown(KeyCode.F);
        j.Until($"{label}: ends", () => SessionManager.instance is { matchResultsShown: true }, 500);
        j.Input.KeyUp(KeyCode.W);
        j.Input.KeyUp(KeyCode.F);
        j.Result($"{label}'s result");
        OnlineBattleScript.onwardsToHome(j);
    }
}
