using System.Net.Http.Json;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Backend;

namespace Zorbex.Game.Tests.Content;

/// <summary>The offer document from a real back end to the running game: signed, the caller's own, and every shipped card accepted.</summary>
[Trait("Category", "Server")]
public sealed class OfferDocumentServerTests() : BackendGameTest("offers")
{
    [Fact]
    public async Task The_home_loads_its_players_signed_document_and_another_players_is_refused()
    {
        using var f = new StartupFixture(backend: Server);
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && Zorbex.Game.Home.MainMenuManager.instance is { isReady: true }));
        var connection = f.Services!.Connection;
        Assert.Equal(connection.PlayerId, f.Db.usrTable.userNameKey);
        f.Db.usrTable.totalPlayCount = 10;
        f.Db.usrTable.firstRunDate = Zorbex.Game.Core.NistDate.DeviceNow.AddDays(-3 + 6).Ticks;
        // The catalogue's paint job is for the robot in row 1.
        f.Db.usrTable.robots.Add(new Zorbex.Game.Core.Record.UsrRobotTable(1, 1, 0));
        var announced = new List<bool>();
        StoreManager.onOffer += announced.Add;

        StoreManager.getOffers();

        Assert.True(f.RunUntil(() => StoreManager.offerCardsContainer.offerCards.Length > 0, 60), "no offer document arrived");
        // Every card of the catalogue shipped with the server keeps the game's bounds.
        using var shipped = System.Text.Json.JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(ServerFolder, "offers", "catalogue.json")));
        Assert.Equal(shipped.RootElement.GetProperty("offerCards").GetArrayLength(), StoreManager.offerCardsContainer.offerCards.Length);
        Assert.Equal("launch-1", StoreManager.offerCardsContainer.ocid);
        Assert.Equal([true], announced);
        var kept = Zorbex.Engine.Data.Prefs.GetString(StoreManager.StoredOfferKey);
        var key = await connection.Http.GetStringAsync(OfferSignature.PublicKeyRoute);
        Assert.True(OfferSignature.Verify(key, kept, Zorbex.Engine.Data.Prefs.GetString(StoreManager.StoredOfferSignatureKey)));

        // Another player's uid, URL-encoded as the game sends it, is refused with the reason.
        var other = await new StoreManager.BackendOfferSource(connection).fetchAsync("someone else&uid=" + connection.PlayerId);
        Assert.False(other.ok);
        Assert.Contains("403", other.error);
        Assert.Contains("only to its own player", other.error);
        using var anonymous = new HttpClient { BaseAddress = connection.BaseAddress };
        using var unsigned = await anonymous.GetAsync(BackendRoutes.OfferDocument + "?uid=" + connection.PlayerId);
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, unsigned.StatusCode);
        Assert.Equal(ErrorCodes.Unauthenticated, (await unsigned.Content.ReadFromJsonAsync<ErrorBody>(BackendJson.Options))!.Error.Code);
    }
}
