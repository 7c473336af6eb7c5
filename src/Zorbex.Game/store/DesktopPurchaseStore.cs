using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Functions;
using Zorbex.Services.Purchases;

namespace Zorbex.Game.Store;

/// <summary>
/// The desktop's store: the player confirms in a dialog of ours, then the back end records the
/// purchase and answers with the grant. Nothing is granted without that answer. One purchase runs
/// at a time: a new one replaces a question still open, and is refused while one is at the back end.
/// </summary>
public sealed class DesktopPurchaseStore : IPurchaseStore
{
    /// <summary>The back end's functions; the run's unless a test gives its own.</summary>
    public Func<ICloudFunctions?> functions = () => GLUtils.Functions;

    private Purchaser.BuyOrderData? _asking;
    private Purchaser.BuyOrderData? _atBackEnd;

    public bool isReady => functions() is not null;

    /// <summary>Whether a purchase is waiting for the back end's answer.</summary>
    public bool isCompleting => _atBackEnd is not null;

    public Purchaser.Product? getProduct(string storeProductId) =>
        StoreProducts.Find(storeProductId) is { } p
            ? new Purchaser.Product(p.Id, "")
            {
                localizedPrice = p.PriceCents / 100m,
                localizedPriceString = "$" + (p.PriceCents / 100m).ToString("0.00", CultureInfo.InvariantCulture),
                isoCurrencyCode = "USD",
            }
            : null;

    public void purchase(Purchaser.BuyOrderData order, string storeProductId)
    {
        if (_atBackEnd is not null || getProduct(storeProductId) is not { } product)
        {
            Purchaser.failPurchase(order, new Purchaser.Product(storeProductId, ""));
            return;
        }
        if (_asking is { } replaced)
        {
            _asking = null;
            Purchaser.failPurchase(replaced, new Purchaser.Product(replaced.sku, ""));
        }
        _asking = order;
        dialog().show(StoreProductNames.describe(order.card, storeProductId), product.localizedPriceString, confirmed => answer(order, product, confirmed));
    }

    private void answer(Purchaser.BuyOrderData order, Purchaser.Product product, bool confirmed)
    {
        // A click meant for a question that was replaced, or a second click, does nothing.
        if (_asking != order) return;
        _asking = null;
        if (!confirmed || functions() is not { } backEnd)
        {
            Purchaser.failPurchase(order, product);
            return;
        }
        _atBackEnd = order;
        new PurchaseClient(backEnd).BuyAsync(product.id).ContinueWith(t =>
        {
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
            var result = t.IsCompletedSuccessfully ? t.Result : PurchaseResult.Fail(ErrorCodes.Internal, t.Exception?.Message);
#pragma warning restore RS0030
            if (GameThread.IsGameThread) completed(order, product, result);
            else GameThread.Post(() => completed(order, product, result));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void completed(Purchaser.BuyOrderData order, Purchaser.Product product, PurchaseResult result)
    {
        _atBackEnd = null;
        if (result.Grant is not { } grant)
        {
            CsDebug.LogError($"[ZORBEX] DesktopPurchaseStore: {product.id} not completed: {result.ErrorCode} {result.ErrorMessage}");
            Purchaser.failPurchase(order, product);
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("purchaseFailedText"), MessageDialog.Type.MESSAGE);
            return;
        }
        Purchaser.completePurchase(order, product with { transactionId = grant.TransactionId, grantedKind = grant.Kind, grantedAmount = grant.Amount });
    }

    // The home scene has its own; elsewhere (the battle's result screen) one is made on top.
    private static PurchaseConfirmDialog dialog()
    {
        if (PurchaseConfirmDialog.instance is { IsDestroyed: false } own) return own;
        return PurchaseConfirmDialogBuilder.build(UiNode.Canvas("PurchaseConfirmCanvas", 1280f, 720f, 0.5f, sortingOrder: 850));
    }
}
