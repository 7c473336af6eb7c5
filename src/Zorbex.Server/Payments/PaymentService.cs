using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Payments;

/// <summary>
/// The payments module: opens a checkout with the provider for a product and the caller's account,
/// and takes the provider's verified notices. The transaction keeps the product's grant from the
/// catalogue from the moment it is opened, so what a payment gives never depends on the client.
/// </summary>
public sealed class PaymentService
{
    private readonly TransactionStore _transactions;
    private readonly TimeProvider _time;
    private readonly ILogger<PaymentService> _log;
    private readonly Metrics.ServerMetrics? _metrics;

    public PaymentService(TransactionStore transactions, IPaymentProvider? provider, TimeProvider time, ILogger<PaymentService> log, Metrics.ServerMetrics? metrics = null)
    {
        _metrics = metrics;
        _transactions = transactions;
        Provider = provider;
        _time = time;
        _log = log;
    }

    /// <summary>The provider that takes payments; none while purchases are switched off.</summary>
    public IPaymentProvider? Provider { get; }

    public TransactionStore Transactions => _transactions;

    public long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<PaymentTransaction> OpenAsync(string playerId, StoreProduct product, CancellationToken cancellationToken)
    {
        var provider = Provider ?? throw new InvalidOperationException("No payment provider.");
        var transactionId = TransactionStore.NewId();
        var checkoutId = await provider.CreateCheckoutAsync(
            new CheckoutRequest(transactionId, playerId, product.Id, StoreProducts.Describe(product), product.PriceCents, StoreProducts.Currency), cancellationToken).ConfigureAwait(false);
        var transaction = new PaymentTransaction(transactionId, playerId, product.Id, product.Kind, product.Amount, product.PriceCents, StoreProducts.Currency,
            provider.Name, checkoutId, PaymentRoutes.StatusOpen, Now, null, null);
        var dropped = await _transactions.AddOpenAsync(transaction, cancellationToken).ConfigureAwait(false);
        foreach (var old in dropped)
        {
            await provider.CancelCheckoutAsync(old, cancellationToken).ConfigureAwait(false);
        }
        return transaction;
    }

    public async Task<TransactionStore.NoticeResult> ApplyAsync(PaymentNotice notice, CancellationToken cancellationToken)
    {
        var result = await _transactions.ApplyNoticeAsync(notice, Now, cancellationToken).ConfigureAwait(false);
        if (_log.IsEnabled(LogLevel.Information)) _log.LogInformation("Payment notice {Notice} for {Transaction} ({Status}): {Result}", notice.NoticeId, notice.TransactionId, notice.Status, result);
        if (result == TransactionStore.NoticeResult.Applied)
        {
            _metrics?.Purchase(notice.Status);
        }
        return result;
    }
}
