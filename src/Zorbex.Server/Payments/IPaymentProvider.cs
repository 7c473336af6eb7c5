namespace Zorbex.Server.Payments;

/// <summary>
/// A payment provider: it opens a checkout for what the back end asks, takes the payment on its own
/// pages, and tells the back end of the outcome by a signed notice to <see cref="Zorbex.Protocol.Backend.PaymentRoutes.Notices"/>.
/// The back end never takes a client's word for a payment.
/// </summary>
public interface IPaymentProvider
{
    /// <summary>The provider's name, kept with each transaction and named in its notices.</summary>
    string Name { get; }

    /// <summary>Opens a checkout and returns its id.</summary>
    Task<string> CreateCheckoutAsync(CheckoutRequest request, CancellationToken cancellationToken);

    /// <summary>Closes a checkout that was never paid, so it can no longer be.</summary>
    Task CancelCheckoutAsync(string checkoutId, CancellationToken cancellationToken);
}
