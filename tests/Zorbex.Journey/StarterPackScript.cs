using System.Globalization;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Core;
using Zorbex.Game.Store;

namespace Zorbex.Journey;

/// <summary>
/// A player just past the tutorial (3 battles played) sees no starter pack; a fourth battle brings the
/// home where its popup opens by itself with the price and the crossed-out price, and after closing
/// it the hangar's starter-pack button counts the day down and opens it again.
/// </summary>
public static class StarterPackScript
{
    public const string Name = "starter-pack";

    public const string Popup = "StarterPackPanel/Content";

    public const string Button = "OfferButtons/StarterPack";

    public static void Run(Journey j)
    {
        var u = () => Journey.Db.usrTable;
        j.Until("home past the tutorial", () => Journey.InScene("HomeScene") && Journey.TutorialStep >= 22 && Journey.Shown("HomeCanvas/Battle"));
        FirstChestScript.clearChestScreen(j);
        j.Equal(3, u().totalPlayCount, "battles played after the tutorial");
        j.Check(!Journey.Shown(Popup) && !Journey.Shown(Button) && u().starterPackTimeout == 0, "no starter pack at 3 battles");

        FirstChestScript.battle(j, 0);
        j.Until("home after the fourth battle", () => Journey.InScene("HomeScene") && Journey.Shown("HomeCanvas/Battle"));
        j.Equal(4, u().totalPlayCount, "battles played");
        // A panel's first-visit card comes first; the pack's popup waits until it is put away.
        for (var n = 0; n < 8 && !Journey.Shown(Popup); n++)
        {
            j.RunUntil(() => Journey.Shown(Popup) || panelCard() is not null, 10);
            closePanelCards(j);
        }
        j.Until("the starter pack opens by itself", () => Journey.Shown(Popup), 30);
        var pack = Journey.Find("HomeCanvas/" + StarterPackPanelBuilder.Name)!.GetComponent<StarterPackPanelControl>()!;
        var left = StarterPackPanelControl.remaining();
        j.Check(left > TimeSpan.FromHours(23) && left <= TimeSpan.FromDays(1), $"the pack runs for a day on the network clock ({left} left)");
        var (price, old) = (pack.priceText!.Value, pack.oldPriceText!.Value);
        j.Host.Say($"the starter pack: {price}, was {old}, {pack.offText!.Value}, {pack.durationText!.Value} left");
        j.Check(price.StartsWith('$') && old.StartsWith('$') && decimal.Parse(old[1..], CultureInfo.InvariantCulture) > decimal.Parse(price[1..], CultureInfo.InvariantCulture) * 3, $"the price {price} and the price before 70 % off {old}");
        j.Check(pack.buyButton!.Interactable, "the pack can be bought");
        j.Tap("the starter pack's CLOSE", Popup + "/Window/Close");
        FirstChestScript.clearChestScreen(j);

        j.Until("the hangar's starter-pack button counts down", () => Journey.Shown(Button) && pack.btnDurationText!.Value.Length > 0 && !Journey.Shown("OfferButtons/Offer"));
        closePanelCards(j);
        j.Tap("the starter-pack button", Button);
        j.Until("the starter pack again", () => Journey.Shown(Popup));
        j.Tap("the starter pack's CLOSE again", Popup + "/Window/Close");
        j.Check(NistDate.inst is { isSynced: true }, "the network clock is synchronised");
    }

    private static string? panelCard() => Enumerable.Range(0, 16).Select(i => $"PanelTutorial{i}/Card/Ok").FirstOrDefault(ok => Journey.Shown(ok));

    /// <summary>Reads and puts away the panels' first-visit cards that show.</summary>
    internal static void closePanelCards(Journey j)
    {
        for (var n = 0; n < 16 && panelCard() is { } ok; n++) j.Tap("the panel card's OK", ok);
    }

    /// <summary>Closes the offers that open by themselves over the home: the double bonus's announcement and the starter pack.</summary>
    public static void closeOffers(Journey j)
    {
        if (Journey.Shown("Store2xBonusDialog/Window/Buttons/Close")) j.Tap("the double bonus's CLOSE", "Store2xBonusDialog/Window/Buttons/Close");
        if (Journey.Shown(Popup + "/Window/Close")) j.Tap("the starter pack's CLOSE", Popup + "/Window/Close");
    }
}
