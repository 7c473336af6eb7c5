using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Backend;
using Zorbex.Services.Purchases;

namespace Zorbex.Game.Store;

/// <summary>
/// The desktop's store: the back end opens a checkout, the payment provider's sheet asks the player
/// (PAY or CANCEL), the provider takes the payment and tells the back end, and the game waits until the
/// back end holds the transaction as paid, then grants what the back end keeps with it and acknowledges
/// it. The game never says that it paid. One purchase is on the sheet or being paid at a time: a new one
/// replaces a sheet still asking, and is refused while a payment is under way.
/// </summary>
public sealed class DesktopPurchaseStore : IPurchaseStore
{
    private enum Step
    {
        Opening,
        Asking,
        Paying,
    }

    private sealed class Attempt(Purchaser.BuyOrderData order, Purchaser.Product product)
    {
        public readonly Purchaser.BuyOrderData order = order;
        public readonly Purchaser.Product product = product;
        public CheckoutInfo? checkout;
        public Step step;
    }

    /// <summary>The back end's payments; the run's unless a test gives its own.</summary>
    public Func<IPaymentsClient?> payments = runPayments;

    /// <summary>How long between two asks whether a payment arrived, and how many asks before the wait is given up.</summary>
    public TimeSpan pollInterval = TimeSpan.FromSeconds(0.5);

    public int pollAttempts = 240;

    // The run's purchase on the sheet or being paid, and its collection of paid purchases: one of each for the
    // whole run, whichever store object asks.
    private static Attempt? s_current;
    private static bool s_collecting;
    // Asked again while a collection was on its way: its answer may predate what was asked for.
    private static bool s_collectAgain;

    private static BackendServices? s_servicesOfClient;
    private static PaymentsClient? s_client;

    public bool isReady => payments() is not null;

    /// <summary>Whether a purchase is on the sheet or being paid.</summary>
    public bool isBusy => s_current is not null;

    /// <summary>Whether a payment is under way (paid on the sheet, its grant not yet here).</summary>
    public bool isCompleting => s_current is { step: Step.Paying };

    /// <summary>Whether paid transactions of an earlier run are being collected.</summary>
    public bool isCollecting => s_collecting || s_collectAgain;

    public Purchaser.Product? getProduct(string storeProductId) =>
        StoreProducts.Find(storeProductId) is { } p
            ? new Purchaser.Product(p.Id, "")
            {
                localizedPrice = p.PriceCents / 100m,
                localizedPriceString = priceText(p.PriceCents, StoreProducts.Currency),
                isoCurrencyCode = StoreProducts.Currency,
            }
            : null;

    public void purchase(Purchaser.BuyOrderData order, string storeProductId)
    {
        if (s_current is { step: Step.Paying } || getProduct(storeProductId) is not { } product || payments() is not { } client)
        {
            Purchaser.failPurchase(order, new Purchaser.Product(storeProductId, ""));
            return;
        }
        if (s_current is { } replaced) drop(replaced, client);
        var attempt = new Attempt(order, product) { step = Step.Opening };
        s_current = attempt;
        onGameThread(client.OpenCheckoutAsync(product.id), reply => opened(attempt, client, reply));
    }

    private void opened(Attempt attempt, IPaymentsClient client, PaymentReply<CheckoutInfo> reply)
    {
        if (reply.Value is not { } checkout)
        {
            if (s_current != attempt) return;
            s_current = null;
            CsDebug.LogError($"[ZORBEX] DesktopPurchaseStore: no checkout for {attempt.product.id}: {reply.ErrorCode} {reply.ErrorMessage}");
            Purchaser.failPurchase(attempt.order, attempt.product);
            tell(reply.ErrorCode == ErrorCodes.Unavailable ? "purchasesOffText" : "purchaseFailedText");
            return;
        }
        attempt.checkout = checkout;
        if (s_current != attempt)
        {
            // Replaced while it opened: nobody will pay it.
            _ = client.CancelCheckoutAsync(checkout.CheckoutId);
            return;
        }
        Purchaser.keepPending(checkout.TransactionId, attempt.order);
        onGameThread(client.ShowCheckoutAsync(checkout.CheckoutId), sheet =>
        {
            if (s_current != attempt) return;
            if (sheet.Value is not { Status: PaymentRoutes.StatusOpen } shown)
            {
                s_current = null;
                Purchaser.failPurchase(attempt.order, attempt.product);
                tell("purchaseFailedText");
                return;
            }
            attempt.step = Step.Asking;
            dialog().show(shown.Merchant, StoreProductNames.describe(attempt.order.card, attempt.product.id), priceText(shown.PriceCents, shown.Currency),
                confirmed => answer(attempt, client, confirmed));
        });
    }

    private void answer(Attempt attempt, IPaymentsClient client, bool confirmed)
    {
        // A click meant for a sheet that was replaced, or a second click, does nothing.
        if (s_current != attempt || attempt.step != Step.Asking) return;
        if (!confirmed)
        {
            drop(attempt, client);
            return;
        }
        attempt.step = Step.Paying;
        PurchaseConfirmDialog.instance?.showPaying();
        onGameThread(client.PayCheckoutAsync(attempt.checkout!.CheckoutId), paid =>
        {
            // A checkout that cannot be paid (cancelled, or not the player's) ends here; any other failure may still
            // have taken the payment, so the wait tells.
            if (!paid.IsSuccess && paid.ErrorCode is ErrorCodes.AlreadyExists or ErrorCodes.NotFound)
            {
                end(attempt, "purchaseFailedText");
                return;
            }
            poll(attempt, client, 0);
        });
    }

    private void poll(Attempt attempt, IPaymentsClient client, int asked)
    {
        onGameThread(client.CollectAsync(), collected =>
        {
            if (s_current != attempt) return;
            if (collected.Value?.FirstOrDefault(g => g.TransactionId == attempt.checkout!.TransactionId) is { } grant)
            {
                s_current = null;
                PurchaseConfirmDialog.instance?.hide();
                var product = attempt.product with { transactionId = grant.TransactionId, grantedKind = grant.Kind, grantedAmount = grant.Amount };
                if (Purchaser.completePurchase(attempt.order, product)) _ = client.AcknowledgeAsync(grant.TransactionId);
                return;
            }
            if (asked + 1 >= pollAttempts)
            {
                // Paid or not, the back end has not heard: once it does, the next start grants it.
                end(attempt, "purchasePendingText");
                return;
            }
            later(() => poll(attempt, client, asked + 1));
        });
    }

    public void collectPending()
    {
        if (payments() is not { } client) return;
        if (s_collecting)
        {
            s_collectAgain = true;
            return;
        }
        s_collecting = true;
        onGameThread(client.CollectAsync(), collected =>
        {
            s_collecting = false;
            if (s_collectAgain)
            {
                GameThread.Post(() =>
                {
                    s_collectAgain = false;
                    collectPending();
                });
            }
            if (collected.Value is not { } paid)
            {
                CsDebug.Log($"[ZORBEX] DesktopPurchaseStore: no paid purchases collected: {collected.ErrorCode} {collected.ErrorMessage}");
                return;
            }
            var granted = 0;
            foreach (var grant in paid)
            {
                // The one being paid now is granted by its own wait.
                if (s_current?.checkout?.TransactionId == grant.TransactionId) continue;
                if (Purchaser.isApplied(grant.TransactionId))
                {
                    _ = client.AcknowledgeAsync(grant.TransactionId);
                    continue;
                }
                if (Purchaser.restoredOrder(grant.TransactionId, grant.ProductId, grant.Kind, grant.Amount) is not { } order)
                {
                    CsDebug.LogError($"[ZORBEX] DesktopPurchaseStore: {grant.ProductId} ({grant.TransactionId}) is paid, but nothing here knows what it grants; it stays with the back end.");
                    continue;
                }
                var product = (getProduct(grant.ProductId) ?? new Purchaser.Product(grant.ProductId, "")) with
                {
                    transactionId = grant.TransactionId, isRestored = true, grantedKind = grant.Kind, grantedAmount = grant.Amount,
                };
                CsDebug.Log($"[ZORBEX] DesktopPurchaseStore: a purchase of an earlier visit arrives: {grant.ProductId} {grant.TransactionId}");
                if (!Purchaser.completePurchase(order, product)) continue;
                _ = client.AcknowledgeAsync(grant.TransactionId);
                granted++;
            }
            if (granted > 0) tell("purchaseRestoredText");
        });
    }

    // A sheet given up: the provider's checkout is cancelled, so it can no longer be paid.
    private void drop(Attempt attempt, IPaymentsClient client)
    {
        if (s_current == attempt) s_current = null;
        if (attempt.checkout is { } checkout) _ = client.CancelCheckoutAsync(checkout.CheckoutId);
        if (attempt.step == Step.Asking) PurchaseConfirmDialog.instance?.hide();
        Purchaser.failPurchase(attempt.order, attempt.product);
    }

    private void end(Attempt attempt, string message)
    {
        if (s_current == attempt) s_current = null;
        PurchaseConfirmDialog.instance?.hide();
        Purchaser.failPurchase(attempt.order, attempt.product);
        tell(message);
    }

    private void later(Action next)
    {
        if (pollInterval <= TimeSpan.Zero)
        {
            GameThread.Post(next);
            return;
        }
        Task.Delay(pollInterval).ContinueWith(_ => GameThread.Post(next), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void tell(string key) => MessageDialog.instance?.show(MultiLangManager.getMultiStr(key), MessageDialog.Type.MESSAGE);

    private static string priceText(int cents, string currency) =>
        (currency == StoreProducts.Currency ? "$" : currency + " ") + (cents / 100m).ToString("0.00", CultureInfo.InvariantCulture);

    // Replies come on the game thread; a reply that arrives elsewhere (a test's fake) is posted there.
    private static void onGameThread<T>(Task<T> call, Action<T> next) =>
        call.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) return;
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
            var value = t.Result;
#pragma warning restore RS0030
            if (GameThread.IsGameThread) next(value);
            else GameThread.Post(() => next(value));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private static IPaymentsClient? runPayments()
    {
        if (BackendServices.Current is not { } services) return null;
        if (s_servicesOfClient != services || s_client is null)
        {
            s_servicesOfClient = services;
            s_client = new PaymentsClient(services.Functions, services.Connection, services.Context);
        }
        return s_client;
    }

    // The home scene has its own; elsewhere (the battle's result screen) one is made on top.
    private static PurchaseConfirmDialog dialog()
    {
        if (PurchaseConfirmDialog.instance is { IsDestroyed: false } own) return own;
        return PurchaseConfirmDialogBuilder.build(UiNode.Canvas("PurchaseConfirmCanvas", 1280f, 720f, 0.5f, sortingOrder: 850));
    }
}
