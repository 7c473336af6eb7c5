using Zorbex.Protocol.Backend;

namespace Zorbex.Services.Purchases;

/// <summary>
/// The game's side of payments: the back end opens a checkout, the provider's sheet pays or cancels
/// it, and the back end hands out the paid transactions until the game acknowledges each. Every call
/// completes on the game thread and never faults.
/// </summary>
public interface IPaymentsClient
{
    Task<PaymentReply<CheckoutInfo>> OpenCheckoutAsync(string productId, CancellationToken cancellationToken = default);

    /// <summary>The test provider's sheet of a checkout: merchant, product, price, state.</summary>
    Task<PaymentReply<TestCheckoutReply>> ShowCheckoutAsync(string checkoutId, CancellationToken cancellationToken = default);

    /// <summary>The sheet's PAY: the provider takes the payment and tells the back end.</summary>
    Task<PaymentReply<string>> PayCheckoutAsync(string checkoutId, CancellationToken cancellationToken = default);

    Task<PaymentReply<string>> CancelCheckoutAsync(string checkoutId, CancellationToken cancellationToken = default);

    /// <summary>The caller's paid transactions not yet acknowledged, with their grants.</summary>
    Task<PaymentReply<IReadOnlyList<PurchaseGrant>>> CollectAsync(CancellationToken cancellationToken = default);

    Task<PaymentReply<string>> AcknowledgeAsync(string transactionId, CancellationToken cancellationToken = default);
}
