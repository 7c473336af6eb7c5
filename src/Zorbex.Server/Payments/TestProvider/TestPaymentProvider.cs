/*
 * Plays the payment provider locally: checkouts live as rows of test_checkouts, and no real
 * payment service is called. CreateCheckoutAsync stores a row as open; the sheet then reads it
 * with ShowAsync and ends it with PayAsync or CancelAsync. Both of those look the row up, check
 * its owner, write the new status and only then post a signed notice to NoticeAddress, so the
 * status stays recorded when the post fails and another press repeats the notice. NoticeAddress
 * has to be set before a notice can go out.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Store;

namespace Zorbex.Server.Payments.TestProvider;

/// <summary>
/// The local test provider, like a payment service's test mode: it keeps its own checkouts, the
/// player's PAY on its sheet "pays" one (no money moves), and it then tells the back end by a notice
/// signed with the shared secret, posted over HTTP to the notice route as any provider's would be.
/// </summary>
public sealed class TestPaymentProvider : IPaymentProvider, IDisposable
{
    /// <summary>
    /// Seller name that ShowAsync puts on the sheet; it is not stored with the checkout.
    /// </summary>
    public const string Merchant = "Zorbex";

    private readonly DataStore _store;
    private readonly PaymentSettings _settings;
    private readonly TimeProvider _time;
    /// <summary>
    /// Owned by this instance and released in Dispose. A notice unanswered after 15 seconds ends as
    /// a TaskCanceledException, which NotifyAsync turns into NoticeNotTaken.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(15) };

    public TestPaymentProvider(DataStore store, PaymentSettings settings, TimeProvider time)
    {
        _store = store;
        _settings = settings;
        _time = time;
    }

    /// <summary>
    /// Also travels in each notice as the provider; TransactionStore.ApplyNoticeAsync compares it
    /// with the provider stored on the transaction, so the two have to agree.
    /// </summary>
    public string Name => PaymentRoutes.TestProvider;

    /// <summary>The back end's notice route; set once the back end listens.</summary>
    public Uri? NoticeAddress { get; set; }

    /// <summary>
    /// Snapshot of one row as FindAsync read it. Its Status is not refreshed by a later
    /// SetStatusAsync, which is why NotifyAsync takes the new status as its own argument.
    /// </summary>
    private sealed record Checkout(string CheckoutId, string TransactionId, string PlayerId, string Description, int PriceCents, string Currency, string Status, string NoticeId);

    public async Task<string> CreateCheckoutAsync(CheckoutRequest request, CancellationToken cancellationToken)
    {
        // The prefix plus 32 hex digits makes 35 characters, within the 64 that the sheet's routes
        // accept.
        var checkoutId = "tc_" + TransactionStore.NewId();
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO test_checkouts (checkout_id, transaction_id, player_id, description, price_cents, currency, status, notice_id, created_at)
            VALUES (@id, @transaction, @player, @description, @price, @currency, @open, @notice, @now);
            """;
        insert.Parameters.AddWithValue("@id", checkoutId);
        insert.Parameters.AddWithValue("@transaction", request.TransactionId);
        insert.Parameters.AddWithValue("@player", request.PlayerId);
        insert.Parameters.AddWithValue("@description", request.Description);
        insert.Parameters.AddWithValue("@price", request.PriceCents);
        insert.Parameters.AddWithValue("@currency", request.Currency);
        insert.Parameters.AddWithValue("@open", PaymentRoutes.StatusOpen);
        // The notice id is fixed when the checkout is created, not when a notice is sent, so each
        // repeated payment notice carries the same id.
        insert.Parameters.AddWithValue("@notice", "tn_" + TransactionStore.NewId());
        insert.Parameters.AddWithValue("@now", _time.GetUtcNow().ToUnixTimeMilliseconds());
        await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return checkoutId;
    }

    /// <summary>
    /// Works by checkout id alone, without an owner check, and sends no notice. A checkout that is
    /// already paid stays paid, because SetStatusAsync changes only open rows.
    /// </summary>
    public async Task CancelCheckoutAsync(string checkoutId, CancellationToken cancellationToken) =>
        await SetStatusAsync(checkoutId, PaymentRoutes.StatusCancelled, cancellationToken).ConfigureAwait(false);

    /// <summary>The player's checkout as the sheet shows it; another player's is none.</summary>
    public async Task<TestCheckoutReply?> ShowAsync(string playerId, string checkoutId, CancellationToken cancellationToken) =>
        await FindAsync(checkoutId, cancellationToken).ConfigureAwait(false) is { } c && c.PlayerId == playerId
            ? new TestCheckoutReply(c.CheckoutId, Merchant, c.Description, c.PriceCents, c.Currency, c.Status, TestMode: true)
            : null;

    /// <summary>The player's PAY: the checkout is paid once, and the back end is told (again, when it was not told yet).</summary>
    public async Task<TestCheckoutResult> PayAsync(string playerId, string checkoutId, CancellationToken cancellationToken)
    {
        // An unknown checkout and another player's get the same answer, so a caller cannot learn
        // that the id exists.
        if (await FindAsync(checkoutId, cancellationToken).ConfigureAwait(false) is not { } c || c.PlayerId != playerId) return TestCheckoutResult.NotFound;
        if (c.Status == PaymentRoutes.StatusCancelled) return TestCheckoutResult.Closed;
        // Comes before the notice, so a failed post leaves the checkout paid. On a second press
        // the row is no longer open: this update matches nothing, and only the notice below is
        // sent again.
        await SetStatusAsync(checkoutId, PaymentRoutes.StatusPaid, cancellationToken).ConfigureAwait(false);
        return await NotifyAsync(c, PaymentRoutes.StatusPaid, c.NoticeId, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The player's CANCEL: an open checkout can no longer be paid, and the back end is told.</summary>
    public async Task<TestCheckoutResult> CancelAsync(string playerId, string checkoutId, CancellationToken cancellationToken)
    {
        if (await FindAsync(checkoutId, cancellationToken).ConfigureAwait(false) is not { } c || c.PlayerId != playerId) return TestCheckoutResult.NotFound;
        if (c.Status == PaymentRoutes.StatusPaid) return TestCheckoutResult.Closed;
        await SetStatusAsync(checkoutId, PaymentRoutes.StatusCancelled, cancellationToken).ConfigureAwait(false);
        // The suffix keeps the cancellation's notice id apart from the payment's. Cancelling an
        // already cancelled checkout passes the check above and sends this same notice again.
        return await NotifyAsync(c, PaymentRoutes.StatusCancelled, c.NoticeId + "_cancel", cancellationToken).ConfigureAwait(false);
    }

    private async Task<TestCheckoutResult> NotifyAsync(Checkout c, string status, string noticeId, CancellationToken cancellationToken)
    {
        // Without an address nothing is posted, yet the caller has already stored the new status;
        // a later press can still deliver the notice.
        if (NoticeAddress is not { } address) return TestCheckoutResult.NoticeNotTaken;
        // Serialized once to bytes, since the signature covers exactly these bytes and the same
        // array is sent. Serializing again for the request could yield a different body, as the
        // time in it moves on.
        var body = JsonSerializer.SerializeToUtf8Bytes(new PaymentNotice(noticeId, Name, c.CheckoutId, c.TransactionId, status, c.PriceCents, c.Currency,
            _time.GetUtcNow().ToUnixTimeMilliseconds()), BackendJson.Options);
        using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.TryAddWithoutValidation(PaymentRoutes.SignatureHeader, NoticeSignature.Sign(_settings.Secret, body));
        try
        {
            using var response = await _http.SendAsync(request, cancellationToken).ConfigureAwait(false);
            // Any 2xx answer counts as taken; every other status asks the player to press again.
            return response.IsSuccessStatusCode ? TestCheckoutResult.Done : TestCheckoutResult.NoticeNotTaken;
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException && !cancellationToken.IsCancellationRequested)
        {
            return TestCheckoutResult.NoticeNotTaken;
        }
    }

    private async Task<Checkout?> FindAsync(string checkoutId, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT checkout_id, transaction_id, player_id, description, price_cents, currency, status, notice_id FROM test_checkouts WHERE checkout_id = @id;";
        query.Parameters.AddWithValue("@id", checkoutId);
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) return null;
        // Read by position: the order of the SELECT list above has to match the record's
        // parameters.
        return new Checkout(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4), reader.GetString(5), reader.GetString(6), reader.GetString(7));
    }

    private async Task SetStatusAsync(string checkoutId, string status, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var update = connection.CreateCommand();
        // The status condition makes open the only state that can be left, so paid and cancelled
        // are final. The number of changed rows is not reported; callers check the status
        // beforehand.
        update.CommandText = "UPDATE test_checkouts SET status = @status WHERE checkout_id = @id AND status = @open;";
        update.Parameters.AddWithValue("@id", checkoutId);
        update.Parameters.AddWithValue("@status", status);
        update.Parameters.AddWithValue("@open", PaymentRoutes.StatusOpen);
        await update.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    public void Dispose() => _http.Dispose();
}
