using System.Text.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Payments;

/// <summary>
/// The one way a notice is taken: its signature is checked over the raw body before a byte of it is
/// read, then it is applied to its transaction. Every provider's notice passes here.
/// </summary>
public sealed class NoticeReceiver
{
    public const int MaxNoticeBytes = 4 * 1024;

    /// <summary>The outcome as the notice route answers it: a status, an error code (none on success) and a message.</summary>
    public sealed record Outcome(int Status, string? ErrorCode, string Message);

    private readonly PaymentService _payments;
    private readonly PaymentSettings _settings;

    public NoticeReceiver(PaymentService payments, PaymentSettings settings)
    {
        _payments = payments;
        _settings = settings;
    }

    public async Task<Outcome> ReceiveAsync(byte[] body, string? signature, CancellationToken cancellationToken)
    {
        if (string.IsNullOrWhiteSpace(signature))
            return new Outcome(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, $"The notice is not signed: it carries no {PaymentRoutes.SignatureHeader} header.");
        if (!NoticeSignature.Verify(_settings.Secret, body, signature))
            return new Outcome(StatusCodes.Status403Forbidden, ErrorCodes.PermissionDenied, "The notice's signature does not match its body: it was not sent by the payment provider.");
        PaymentNotice? notice;
        try
        {
            notice = JsonSerializer.Deserialize<PaymentNotice>(body, JsonBody.Options);
        }
        catch (JsonException exception)
        {
            return new Outcome(StatusCodes.Status400BadRequest, ErrorCodes.InvalidArgument, "The notice is not valid JSON: " + exception.Message);
        }
        if (notice is null || !PaymentFunctions.IsTransactionId(notice.TransactionId) || notice.Status is not (PaymentRoutes.StatusPaid or PaymentRoutes.StatusCancelled)
            || string.IsNullOrEmpty(notice.CheckoutId) || string.IsNullOrEmpty(notice.Provider) || string.IsNullOrEmpty(notice.Currency))
            return new Outcome(StatusCodes.Status400BadRequest, ErrorCodes.InvalidArgument, "The notice must name a provider, a checkout, a transaction, a status (paid or cancelled) and the amount.");
        return await _payments.ApplyAsync(notice, cancellationToken).ConfigureAwait(false) switch
        {
            TransactionStore.NoticeResult.Applied => new Outcome(StatusCodes.Status200OK, null, "applied"),
            // A provider sends a notice again until it is answered: a repeat is answered, and changes nothing.
            TransactionStore.NoticeResult.AlreadyApplied => new Outcome(StatusCodes.Status200OK, null, "already applied"),
            TransactionStore.NoticeResult.Closed => new Outcome(StatusCodes.Status409Conflict, ErrorCodes.AlreadyExists, "The transaction is already closed otherwise."),
            TransactionStore.NoticeResult.Mismatch => new Outcome(StatusCodes.Status400BadRequest, ErrorCodes.InvalidArgument, "The notice's amount or currency is not the transaction's."),
            _ => new Outcome(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "No transaction of this provider has this checkout."),
        };
    }
}
