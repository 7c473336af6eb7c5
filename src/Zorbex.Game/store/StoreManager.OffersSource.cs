using System.Net.Http.Headers;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Backend;

namespace Zorbex.Game.Store;

public sealed partial class StoreManager
{
    /// <summary>One answer of the offer route: the body as text and the back end's signature of it.</summary>
    public sealed record OfferReply(bool ok, string error, string? body, string signature);

    /// <summary>Where the offer document and the key that checks it come from.</summary>
    public interface IOfferSource
    {
        /// <summary>GET of "/iapofferg.jsp?uid=" with the uid URL-encoded; never faults.</summary>
        Task<OfferReply> fetchAsync(string uid);

        /// <summary>The back end's offer public key (base64 SubjectPublicKeyInfo); null when it did not answer.</summary>
        Task<string?> publicKeyAsync();
    }

    /// <summary>Our back end, signed in as this device's player: the route serves only the caller's own document.</summary>
    public sealed class BackendOfferSource(BackendConnection connection) : IOfferSource
    {
        public async Task<OfferReply> fetchAsync(string uid)
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.OfferDocument + "?uid=" + Uri.EscapeDataString(uid));
                using var response = await connection.SendAsync(request).ConfigureAwait(false);
                var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) return new OfferReply(false, "HTTP " + (int)response.StatusCode + " " + body, null, "");
                var signature = response.Headers.TryGetValues(OfferSignature.Header, out var values) ? string.Join("", values) : "";
                return new OfferReply(true, "", body, signature);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                return new OfferReply(false, e.Message, null, "");
            }
        }

        public async Task<string?> publicKeyAsync()
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, OfferSignature.PublicKeyRoute);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/plain"));
                using var response = await connection.Http.SendAsync(request).ConfigureAwait(false);
                return response.IsSuccessStatusCode ? (await response.Content.ReadAsStringAsync().ConfigureAwait(false)).Trim() : null;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                return null;
            }
        }
    }
}
