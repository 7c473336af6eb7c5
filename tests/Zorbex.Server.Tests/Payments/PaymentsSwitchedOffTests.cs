/*
 * Runs a back end whose test payment provider is switched off, then checks that a checkout request
 * gets a refusal with its reason and leaves no purchase or transaction behind. Only the first test
 * goes through that back end, which xUnit starts and disposes around each test case. The other two
 * call PaymentSettings.Resolve directly on small in-memory configurations, to check the provider's
 * switch and the rules for the notice secret.
 */
using System.Net;
using Microsoft.Extensions.Configuration;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Payments;

namespace Zorbex.Server.Tests.Payments;

/// <summary>The test provider switched off by configuration: nothing can be bought, and the caller is told why.</summary>
[Trait("Category", "Server")]
public sealed class PaymentsSwitchedOffTests : IAsyncLifetime
{
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync(o => o.Payments = new PaymentOptions { TestProvider = false });

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task No_checkout_opens_and_no_purchase_completes()
    {
        var (player, client) = await _backend.SignInAsync();

        var (status, body) = await client.CallAsync(StoreProducts.OpenCheckout, new Dictionary<string, object?> { [StoreProducts.ProductIdKey] = "gold_001" });

        Assert.Equal((503, ErrorCodes.Unavailable), (status, body.ErrorCode()));
        Assert.Contains("switched off", body.GetProperty("error").GetProperty("message").GetString(), StringComparison.Ordinal);
        // Nothing has been opened, so the checkout id is made up, and paying it must find nothing.
        using (var sheet = await client.PostAsync($"{PaymentRoutes.TestCheckouts}/tc_x/{PaymentRoutes.PayAction}", null))
            Assert.Equal(HttpStatusCode.NotFound, sheet.StatusCode);
        // Collecting still succeeds with the provider off; the list is just empty.
        var (collect, collected) = await client.CallAsync(StoreProducts.CollectPurchases);
        Assert.Equal(200, collect);
        Assert.Empty(collected.GetProperty("data").GetProperty(StoreProducts.PurchasesKey).EnumerateArray());
        var transactions = (TransactionStore)_backend.Server.Services.GetService(typeof(TransactionStore))!;
        Assert.Empty(await transactions.ForPlayerAsync(player));
    }

    [Theory]
    [InlineData("false", false)]
    [InlineData("False", false)]
    [InlineData("true", true)]
    [InlineData(null, true)] // on unless switched off
    public void The_configurations_setting_switches_the_test_provider(string? setting, bool on)
    {
        // A null value reads the same as a key never set, so that row covers the default.
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Payments:TestProvider"] = setting }).Build();

        Assert.Equal(on, PaymentSettings.Resolve(null, configuration).TestProvider);
    }

    [Fact]
    public void An_unset_secret_is_made_anew_at_each_start_and_a_short_one_is_refused()
    {
        var empty = new ConfigurationBuilder().Build();
        var short_ = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Payments:NoticeSecret"] = "abc" }).Build();

        // Two calls on the same empty configuration stand for two starts, so equal secrets would
        // mean a fixed default.
        Assert.NotEqual(PaymentSettings.Resolve(null, empty).Secret, PaymentSettings.Resolve(null, empty).Secret);
        Assert.Equal(32, PaymentSettings.Resolve(null, empty).Secret.Length);
        Assert.Throws<ArgumentException>(() => PaymentSettings.Resolve(null, short_));
    }
}
