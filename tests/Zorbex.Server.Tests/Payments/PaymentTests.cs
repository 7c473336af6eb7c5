/*
 * Takes purchases through their whole life: OpenAsync starts a transaction with its checkout, a
 * payment settles it, CollectAsync lists it, and AcknowledgeAsync takes it off that list. Payment
 * is reached in two ways: SheetAsync presses a button on the test provider's sheet, while
 * PostNoticeAsync delivers a notice that the test built and signed itself. The second way lets a
 * test get the signature, amount or status wrong on purpose. Each test case has its own back end,
 * and Transactions reads its store directly where the recorded state matters.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Payments;

namespace Zorbex.Server.Tests.Payments;

/// <summary>Purchases against the real back end and its local test provider: only the provider's signed notice pays.</summary>
[Trait("Category", "Server")]
public sealed class PaymentTests : IAsyncLifetime
{
    /// <summary>
    /// The back end gets this secret in its options and the tests sign with it, which is why a
    /// notice built here can pass as the provider's.
    /// </summary>
    private const string Secret = "test-secret-of-provider-and-back-end";

    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync(o => o.Payments = new PaymentOptions { NoticeSecret = Secret });

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private TransactionStore Transactions => (TransactionStore)_backend.Server.Services.GetService(typeof(TransactionStore))!;

    private sealed record Checkout(string TransactionId, string CheckoutId, int PriceCents);

    /// <summary>
    /// A given payload replaces the whole default one, and productId is then ignored. The 200 is
    /// asserted here, so tests that expect a refusal call the function directly.
    /// </summary>
    private static async Task<Checkout> OpenAsync(HttpClient client, string productId, object? payload = null)
    {
        var (status, body) = await client.CallAsync(StoreProducts.OpenCheckout, payload ?? new Dictionary<string, object?> { [StoreProducts.ProductIdKey] = productId });
        Assert.Equal(200, status);
        var data = body.GetProperty("data");
        return new Checkout(data.GetProperty(StoreProducts.TransactionIdKey).GetString()!, data.GetProperty(StoreProducts.CheckoutIdKey).GetString()!,
            data.GetProperty(StoreProducts.PriceCentsKey).GetInt32());
    }

    /// <summary>
    /// Hands the status back unasserted, because callers also expect refusals: 409 for a checkout
    /// that can't be paid, 404 for another player's, 401 without a session.
    /// </summary>
    private static async Task<int> SheetAsync(HttpClient client, string checkoutId, string action)
    {
        using var response = await client.PostAsync($"{PaymentRoutes.TestCheckouts}/{checkoutId}/{action}", null);
        return (int)response.StatusCode;
    }

    /// <summary>
    /// Asserts the 200 first, so an empty list means that nothing is waiting and not that the call
    /// failed.
    /// </summary>
    private static async Task<List<JsonElement>> CollectAsync(HttpClient client)
    {
        var (status, body) = await client.CallAsync(StoreProducts.CollectPurchases);
        Assert.Equal(200, status);
        return [.. body.GetProperty("data").GetProperty(StoreProducts.PurchasesKey).EnumerateArray()];
    }

    private static Task<(int Status, JsonElement Body)> AcknowledgeAsync(HttpClient client, string transactionId) =>
        client.CallAsync(StoreProducts.AcknowledgePurchase, new Dictionary<string, object?> { [StoreProducts.TransactionIdKey] = transactionId });

    /// <summary>
    /// Returns bytes because the signature is made over bytes. The notice id comes from the
    /// transaction id, so a paid and a cancelled notice for one checkout share it. The same
    /// arguments give the same bytes, so a body may be built twice, once to send and once to sign.
    /// </summary>
    private byte[] NoticeBody(Checkout c, string status = PaymentRoutes.StatusPaid, int? price = null) =>
        JsonSerializer.SerializeToUtf8Bytes(new PaymentNotice("n-" + c.TransactionId, PaymentRoutes.TestProvider, c.CheckoutId, c.TransactionId, status,
            price ?? c.PriceCents, StoreProducts.Currency, 0), BackendJson.Options);

    private async Task<(int Status, string? Code)> PostNoticeAsync(byte[] body, string? signature)
    {
        // The body goes out as the raw bytes it was signed over; serialising it again could change
        // them and spoil the signature.
        using var request = new HttpRequestMessage(HttpMethod.Post, PaymentRoutes.Notices) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        // A null signature leaves the header out altogether, which is a different case from a
        // wrong one. Adding it without validation lets malformed values reach the server.
        if (signature is not null) request.Headers.TryAddWithoutValidation(PaymentRoutes.SignatureHeader, signature);
        // The notice is sent without a player's session, so its signature is all that can vouch
        // for it.
        using var response = await _backend.Anonymous().SendAsync(request);
        var json = await ApiCalls.ReadJsonAsync(response);
        // The code is null when the reply is not a JSON object or has no error in it, as the
        // successful cases may be.
        return ((int)response.StatusCode, json.ValueKind == JsonValueKind.Object && json.TryGetProperty("error", out var e) ? e.GetProperty("code").GetString() : null);
    }

    [Fact]
    public async Task A_checkout_paid_on_the_providers_sheet_is_collected_once_with_its_grant_and_then_acknowledged()
    {
        var (player, client) = await _backend.SignInAsync();
        var checkout = await OpenAsync(client, "gold_002");

        // Opened, not paid: nothing to collect, and the sheet shows the test provider's checkout.
        Assert.Empty(await CollectAsync(client));
        var sheet = await client.GetFromJsonAsync<TestCheckoutReply>($"{PaymentRoutes.TestCheckouts}/{checkout.CheckoutId}", BackendJson.Options);
        Assert.Equal(("750 gold", 199, "USD", PaymentRoutes.StatusOpen, true), (sheet!.Description, sheet.PriceCents, sheet.Currency, sheet.Status, sheet.TestMode));

        Assert.Equal(200, await SheetAsync(client, checkout.CheckoutId, PaymentRoutes.PayAction));
        // A second PAY sends the same notice again: nothing is paid twice.
        Assert.Equal(200, await SheetAsync(client, checkout.CheckoutId, PaymentRoutes.PayAction));

        // Single fails on two entries as well as on none, so it also proves that the second PAY
        // added nothing.
        var paid = Assert.Single(await CollectAsync(client));
        Assert.Equal((checkout.TransactionId, "gold_002", StoreProducts.Gold, 750),
            (paid.GetProperty(StoreProducts.TransactionIdKey).GetString(), paid.GetProperty(StoreProducts.ProductIdKey).GetString(),
             paid.GetProperty(StoreProducts.KindKey).GetString(), paid.GetProperty(StoreProducts.AmountKey).GetInt32()));
        // Collected again until acknowledged (a game killed before it applied the grant asks again).
        Assert.Single(await CollectAsync(client));

        Assert.Equal(200, (await AcknowledgeAsync(client, checkout.TransactionId)).Status);
        // Acknowledging twice succeeds both times, so a client that missed the first answer can
        // simply repeat the call.
        Assert.Equal(200, (await AcknowledgeAsync(client, checkout.TransactionId)).Status);
        Assert.Empty(await CollectAsync(client));
        // Acknowledging takes the purchase off the collect list but keeps its record, with both
        // times set.
        var t = Assert.Single(await Transactions.ForPlayerAsync(player));
        Assert.Equal((PaymentRoutes.StatusPaid, true, true), (t.Status, t.PaidAt is not null, t.AcknowledgedAt is not null));
    }

    [Theory]
    [InlineData("unsigned")]
    [InlineData("forged")] // signed with another secret
    [InlineData("tampered")] // the provider's signature of another body
    [InlineData("garbage")]
    public async Task A_notice_without_the_providers_signature_is_refused_and_pays_nothing(string kind)
    {
        var (_, client) = await _backend.SignInAsync();
        var checkout = await OpenAsync(client, "gold_006");
        var body = NoticeBody(checkout);
        // "tampered" is signed with the right secret, but over a body priced at 1 cent, and is
        // then sent with the full-price body. Only a check against the received bytes can catch
        // it. "garbage" has the right prefix with no real signature after it.
        var signature = kind switch
        {
            "unsigned" => null,
            "forged" => NoticeSignature.Sign(Encoding.UTF8.GetBytes("a-secret-the-forger-made-up-himself"), body),
            "tampered" => NoticeSignature.Sign(Encoding.UTF8.GetBytes(Secret), NoticeBody(checkout, price: 1)),
            _ => PaymentRoutes.SignaturePrefix + "zz",
        };

        var (status, code) = await PostNoticeAsync(body, signature);

        // A missing signature counts as not authenticated (401), a wrong one as not permitted
        // (403).
        Assert.Equal(kind == "unsigned" ? (401, ErrorCodes.Unauthenticated) : (403, ErrorCodes.PermissionDenied), (status, code));
        Assert.Empty(await CollectAsync(client));
        // The same notice, signed as the provider signs, is taken: the refusal was the signature's.
        Assert.Equal(200, (await PostNoticeAsync(body, NoticeSignature.Sign(Encoding.UTF8.GetBytes(Secret), body))).Status);
        Assert.Single(await CollectAsync(client));
    }

    [Fact]
    public async Task A_replayed_notice_grants_nothing_more()
    {
        var (_, client) = await _backend.SignInAsync();
        var checkout = await OpenAsync(client, "chest_002");
        var body = NoticeBody(checkout);
        var signature = NoticeSignature.Sign(Encoding.UTF8.GetBytes(Secret), body);

        Assert.Equal(200, (await PostNoticeAsync(body, signature)).Status);
        // Six copies arrive at once, so the check for an earlier payment has to hold under
        // concurrent requests too. Each is answered 200: a repeat is a success that changes
        // nothing.
        var replays = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => PostNoticeAsync(body, signature)));
        Assert.All(replays, r => Assert.Equal(200, r.Status));
        Assert.Single(await CollectAsync(client));

        Assert.Equal(200, (await AcknowledgeAsync(client, checkout.TransactionId)).Status);
        // A replay after the acknowledgement must not put the purchase back on the list.
        Assert.Equal(200, (await PostNoticeAsync(body, signature)).Status);
        Assert.Empty(await CollectAsync(client));
        // A paid checkout cancelled afterwards stays paid.
        Assert.Equal(409, (await PostNoticeAsync(NoticeBody(checkout, PaymentRoutes.StatusCancelled), NoticeSignature.Sign(Encoding.UTF8.GetBytes(Secret), NoticeBody(checkout, PaymentRoutes.StatusCancelled)))).Status);
    }

    [Fact]
    public async Task A_notice_for_another_amount_or_a_cancelled_checkout_pays_nothing()
    {
        var (_, client) = await _backend.SignInAsync();
        var wrongAmount = await OpenAsync(client, "premium_003");
        var cancelled = await OpenAsync(client, "premium_001");
        var cheap = NoticeBody(wrongAmount, price: 1);

        // Signed with the right secret, so the 400 is for the amount: 1 cent where the checkout
        // has another price.
        Assert.Equal(400, (await PostNoticeAsync(cheap, NoticeSignature.Sign(Encoding.UTF8.GetBytes(Secret), cheap))).Status);
        Assert.Equal(200, await SheetAsync(client, cancelled.CheckoutId, PaymentRoutes.CancelAction));
        // Once cancelled, the checkout is closed to both ways of paying: the sheet's button here
        // and a correctly signed notice below.
        Assert.Equal(409, await SheetAsync(client, cancelled.CheckoutId, PaymentRoutes.PayAction));
        var late = NoticeBody(cancelled);
        Assert.Equal(409, (await PostNoticeAsync(late, NoticeSignature.Sign(Encoding.UTF8.GetBytes(Secret), late))).Status);

        // One list covers both checkouts, as they belong to the same player.
        Assert.Empty(await CollectAsync(client));
    }

    [Fact]
    public async Task Another_players_session_can_neither_open_pay_nor_collect_a_transaction_not_its_own()
    {
        var (alice, aliceClient) = await _backend.SignInAsync("a");
        var (bob, bobClient) = await _backend.SignInAsync("b");
        var checkout = await OpenAsync(aliceClient, "bp_003");

        // A payload that names Alice opens Bob's own transaction: the caller is the token's account.
        var bobs = await OpenAsync(bobClient, "", new Dictionary<string, object?> { [StoreProducts.ProductIdKey] = "bp_001", ["playerId"] = alice, ["uid"] = alice });
        Assert.Equal(bob, (await Transactions.FindAsync(bobs.TransactionId))!.PlayerId);

        // Bob gets 404 and not 403, so the answer doesn't tell him that the checkout exists.
        using (var shown = await bobClient.GetAsync($"{PaymentRoutes.TestCheckouts}/{checkout.CheckoutId}")) Assert.Equal(HttpStatusCode.NotFound, shown.StatusCode);
        Assert.Equal(404, await SheetAsync(bobClient, checkout.CheckoutId, PaymentRoutes.PayAction));
        Assert.Equal(404, await SheetAsync(bobClient, checkout.CheckoutId, PaymentRoutes.CancelAction));
        Assert.Empty(await CollectAsync(aliceClient));

        // Alice's payment succeeding also shows that Bob's cancel did nothing, since paying a
        // cancelled checkout gives 409.
        Assert.Equal(200, await SheetAsync(aliceClient, checkout.CheckoutId, PaymentRoutes.PayAction));
        Assert.Empty(await CollectAsync(bobClient));
        // Knowing the transaction id is not enough: acknowledging is tied to the owner, otherwise
        // Bob could make Alice's purchase vanish before she collected it.
        var (ack, body) = await AcknowledgeAsync(bobClient, checkout.TransactionId);
        Assert.Equal((404, ErrorCodes.NotFound), (ack, body.ErrorCode()));
        // Still Alice's to collect.
        Assert.Equal(checkout.TransactionId, Assert.Single(await CollectAsync(aliceClient)).GetProperty(StoreProducts.TransactionIdKey).GetString());

        using var anonymous = _backend.Anonymous();
        Assert.Equal(401, (await anonymous.CallAsync(StoreProducts.OpenCheckout, new Dictionary<string, object?> { [StoreProducts.ProductIdKey] = "bp_001" })).Status);
        // Without a session the answer is 401, where Bob's valid session got 404 for the same
        // checkout.
        Assert.Equal(401, await SheetAsync(anonymous, checkout.CheckoutId, PaymentRoutes.PayAction));
    }

    [Fact]
    public async Task A_player_holds_a_bounded_number_of_open_checkouts_and_the_oldest_can_no_longer_be_paid()
    {
        var (_, client) = await _backend.SignInAsync();
        var opened = new List<Checkout>();
        // The <= opens one more than the limit: with a limit of 5, i would run from 0 to 5 and
        // open six. OpenAsync asserts 200 each time, so going over the limit closes the oldest
        // checkout and does not refuse the new one.
        for (var i = 0; i <= TransactionStore.MaxOpenPerPlayer; i++) opened.Add(await OpenAsync(client, "gold_001"));

        Assert.Equal(409, await SheetAsync(client, opened[0].CheckoutId, PaymentRoutes.PayAction));
        // The second purchase's payment moves nothing of the first: each is its own transaction.
        Assert.Equal(200, await SheetAsync(client, opened[^1].CheckoutId, PaymentRoutes.PayAction));
        // Index 1 is the oldest checkout still within the limit, so this shows that only the first
        // was pushed out.
        Assert.Equal(200, await SheetAsync(client, opened[1].CheckoutId, PaymentRoutes.PayAction));
        // The comparison is ordered: the newest checkout comes first and the second oldest after
        // it, which is also the order they were paid in.
        Assert.Equal([opened[^1].TransactionId, opened[1].TransactionId],
            (await CollectAsync(client)).Select(p => p.GetProperty(StoreProducts.TransactionIdKey).GetString()));
    }

    [Theory]
    [InlineData(StoreProducts.OpenCheckout, StoreProducts.ProductIdKey, "gold_999")] // not on sale
    [InlineData(StoreProducts.OpenCheckout, StoreProducts.ProductIdKey, null)]
    [InlineData(StoreProducts.AcknowledgePurchase, StoreProducts.TransactionIdKey, "' OR 1=1 --")]
    [InlineData(StoreProducts.AcknowledgePurchase, StoreProducts.TransactionIdKey, "00000000000000000000000000000000")] // no such transaction
    public async Task Bad_input_is_refused_and_records_nothing(string function, string key, string? value)
    {
        var (player, client) = await _backend.SignInAsync();

        // A null value is still sent under its key, so that row tests an empty product id and not
        // a missing field.
        var (status, _) = await client.CallAsync(function, new Dictionary<string, object?> { [key] = value });

        // Either status will do, since the rows mix malformed values with ones that merely match
        // nothing.
        Assert.True(status is 400 or 404, $"status {status}");
        // The player is new, so a single record here would mean that the refused call had written
        // one.
        Assert.Empty(await Transactions.ForPlayerAsync(player));
    }
}
