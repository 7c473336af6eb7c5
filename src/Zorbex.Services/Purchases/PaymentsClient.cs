/*
 * Turns payment calls into PaymentReply values over two transports. Opening, collecting and
 * acknowledging go through ICloudFunctions, whose loosely typed maps are read with the text and
 * number helpers. Showing, paying and cancelling a test checkout are HTTP requests built and sent
 * by SendAsync, which maps statuses, timeouts and transport errors to replies. A purchase runs in
 * order: open a checkout, show it and pay with its CheckoutId, collect the grants, then
 * acknowledge each by its TransactionId.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;

namespace Zorbex.Services.Purchases;

/// <summary>
/// Payments through our back end's functions, and the local test provider's sheet through its own
/// routes, each call with this device's token: the provider pays only the checkouts of the account
/// they were opened for.
/// </summary>
public sealed class PaymentsClient : IPaymentsClient
{
    private readonly ICloudFunctions _functions;
    private readonly BackendConnection _connection;
    private readonly ServiceContext _context;

    public PaymentsClient(ICloudFunctions functions, BackendConnection connection, ServiceContext context)
    {
        _functions = functions;
        _connection = connection;
        _context = context;
    }

    /// <summary>
    /// Limits the HTTP calls made through SendAsync; the cloud function calls are not given it. It
    /// is read at each call, so a change applies from the next one.
    /// </summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(20);

    public async Task<PaymentReply<CheckoutInfo>> OpenCheckoutAsync(string productId, CancellationToken cancellationToken = default)
    {
        var r = await _functions.CallAsync(StoreProducts.OpenCheckout, new Dictionary<string, object?> { [StoreProducts.ProductIdKey] = productId }, cancellationToken);
        if (!r.IsSuccess) return PaymentReply<CheckoutInfo>.Fail(r.ErrorCode, r.ErrorMessage);
        var m = r.Map;
        // Both ids must be present and not empty, since paying needs the checkout id and
        // acknowledging the transaction id. The echoed product must equal the one asked for, so
        // the player is not shown a checkout for something else.
        if (text(m, StoreProducts.TransactionIdKey) is not { Length: > 0 } transaction || text(m, StoreProducts.CheckoutIdKey) is not { Length: > 0 } checkout
            || text(m, StoreProducts.ProductIdKey) != productId)
            return PaymentReply<CheckoutInfo>.Fail(ErrorCodes.Internal, "The back end answered for another checkout.");
        // Provider, price and currency are optional here: a missing text becomes empty and a
        // missing price 0.
        return PaymentReply<CheckoutInfo>.Ok(new CheckoutInfo(transaction, checkout, text(m, StoreProducts.ProviderKey) ?? "", productId,
            number(m, StoreProducts.PriceCentsKey), text(m, StoreProducts.CurrencyKey) ?? ""));
    }

    public async Task<PaymentReply<IReadOnlyList<PurchaseGrant>>> CollectAsync(CancellationToken cancellationToken = default)
    {
        var r = await _functions.CallAsync(StoreProducts.CollectPurchases, null, cancellationToken);
        if (!r.IsSuccess) return PaymentReply<IReadOnlyList<PurchaseGrant>>.Fail(r.ErrorCode, r.ErrorMessage);
        var list = new List<PurchaseGrant>();
        // A reply without a purchases list still counts as success, with no grants.
        if (r.Map is { } m && m.TryGetValue(StoreProducts.PurchasesKey, out var items) && items is IReadOnlyList<object?> rows)
        {
            foreach (var row in rows)
            {
                // A row without a transaction id could not be acknowledged later, so it is skipped
                // and the remaining rows are still read.
                if (row is not IReadOnlyDictionary<string, object?> p || text(p, StoreProducts.TransactionIdKey) is not { Length: > 0 } id) continue;
                list.Add(new PurchaseGrant(id, text(p, StoreProducts.ProductIdKey) ?? "", text(p, StoreProducts.KindKey) ?? "", number(p, StoreProducts.AmountKey),
                    number(p, StoreProducts.PriceCentsKey), text(p, StoreProducts.CurrencyKey) ?? ""));
            }
        }
        return PaymentReply<IReadOnlyList<PurchaseGrant>>.Ok(list);
    }

    public async Task<PaymentReply<string>> AcknowledgeAsync(string transactionId, CancellationToken cancellationToken = default)
    {
        var r = await _functions.CallAsync(StoreProducts.AcknowledgePurchase, new Dictionary<string, object?> { [StoreProducts.TransactionIdKey] = transactionId }, cancellationToken);
        // The value on success is the id passed in, not something read from the reply.
        return r.IsSuccess ? PaymentReply<string>.Ok(transactionId) : PaymentReply<string>.Fail(r.ErrorCode, r.ErrorMessage);
    }

    /// <summary>
    /// SendAsync awaits with ConfigureAwait(false) and may finish on a pool thread; Deliver wraps
    /// its task to keep the interface's promise of completing on the game thread.
    /// </summary>
    public Task<PaymentReply<TestCheckoutReply>> ShowCheckoutAsync(string checkoutId, CancellationToken cancellationToken = default) =>
        _context.Deliver(SendAsync(HttpMethod.Get, checkoutPath(checkoutId), async (response, ct) =>
            await response.Content.ReadFromJsonAsync<TestCheckoutReply>(BackendJson.Options, ct).ConfigureAwait(false), cancellationToken));

    /// <summary>
    /// The response body is not read: a success status alone yields StatusPaid as the value.
    /// </summary>
    public Task<PaymentReply<string>> PayCheckoutAsync(string checkoutId, CancellationToken cancellationToken = default) =>
        _context.Deliver(SendAsync(HttpMethod.Post, checkoutPath(checkoutId) + "/" + PaymentRoutes.PayAction, (_, _) => Task.FromResult<string?>(PaymentRoutes.StatusPaid), cancellationToken));

    public Task<PaymentReply<string>> CancelCheckoutAsync(string checkoutId, CancellationToken cancellationToken = default) =>
        _context.Deliver(SendAsync(HttpMethod.Post, checkoutPath(checkoutId) + "/" + PaymentRoutes.CancelAction, (_, _) => Task.FromResult<string?>(PaymentRoutes.StatusCancelled), cancellationToken));

    /// <summary>
    /// Escaping keeps the id a single path segment: "a/b" becomes "a%2Fb", so it cannot run into
    /// the action appended after it.
    /// </summary>
    private static string checkoutPath(string checkoutId) => PaymentRoutes.TestCheckouts + "/" + Uri.EscapeDataString(checkoutId);

    /// <summary>
    /// The path shared by the sheet calls: it sends one request, lets read turn a successful
    /// response into the value, and makes a failed reply of the errors caught below. It logs only
    /// transport and parsing failures, not error answers or cancellations.
    /// </summary>
    private async Task<PaymentReply<T>> SendAsync<T>(HttpMethod method, string path, Func<HttpResponseMessage, CancellationToken, Task<T?>> read, CancellationToken cancellationToken)
    {
        // Linked, so either the caller's token or the timeout stops the sending and the reading of
        // the body.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(method, path);
            using var response = await _connection.SendAsync(request, timeout.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                // A null from read, such as a JSON null body, becomes a failure, so a successful
                // reply carries a value.
                return await read(response, timeout.Token).ConfigureAwait(false) is { } value
                    ? PaymentReply<T>.Ok(value)
                    : PaymentReply<T>.Fail(ErrorCodes.Internal, "The payment provider answered nothing.");
            }
            // An error answer is expected as {"error":{"code":"...","message":"..."}}. An absent
            // code becomes "internal" in Fail, and a JSON object without "error" is reported by
            // its status number. A body that is not JSON throws JsonException and ends as
            // Unavailable below.
            using var document = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false), cancellationToken: timeout.Token).ConfigureAwait(false);
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("error", out var error))
                return PaymentReply<T>.Fail(error.TryGetProperty("code", out var c) ? c.GetString() : null, error.TryGetProperty("message", out var msg) ? msg.GetString() : null);
            return PaymentReply<T>.Fail(ErrorCodes.Internal, $"The payment provider answered {(int)response.StatusCode}.");
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // This filter has to come first: both causes throw the same exception type, and only
            // the caller's own token tells a cancellation from a timeout.
            return PaymentReply<T>.Fail("canceled", "The call was canceled.");
        }
        catch (OperationCanceledException)
        {
            // The caller did not cancel, so the timeout is what remains.
            return PaymentReply<T>.Fail("deadline-exceeded", $"No answer within {Timeout.TotalSeconds:0} s.");
        }
        catch (Exception exception) when (exception is HttpRequestException or JsonException or IOException or NotSupportedException)
        {
            _context.Log($"[ZORBEX] Payments: {method} {path} failed: {exception.Message}");
            return PaymentReply<T>.Fail(ErrorCodes.Unavailable, exception.Message);
        }
    }

    /// <summary>
    /// A missing map or key gives null, while a key holding null gives an empty text. Other types
    /// are converted culture-independently, so a long 42 reads as "42".
    /// </summary>
    private static string? text(IReadOnlyDictionary<string, object?>? map, string key) =>
        map is not null && map.TryGetValue(key, out var value) ? value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// Accepts only a boxed long from 0 to int.MaxValue: 499L gives 499, while -1, 3000000000, a
    /// double or a missing key give 0.
    /// </summary>
    private static int number(IReadOnlyDictionary<string, object?>? map, string key) =>
        map is not null && map.TryGetValue(key, out var value) && value is long n && n is >= 0 and <= int.MaxValue ? (int)n : 0;
}
