using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;

namespace Zorbex.Server.Offers;

internal static class OfferEndpoints
{
    /// <summary>
    /// GET "/iapofferg.jsp?uid=": the caller's offer document, signed in the reply's signature header;
    /// GET "/iapofferg.key": the public key that checks it.
    /// </summary>
    public static IEndpointRouteBuilder MapOffers(this IEndpointRouteBuilder routes)
    {
        routes.MapGroup(BackendRoutes.OfferDocument).RequirePlayer().MapGet("/", (HttpContext http, OfferCatalogue catalogue, OfferSigningKey key) =>
        {
            var uid = http.Request.Query["uid"].ToString();
            if (uid.Length == 0)
            {
                return ApiErrors.Invalid("The offer document needs the player's uid.");
            }
            // The document is the signed-in player's own; the uid in the address is only checked against it.
            if (!string.Equals(uid, http.PlayerId(), StringComparison.Ordinal))
            {
                return ApiErrors.Of(StatusCodes.Status403Forbidden, ErrorCodes.PermissionDenied, "An offer document is served only to its own player.");
            }
            var text = catalogue.Current();
            http.Response.Headers[OfferSignature.Header] = OfferSignature.Sign(key.Key, text);
            http.Response.Headers.CacheControl = "no-store";
            return Results.Text(text, "application/json; charset=utf-8");
        });
        // Public, but counted per address like every unsigned call.
        routes.MapGet(OfferSignature.PublicKeyRoute, (OfferSigningKey key) => Results.Text(key.PublicKey, "text/plain; charset=utf-8"))
            .RequireRateLimiting(PlayerAuth.PlayerPolicy);
        return routes;
    }

    public static IServiceCollection AddOffers(this IServiceCollection services, BackendServerOptions options)
    {
        var folder = OfferSigningKey.PrepareFolder(options.DataFolder);
        services.AddSingleton(_ => OfferSigningKey.Load(options.OfferSigningKeyFile, folder));
        services.AddSingleton(services => new OfferCatalogue(folder, services.GetRequiredService<ILogger<OfferCatalogue>>()));
        return services;
    }
}
