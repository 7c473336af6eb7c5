using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;
using Zorbex.Server;
using Zorbex.Server.Purchases;

namespace Zorbex.Game.Tests.Content;

/// <summary>The store in the running home on a real back end: from the header to a recorded purchase.</summary>
[Trait("Category", "Server")]
public sealed class StoreSceneTests : IAsyncLifetime
{
    private BackendServer _server = null!;
    private string _serverFolder = "";

    public async Task InitializeAsync()
    {
        _serverFolder = Path.Combine(Path.GetTempPath(), "zorbex-store-" + Guid.NewGuid().ToString("N"));
        _server = await BackendServer.StartAsync(new BackendServerOptions { RoomPort = 0, HttpPort = 0, SntpPort = 0, DataFolder = _serverFolder });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_serverFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static Button button(string path) =>
        GameObject.Find("HomeCanvas")!.Transform.Find(path)!.GameObject.GetComponent<Button>()!;

    // A press comes in a frame, as the window delivers it.
    private static void press(StartupFixture f, Button b)
    {
        GameThread.Post(() => b.OnClick.Invoke());
        f.Host.Step();
    }

    [Fact]
    public async Task The_headers_gold_counter_opens_the_store_where_a_confirmed_pack_is_recorded_once_and_granted_once()
    {
        using var f = new StartupFixture(backend: _server);
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && Zorbex.Game.Home.MainMenuManager.instance is { isReady: true }));
        var store = StorePanelControl.instance!;
        var gold = f.Db.getAvailableGoldSecure();

        press(f, button("UpPanel/Counters/Gold/Open"));
        Assert.True(store.isOpen);
        Assert.Equal(StoreTabType.GOLD, store.currentTab);
        Assert.True(Purchaser.IsInitialized());

        press(f, button("StorePanel/Content/Strip/Content/GoldTab/Squares/UpRow/Square"));
        var dialog = PurchaseConfirmDialog.instance!;
        Assert.True(dialog.isActive);
        Assert.Equal("300 GOLD", dialog.nameText!.Value);
        Assert.Equal("$0.99", dialog.priceText!.Value);
        var confirm = button("PurchaseConfirmDialog/Content/Window/Buttons/Confirm");
        GameThread.Post(() =>
        {
            confirm.OnClick.Invoke();
            confirm.OnClick.Invoke();
        });
        f.Host.Step();
        Assert.Equal(gold, f.Db.getAvailableGoldSecure());

        Assert.True(f.RunUntil(() => f.Db.getAvailableGoldSecure() > gold, 60), "the purchase never completed");
        f.RunUntil(() => false, 0.5);
        Assert.Equal(gold + 300, f.Db.getAvailableGoldSecure());
        var purchases = (PurchaseStore)_server.Services.GetService(typeof(PurchaseStore))!;
        var recorded = Assert.Single(await purchases.CompletedForPlayerAsync(f.Services!.Connection.PlayerId!));
        Assert.Equal("gold_001", recorded.ProductId);
    }
}
