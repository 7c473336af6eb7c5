/*
 * Follows purchases through PaymentsClient against a running back end: open a checkout, show its
 * sheet, pay or cancel, collect the grants and acknowledge them. The checkout id is used to show,
 * pay and cancel, while the transaction id links a grant to its acknowledgement. CollectAsync is
 * the test's view of what the player is owed at each step.
 */
using Zorbex.Protocol.Backend;
using Zorbex.Services.Purchases;

namespace Zorbex.Services.Tests.Purchases;

[Trait("Category", "Server")]
public sealed class PaymentsClientTests : IAsyncLifetime
{
    private ClientFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ClientFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    /// <summary>
    /// Each client gets a new device with its own data folder, so two clients in one test are two
    /// different buyers.
    /// </summary>
    private PaymentsClient NewClient()
    {
        var device = _fixture.NewDevice();
        return new PaymentsClient(device.Functions, device.Connection, device.Context);
    }

    /// <summary>
    /// Allows 30 seconds a call in place of the pump's default of 10.
    /// </summary>
    private Task<T> Pump<T>(Task<T> call) => _fixture.GameThread.PumpAsync(call, 30_000);

    [Theory]
    [InlineData("gold_001", StoreProducts.Gold, 300)]
    [InlineData("bp_004", StoreProducts.Blueprints, 500)]
    [InlineData("premium_002", StoreProducts.PremiumDays, 30)]
    public async Task A_checkout_paid_on_the_test_providers_sheet_comes_back_with_its_grant_until_acknowledged(string productId, string kind, int amount)
    {
        var client = NewClient();

        var checkout = (await Pump(client.OpenCheckoutAsync(productId))).Value!;
        var sheet = (await Pump(client.ShowCheckoutAsync(checkout.CheckoutId))).Value!;
        Assert.Equal((StoreProducts.Find(productId)!.PriceCents, PaymentRoutes.StatusOpen, true), (sheet.PriceCents, sheet.Status, sheet.TestMode));
        // An open checkout owes nothing yet; a grant appears only after payment.
        Assert.Empty((await Pump(client.CollectAsync())).Value!);

        Assert.True((await Pump(client.PayCheckoutAsync(checkout.CheckoutId))).IsSuccess);
        var grant = Assert.Single((await Pump(client.CollectAsync())).Value!);
        Assert.Equal((checkout.TransactionId, productId, kind, amount), (grant.TransactionId, grant.ProductId, grant.Kind, grant.Amount));

        // Acknowledging by transaction id ends the grant, so the next collect is empty. Until then
        // the purchase stays collectable, which lets a client that stopped before crediting it try
        // again.
        Assert.True((await Pump(client.AcknowledgeAsync(checkout.TransactionId))).IsSuccess);
        Assert.Empty((await Pump(client.CollectAsync())).Value!);
    }

    [Fact]
    public async Task A_cancelled_checkout_cannot_be_paid_and_another_device_cannot_pay_one()
    {
        var client = NewClient();
        var other = NewClient();
        var cancelled = (await Pump(client.OpenCheckoutAsync("gold_003"))).Value!;
        var mine = (await Pump(client.OpenCheckoutAsync("gold_004"))).Value!;

        Assert.True((await Pump(client.CancelCheckoutAsync(cancelled.CheckoutId))).IsSuccess);
        var late = await Pump(client.PayCheckoutAsync(cancelled.CheckoutId));
        // The checkout is still open, but for another device the answer is NotFound, as if it did
        // not exist.
        var foreign = await Pump(other.PayCheckoutAsync(mine.CheckoutId));

        Assert.Equal(ErrorCodes.AlreadyExists, late.ErrorCode);
        Assert.Equal(ErrorCodes.NotFound, foreign.ErrorCode);
        // Neither refused payment left a grant behind for the first client.
        Assert.Empty((await Pump(client.CollectAsync())).Value!);
        // A product id that is not on sale is refused when opening, before any checkout exists.
        Assert.Equal(ErrorCodes.InvalidArgument, (await Pump(client.OpenCheckoutAsync("gold_999"))).ErrorCode);
    }
}
