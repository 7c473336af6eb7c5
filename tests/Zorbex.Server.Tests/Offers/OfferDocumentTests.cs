/*
 * Exercises the offer document over HTTP: who may fetch it, which key signs it and what text it
 * carries. Both tests start a back end, sign a player in and go through FetchAsync, which gathers
 * the body, its signature and the public key that OfferSignature.Verify needs together. The first
 * test lets the server make its own key and starts a second server on the same data folder. The
 * second supplies the key and rewrites the catalogue file while the server runs.
 */
using System.Net;
using System.Security.Cryptography;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Offers;

namespace Zorbex.Server.Tests.Offers;

[Trait("Category", "Server")]
public sealed class OfferDocumentTests
{
    private static async Task<(string Body, string Signature, string Key)> FetchAsync(TestBackend backend, HttpClient client, string uid)
    {
        using var response = await client.GetAsync(BackendRoutes.OfferDocument + "?uid=" + Uri.EscapeDataString(uid));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // GetValues throws when the header is missing, so an unsigned reply fails here, before any
        // check of the signature.
        var signature = string.Join("", response.Headers.GetValues(OfferSignature.Header));
        // The key is fetched without a session, so the route must serve it to callers who are not
        // signed in.
        return (await response.Content.ReadAsStringAsync(), signature, await backend.Anonymous().GetStringAsync(OfferSignature.PublicKeyRoute));
    }

    [Fact]
    public async Task The_document_is_the_callers_own_and_signed_by_a_key_kept_owner_only_across_restarts()
    {
        // The test names the folder itself because the second server has to be started on the same
        // one.
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-test-" + Guid.NewGuid().ToString("N"));
        string firstKey;
        await using (var backend = await TestBackend.StartAsync(o => o.DataFolder = folder))
        {
            var (player, client) = await backend.SignInAsync();
            var (body, signature, key) = await FetchAsync(backend, client, player);
            Assert.True(OfferSignature.Verify(key, body, signature));
            // Replace returns the body unchanged if "launch-1" is not in it, and Verify would then
            // succeed. This line therefore also requires the served catalogue to contain that id.
            Assert.False(OfferSignature.Verify(key, body.Replace("launch-1", "launch-2"), signature));
            Assert.Contains("\"offerCards\"", body);
            firstKey = key;

            // Three refusals, each with its own status: another player's uid gives 403, no uid
            // gives 400, and the right uid without a session gives 401.
            using var other = await client.GetAsync(BackendRoutes.OfferDocument + "?uid=" + Uri.EscapeDataString("someone-else"));
            Assert.Equal(HttpStatusCode.Forbidden, other.StatusCode);
            Assert.Contains("only to its own player", await other.Content.ReadAsStringAsync());
            using var none = await client.GetAsync(BackendRoutes.OfferDocument);
            Assert.Equal(HttpStatusCode.BadRequest, none.StatusCode);
            using var anonymous = await backend.Anonymous().GetAsync(BackendRoutes.OfferDocument + "?uid=" + player);
            Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);

            // Unix modes cannot be read on Windows. Elsewhere the folder must be exactly 0700 and
            // the key file exactly 0600, so an extra group or world bit fails the test.
            if (!OperatingSystem.IsWindows())
            {
                var offers = Path.Combine(folder, "offers");
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(offers));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(offers, OfferSigningKey.FileName)));
            }

            // The second start: the same data folder keeps the same key, so kept documents still check out.
            await backend.Server.DisposeAsync();
            await using var again = await BackendServer.StartAsync(new BackendServerOptions { RoomPort = null, HttpPort = 0, SntpPort = null, DataFolder = folder });
            using var http = new HttpClient { BaseAddress = again.BaseAddress };
            Assert.Equal(firstKey, await http.GetStringAsync(OfferSignature.PublicKeyRoute));
        }
    }

    [Fact]
    public async Task A_configured_key_signs_the_operators_catalogue_as_edited()
    {
        using var configured = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var keyFile = Path.Combine(Path.GetTempPath(), "zorbex-offer-key-" + Guid.NewGuid().ToString("N") + ".pem");
        await File.WriteAllTextAsync(keyFile, configured.ExportPkcs8PrivateKeyPem());
        try
        {
            await using var backend = await TestBackend.StartAsync(o => o.OfferSigningKeyFile = keyFile);
            var (player, client) = await backend.SignInAsync();
            var catalogue = Path.Combine(backend.DataFolder, "offers", OfferCatalogue.FileName);
            // This exact text is compared with the body below, so the server must pass the file on
            // as written, without serialising it again.
            var edited = "{\"ocid\":\"spring\",\"offerCards\":[{\"shape\":\"r\",\"type\":\"premium\",\"price_sku\":\"premium_001\",\"original_count\":10}]}";
            await File.WriteAllTextAsync(catalogue, edited);

            var (body, signature, key) = await FetchAsync(backend, client, player);
            Assert.Equal(OfferSignature.PublicKeyOf(configured), key);
            Assert.Equal(edited, body);
            Assert.True(OfferSignature.Verify(key, body, signature));

            // A broken edit keeps the last good catalogue on offer.
            await File.WriteAllTextAsync(catalogue, "{\"ocid\":\"spring\",\"offerCards\":[{");
            // The fetch above has already served the edit, which makes it the last good catalogue
            // when the truncated JSON arrives.
            Assert.Equal(edited, (await FetchAsync(backend, client, player)).Body);
        }
        finally
        {
            // The back end is declared inside the try, so it has stopped before its key file is
            // deleted, even when an assertion fails.
            File.Delete(keyFile);
        }
    }
}
