using Xunit.Abstractions;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;
using Zorbex.Journey;

namespace Zorbex.Game.Tests.Store;

/// <summary>The starter pack as a player meets it: the journey tool's script past the tutorial to a fourth battle.</summary>
public sealed class StarterPackJourneyTests(ITestOutputHelper output)
{
    [Fact]
    public void APlayerPastTheTutorialSeesNoStarterPackAtThreeBattlesAndItsPopupAndCountdownAtTheFourth()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-journey-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var f = new StartupFixture(dataFolder: folder);
            var j = new Zorbex.Journey.Journey(new HeadlessJourneyHost(f.Host, output.WriteLine));
            // The faked services have no back end to sell through: a store that is open at dollar prices.
            Purchaser.store = new DollarStore();
            f.Start();
            FirstRunScript.Run(j);
            // A stage not reached throws, naming it and what the game showed.
            StarterPackScript.Run(j);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private sealed class DollarStore : IPurchaseStore
    {
        public bool isReady => true;

        public Purchaser.Product? getProduct(string storeProductId) =>
            new(storeProductId, "") { localizedPrice = 2.99m, localizedPriceString = "$2.99", isoCurrencyCode = "USD" };

        public void purchase(Purchaser.BuyOrderData order, string storeProductId) => Purchaser.failPurchase(order, new Purchaser.Product(storeProductId, ""));
    }
}
