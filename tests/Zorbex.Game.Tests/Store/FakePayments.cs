/*
 * Keeps a table of transactions in memory and answers the purchase code from it. Opening a
 * checkout adds a row, paying or cancelling moves its status, and a collection lists the rows that
 * are paid and not yet acknowledged. Public fields let a test refuse an open, withhold the paid
 * status or hold back one collection, while calls keeps the opens, payments, cancellations and
 * acknowledgements in the order they came.
 */
using Zorbex.Protocol.Backend;
using Zorbex.Services.Purchases;

namespace Zorbex.Game.Tests.Store;

/// <summary>
/// The back end's payments and the test provider as one table of transactions: opened, paid on the
/// sheet (the notice arrives unless held back), collected until acknowledged. Answers at once.
/// </summary>
internal sealed class FakePayments : IPaymentsClient
{
    public sealed class Transaction(string product)
    {
        public readonly string product = product;
        /// <summary>
        /// Goes from open to paid, by way of "taken" while the notice is held back, or from open to
        /// cancelled. No method here moves it out of paid or cancelled.
        /// </summary>
        public string status = PaymentRoutes.StatusOpen;
        /// <summary>
        /// Kept apart from the status: an acknowledged row stays paid, and this flag alone takes it
        /// out of later collections.
        /// </summary>
        public bool acknowledged;
    }

    public readonly Dictionary<string, Transaction> transactions = new();
    public readonly List<string> calls = [];

    /// <summary>While false, PAY takes the payment but the back end hears nothing of it.</summary>
    public bool noticeArrives = true;

    /// <summary>
    /// An error code. While it is set, an open is still logged in calls but is refused with this
    /// code and adds no row.
    /// </summary>
    public string? openFails;

    /// <summary>While set, the next collection waits here for the test's answer (it went out before what follows).</summary>
    public bool holdCollect;

    /// <summary>
    /// Null until a collection has been held. The test completes it with a reply of its own, since
    /// the list worked out for that call is dropped.
    /// </summary>
    public TaskCompletionSource<PaymentReply<IReadOnlyList<PurchaseGrant>>>? heldCollect;

    private static string checkoutOf(string transactionId) => "tc_" + transactionId;

    /// <summary>
    /// Undoes checkoutOf by cutting the three characters of "tc_", so it only suits ids which that
    /// method made.
    /// </summary>
    private static string transactionOf(string checkoutId) => checkoutId[3..];

    /// <summary>A transaction paid as if on another run's sheet.</summary>
    public string paid(string product)
    {
        // No method here removes a row, so the count plus one is a fresh id: the first is 31 zeros
        // and a 1.
        var id = (transactions.Count + 1).ToString("x32");
        transactions[id] = new Transaction(product) { status = PaymentRoutes.StatusPaid };
        return id;
    }

    /// <summary>The notice of every payment held back arrives now.</summary>
    public void deliverNotices()
    {
        foreach (var t in transactions.Values) if (t.status == "taken") t.status = PaymentRoutes.StatusPaid;
    }

    public Task<PaymentReply<CheckoutInfo>> OpenCheckoutAsync(string productId, CancellationToken cancellationToken = default)
    {
        calls.Add("open " + productId);
        if (openFails is { } code) return Task.FromResult(PaymentReply<CheckoutInfo>.Fail(code, "refused"));
        var id = (transactions.Count + 1).ToString("x32");
        transactions[id] = new Transaction(productId);
        var p = StoreProducts.Find(productId)!;
        return Task.FromResult(PaymentReply<CheckoutInfo>.Ok(new CheckoutInfo(id, checkoutOf(id), PaymentRoutes.TestProvider, productId, p.PriceCents, StoreProducts.Currency)));
    }

    public Task<PaymentReply<TestCheckoutReply>> ShowCheckoutAsync(string checkoutId, CancellationToken cancellationToken = default)
    {
        var t = transactions[transactionOf(checkoutId)];
        var p = StoreProducts.Find(t.product)!;
        return Task.FromResult(PaymentReply<TestCheckoutReply>.Ok(new TestCheckoutReply(checkoutId, "Zorbex", StoreProducts.Describe(p), p.PriceCents, StoreProducts.Currency, t.status, true)));
    }

    public Task<PaymentReply<string>> PayCheckoutAsync(string checkoutId, CancellationToken cancellationToken = default)
    {
        calls.Add("pay " + transactionOf(checkoutId));
        var t = transactions[transactionOf(checkoutId)];
        if (t.status == PaymentRoutes.StatusCancelled) return Task.FromResult(PaymentReply<string>.Fail(ErrorCodes.AlreadyExists, "cancelled"));
        // Only an open row moves, so paying a second time succeeds without changing anything.
        if (t.status == PaymentRoutes.StatusOpen) t.status = noticeArrives ? PaymentRoutes.StatusPaid : "taken";
        // The payer is told "paid" even when the row is only "taken"; a collection leaves such a
        // row out until deliverNotices runs.
        return Task.FromResult(PaymentReply<string>.Ok(PaymentRoutes.StatusPaid));
    }

    public Task<PaymentReply<string>> CancelCheckoutAsync(string checkoutId, CancellationToken cancellationToken = default)
    {
        calls.Add("cancel " + transactionOf(checkoutId));
        var t = transactions[transactionOf(checkoutId)];
        if (t.status == PaymentRoutes.StatusOpen) t.status = PaymentRoutes.StatusCancelled;
        // The answer is the same for a row already paid, which keeps its status and can still be
        // collected.
        return Task.FromResult(PaymentReply<string>.Ok(PaymentRoutes.StatusCancelled));
    }

    public Task<PaymentReply<IReadOnlyList<PurchaseGrant>>> CollectAsync(CancellationToken cancellationToken = default)
    {
        // Products and ids come from two passes over the table, joined by position. Both filters
        // must stay identical, or a grant would carry another transaction's id.
        IReadOnlyList<PurchaseGrant> list = [.. transactions.Where(t => t.Value.status == PaymentRoutes.StatusPaid && !t.Value.acknowledged)
            .Select(t => StoreProducts.Find(t.Value.product)!).Zip(transactions.Where(t => t.Value.status == PaymentRoutes.StatusPaid && !t.Value.acknowledged).Select(t => t.Key),
                (p, id) => new PurchaseGrant(id, p.Id, p.Kind, p.Amount, p.PriceCents, StoreProducts.Currency))];
        if (holdCollect)
        {
            // Clears itself, so one setting holds one collection and the next is answered from the
            // table again.
            holdCollect = false;
            heldCollect = new TaskCompletionSource<PaymentReply<IReadOnlyList<PurchaseGrant>>>();
            return heldCollect.Task;
        }
        return Task.FromResult(PaymentReply<IReadOnlyList<PurchaseGrant>>.Ok(list));
    }

    public Task<PaymentReply<string>> AcknowledgeAsync(string transactionId, CancellationToken cancellationToken = default)
    {
        calls.Add("ack " + transactionId);
        transactions[transactionId].acknowledged = true;
        return Task.FromResult(PaymentReply<string>.Ok(transactionId));
    }
}
