/*
 * Drives purchases through the running home scene against a real back end and checks both sides:
 * the player's gold and purchase records in the game, and the transactions the server stored. Each
 * test starts the home with a fixture, notes the gold it begins with, then either presses the
 * store's buttons or pays through the payments client. Client work and button presses are posted
 * to the game thread, and nothing posted happens until the fixture runs frames, so each
 * expectation on an answer from the back end is preceded by a wait that steps them.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Backend;
using Zorbex.Server;
using Zorbex.Server.Payments;
using Zorbex.Services.Purchases;

namespace Zorbex.Game.Tests.Content;

/// <summary>The store in the running home on a real back end and its test provider: from the header to a paid, granted, acknowledged purchase.</summary>
[Trait("Category", "Server")]
public sealed class StoreSceneTests() : BackendGameTest("store")
{
    /// <summary>
    /// Taken from the server's own container, so the assertions read what the back end recorded and
    /// not what the game believes.
    /// </summary>
    private TransactionStore Transactions => (TransactionStore)Server.Services.GetService(typeof(TransactionStore))!;

    private static Button button(string path) =>
        GameObject.Find("HomeCanvas")!.Transform.Find(path)!.GameObject.GetComponent<Button>()!;

    // A press comes in a frame, as the window delivers it.
    private static void press(StartupFixture f, Button b)
    {
        GameThread.Post(() => b.OnClick.Invoke());
        f.Host.Step();
    }

    private static StartupFixture home(BackendServer server)
    {
        var f = new StartupFixture(backend: server);
        f.Start();
        // Being in the scene is not enough: the tests press buttons and call the menu manager
        // straight away, so this also waits until the manager exists and reports ready.
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && MainMenuManager.instance is { isReady: true }));
        return f;
    }

    /// <summary>
    /// Goes from the gold counter in the header to the provider's sheet, checking the open panel,
    /// the selected tab and the purchaser on the way, so a failure points to the step that broke.
    /// The home must already be ready.
    /// </summary>
    private static PurchaseConfirmDialog openSheetOnFirstPack(StartupFixture f)
    {
        press(f, button("UpPanel/Counters/Gold/Open"));
        Assert.True(StorePanelControl.instance!.isOpen);
        Assert.Equal(StoreTabType.GOLD, StorePanelControl.instance.currentTab);
        Assert.True(Purchaser.IsInitialized());
        press(f, button("StorePanel/Content/Strip/Content/GoldTab/Squares/UpRow/Square"));
        Assert.True(f.RunUntil(() => PurchaseConfirmDialog.instance is { isActive: true }, 60), "the provider's sheet never showed");
        return PurchaseConfirmDialog.instance!;
    }

    [Fact]
    public async Task A_gold_pack_paid_on_the_providers_sheet_is_granted_once_and_acknowledged()
    {
        using var f = home(Server);
        var gold = f.Db.getAvailableGoldSecure();

        var sheet = openSheetOnFirstPack(f);
        Assert.Equal(("Pay Zorbex", "300 GOLD", "$0.99"), (sheet.merchantText!.Value, sheet.nameText!.Value, sheet.priceText!.Value));
        var pay = button("PurchaseConfirmDialog/Content/Window/Buttons/Pay");
        // Both presses sit in one posted action, so the second lands before any frame can bring an
        // answer to the first. A double press must still grant 300 gold, not 600.
        GameThread.Post(() =>
        {
            pay.OnClick.Invoke();
            pay.OnClick.Invoke();
        });
        f.Host.Step();
        Assert.True(sheet.isPaying);
        // One frame after the press the payment is only under way; gold may not rise before the
        // purchase completes.
        Assert.Equal(gold, f.Db.getAvailableGoldSecure());

        Assert.True(f.RunUntil(() => f.Db.getAvailableGoldSecure() > gold, 60), "the purchase never completed");
        var player = f.Services!.Connection.PlayerId!;
        var t = Assert.Single(await Transactions.ForPlayerAsync(player));
        // The acknowledgement is awaited separately because the gold can arrive before the server
        // has recorded it.
        Assert.True(f.RunUntil(() => Transactions.FindAsync(t.TransactionId).Result?.AcknowledgedAt is not null, 60), "never acknowledged");
        Assert.Equal(gold + 300, f.Db.getAvailableGoldSecure());
        Assert.False(sheet.isActive);
        Assert.Contains(t.TransactionId, f.Db.usrTable.appliedPurchaseIds);
        Assert.Empty(f.Db.usrTable.pendingPurchases);

        // The home's next start finds nothing owed.
        MainMenuManager.instance!.collectPendingPurchases();
        // The condition is never true, so this just runs frames up to the limit, giving a second
        // grant time to show before the gold is compared again.
        f.RunUntil(() => false, 1);
        Assert.Equal(gold + 300, f.Db.getAvailableGoldSecure());
    }

    [Fact]
    public async Task Cancel_on_the_sheet_grants_nothing_and_the_checkout_can_no_longer_be_paid()
    {
        using var f = home(Server);
        var gold = f.Db.getAvailableGoldSecure();

        openSheetOnFirstPack(f);
        press(f, button("PurchaseConfirmDialog/Content/Window/Buttons/Cancel"));
        var player = f.Services!.Connection.PlayerId!;
        // The list pattern matches exactly one transaction with the cancelled status, so the wait
        // goes on while there is none or while it still has another status.
        Assert.True(f.RunUntil(() => Transactions.ForPlayerAsync(player).Result is [{ Status: PaymentRoutes.StatusCancelled }], 60), "the checkout was never cancelled");

        Assert.False(PurchaseConfirmDialog.instance!.isActive);
        Assert.Equal(gold, f.Db.getAvailableGoldSecure());
    }

    [Fact]
    public async Task A_purchase_paid_while_the_game_was_away_arrives_at_the_homes_start_once_and_one_applied_before_is_only_acknowledged()
    {
        using var f = home(Server);
        var gold = f.Db.getAvailableGoldSecure();
        var payments = new PaymentsClient(f.Services!.Functions, f.Services.Connection, f.Services.Context);
        // Opens and pays a checkout through the client alone, without the store panel or the
        // sheet, which leaves a paid transaction that the game has not yet collected.
        async Task<string> paidOutsideTheGame(string product)
        {
            var checkout = (await payments.OpenCheckoutAsync(product)).Value!;
            Assert.True((await payments.PayCheckoutAsync(checkout.CheckoutId)).IsSuccess);
            return checkout.TransactionId;
        }
        var owed = await runOnGameThread(f, () => paidOutsideTheGame("gold_003"));
        // Granted before the game was killed, not yet acknowledged: the record already holds it.
        var granted = await runOnGameThread(f, () => paidOutsideTheGame("gold_006"));
        f.Db.usrTable.appliedPurchaseIds.Add(granted);

        // Two collections start with no frame between them, so they overlap; the owed pack must
        // still be granted once.
        MainMenuManager.instance!.collectPendingPurchases();
        MainMenuManager.instance.collectPendingPurchases();
        Assert.True(f.RunUntil(() => Transactions.FindAsync(owed).Result?.AcknowledgedAt is not null && Transactions.FindAsync(granted).Result?.AcknowledgedAt is not null, 60));
        f.RunUntil(() => false, 0.5);

        // The 1750 is the gold of gold_003 alone. The id of gold_006 was already among the applied
        // ones, so that pack is acknowledged without adding gold.
        Assert.Equal(gold + 1750, f.Db.getAvailableGoldSecure());
        Assert.Contains(owed, f.Db.usrTable.appliedPurchaseIds);
    }

    // The payments client answers on the game thread, which the fixture's frames run.
    private static async Task<T> runOnGameThread<T>(StartupFixture f, Func<Task<T>> work)
    {
        // Stays null until a frame runs the posted action, and the pattern below is false for
        // null, so one wait covers both start and completion. A failed task also counts as
        // completed; the last await then rethrows its exception.
        Task<T>? task = null;
        GameThread.Post(() => task = work());
        Assert.True(f.RunUntil(() => task is { IsCompleted: true }, 60));
        return await task!;
    }
}
