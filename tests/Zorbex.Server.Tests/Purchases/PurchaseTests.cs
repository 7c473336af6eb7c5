/*
 * Runs the two-step purchase flow, start then complete, over HTTP against a running test backend.
 * xUnit builds a new instance for each case and awaits InitializeAsync before it and DisposeAsync
 * after it, so each case starts its own backend. StartAsync yields the transaction id that
 * CompleteAsync needs, so a start comes before a completion that should succeed. Tests check the
 * HTTP answer and then read the server's PurchaseStore directly, because a refusal must also leave
 * no completed purchase behind.
 */
using System.Net;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Purchases;

namespace Zorbex.Server.Tests.Purchases;

[Trait("Category", "Server")]
public sealed class PurchaseTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body; it is still null in a
    /// constructor or field initializer.
    /// </summary>
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Resolved from the running server's own services, so assertions see what the server recorded
    /// and not just what it replied.
    /// </summary>
    private PurchaseStore Store => (PurchaseStore)_backend.Server.Services.GetService(typeof(PurchaseStore))!;

    /// <summary>
    /// Asserts the 200 itself, so a failed start stops the test here and not later as a puzzling
    /// completion error.
    /// </summary>
    private static async Task<string> StartAsync(HttpClient client, string productId)
    {
        var (status, body) = await client.CallAsync(StoreProducts.StartPurchase, new Dictionary<string, object?> { [StoreProducts.ProductIdKey] = productId });
        Assert.Equal(200, status);
        return body.GetProperty("data").GetProperty(StoreProducts.TransactionIdKey).GetString()!;
    }

    /// <summary>
    /// Leaves the status unchecked, because callers expect different ones: 200, 401, 404 or 409.
    /// </summary>
    private static Task<(int Status, JsonElement Body)> CompleteAsync(HttpClient client, string transactionId) =>
        client.CallAsync(StoreProducts.CompletePurchase, new Dictionary<string, object?> { [StoreProducts.TransactionIdKey] = transactionId });

    [Fact]
    public async Task A_purchase_is_recorded_once_under_its_player_and_a_replay_grants_nothing()
    {
        var (player, client) = await _backend.SignInAsync();
        var transaction = await StartAsync(client, "bp_002");

        var (status, body) = await CompleteAsync(client, transaction);
        // Sent only after the first completion has been answered, so this is a plain replay; the
        // concurrent case has its own test.
        var (again, replay) = await CompleteAsync(client, transaction);

        Assert.Equal(200, status);
        var data = body.GetProperty("data");
        // Comparing tuples checks id, product, kind and amount together: completing bp_002 must
        // answer with 100 of the Blueprints kind.
        Assert.Equal((transaction, "bp_002", StoreProducts.Blueprints, 100),
            (data.GetProperty(StoreProducts.TransactionIdKey).GetString(), data.GetProperty(StoreProducts.ProductIdKey).GetString(),
             data.GetProperty(StoreProducts.KindKey).GetString(), data.GetProperty(StoreProducts.AmountKey).GetInt32()));
        Assert.Equal((int)HttpStatusCode.Conflict, again);
        Assert.Equal(ErrorCodes.AlreadyExists, replay.ErrorCode());
        // A replay carries no data element at all, so a client has no kind or amount to grant a
        // second time.
        Assert.False(replay.TryGetProperty("data", out _));
        var recorded = Assert.Single(await Store.CompletedForPlayerAsync(player));
        Assert.Equal((transaction, player, "bp_002"), (recorded.TransactionId, recorded.PlayerId, recorded.ProductId));
        Assert.NotNull(recorded.CompletedAt);
    }

    [Fact]
    public async Task Many_completions_at_once_grant_one()
    {
        var (player, client) = await _backend.SignInAsync();
        var transaction = await StartAsync(client, "gold_001");

        // Task.WhenAll enumerates the lazy Select, which starts all eight requests before any is
        // awaited. One must get 200 and the other seven 409.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => CompleteAsync(client, transaction)));

        Assert.Single(answers, a => a.Status == 200);
        Assert.All(answers.Where(a => a.Status != 200), a => Assert.Equal((int)HttpStatusCode.Conflict, a.Status));
        Assert.Single(await Store.CompletedForPlayerAsync(player));
    }

    [Fact]
    public async Task Another_players_session_cannot_complete_a_purchase()
    {
        var (alice, aliceClient) = await _backend.SignInAsync("a");
        var (bob, bobClient) = await _backend.SignInAsync("b");
        var transaction = await StartAsync(aliceClient, "skin_001");

        var (status, body) = await CompleteAsync(bobClient, transaction);

        // Bob gets 404, the answer for a transaction that does not exist, although Alice's is
        // open.
        Assert.Equal((int)HttpStatusCode.NotFound, status);
        Assert.Equal(ErrorCodes.NotFound, body.ErrorCode());
        Assert.Empty(await Store.CompletedForPlayerAsync(bob));
        // Bob's attempt must not complete the purchase on Alice's behalf either.
        Assert.Empty(await Store.CompletedForPlayerAsync(alice));
        // Still Alice's to complete.
        var (own, _) = await CompleteAsync(aliceClient, transaction);
        Assert.Equal(200, own);
    }

    [Fact]
    public async Task Without_a_session_nothing_starts_or_completes()
    {
        var (player, client) = await _backend.SignInAsync();
        var transaction = await StartAsync(client, "bp_001");
        using var anonymous = _backend.Anonymous();

        var (start, _) = await anonymous.CallAsync(StoreProducts.StartPurchase, new Dictionary<string, object?> { [StoreProducts.ProductIdKey] = "bp_001" });
        // Uses a real, open transaction, so the 401 can only come from the missing session and not
        // from an unknown id.
        var (complete, _) = await CompleteAsync(anonymous, transaction);

        Assert.Equal((int)HttpStatusCode.Unauthorized, start);
        Assert.Equal((int)HttpStatusCode.Unauthorized, complete);
        Assert.Empty(await Store.CompletedForPlayerAsync(player));
    }

    [Fact]
    public async Task A_new_purchase_drops_the_players_open_one()
    {
        var (player, client) = await _backend.SignInAsync();
        var abandoned = await StartAsync(client, "gold_006");
        var current = await StartAsync(client, "bp_001");

        // The older transaction is tried first, while the newer one is still open: starting bp_001
        // must by itself have dropped gold_006, without any completion.
        var (dropped, _) = await CompleteAsync(client, abandoned);
        var (completed, _) = await CompleteAsync(client, current);

        Assert.Equal((int)HttpStatusCode.NotFound, dropped);
        Assert.Equal(200, completed);
        Assert.Equal("bp_001", Assert.Single(await Store.CompletedForPlayerAsync(player)).ProductId);
    }

    /// <summary>
    /// Each case sends one key with one bad value to one function. Null is sent as a value under
    /// its key, which differs from leaving the key out.
    /// </summary>
    [Theory]
    [InlineData(StoreProducts.StartPurchase, StoreProducts.ProductIdKey, "gold_999")] // not on sale
    [InlineData(StoreProducts.StartPurchase, StoreProducts.ProductIdKey, "")]
    [InlineData(StoreProducts.StartPurchase, StoreProducts.ProductIdKey, null)]
    [InlineData(StoreProducts.CompletePurchase, StoreProducts.TransactionIdKey, "' OR 1=1 --")]
    [InlineData(StoreProducts.CompletePurchase, StoreProducts.TransactionIdKey, "00000000000000000000000000000000")] // no such transaction
    [InlineData(StoreProducts.CompletePurchase, StoreProducts.TransactionIdKey, null)]
    public async Task Bad_input_is_refused_and_records_nothing(string function, string key, string? value)
    {
        var (player, client) = await _backend.SignInAsync();

        var (status, _) = await client.CallAsync(function, new Dictionary<string, object?> { [key] = value });

        // Either refusal will do, since malformed input and unknown ids may be answered
        // differently. The message prints the status, which Assert.True would not show.
        Assert.True(status is 400 or 404, $"status {status}");
        Assert.Empty(await Store.CompletedForPlayerAsync(player));
    }
}
