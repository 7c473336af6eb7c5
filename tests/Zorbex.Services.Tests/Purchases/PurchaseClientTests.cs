/*
 * Buys products through PurchaseClient against a back end started by ClientFixture and checks the
 * grant or refusal that returns. xUnit creates a new instance for every case, so InitializeAsync
 * and DisposeAsync give each row its own fixture. The purchase task is pumped on the fixture's
 * game thread, and the test resumes once it completes or the 30,000 ms limit ends the wait.
 */
using Zorbex.Protocol.Backend;
using Zorbex.Services.Purchases;

namespace Zorbex.Services.Tests.Purchases;

[Trait("Category", "Server")]
public sealed class PurchaseClientTests : IAsyncLifetime
{
    private ClientFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ClientFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Theory]
    [InlineData("gold_001", StoreProducts.Gold, 300)]
    [InlineData("bp_004", StoreProducts.Blueprints, 500)]
    [InlineData("skin_003", StoreProducts.PaintJob, 1)]
    public async Task A_purchase_through_the_back_end_comes_back_with_its_recorded_grant(string productId, string kind, int amount)
    {
        var device = _fixture.NewDevice();

        // PumpAsync runs game-thread work while the purchase is pending; for bp_004 the result
        // must carry kind Blueprints and amount 500.
        var result = await _fixture.GameThread.PumpAsync(new PurchaseClient(device.Functions).BuyAsync(productId), 30_000);

        var grant = Assert.IsType<PurchaseGrant>(result.Grant);
        Assert.Equal((productId, kind, amount), (grant.ProductId, grant.Kind, grant.Amount));
        Assert.Equal(32, grant.TransactionId.Length);
    }

    [Fact]
    public async Task A_product_not_on_sale_is_refused_without_a_grant()
    {
        var device = _fixture.NewDevice();

        var result = await _fixture.GameThread.PumpAsync(new PurchaseClient(device.Functions).BuyAsync("gold_999"), 30_000);

        // A refusal comes back as a result with an error code, not as an exception.
        Assert.False(result.IsGranted);
        Assert.Equal(ErrorCodes.InvalidArgument, result.ErrorCode);
    }
}
