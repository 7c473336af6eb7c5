/*
 * Maps the route that takes payment notices: it reads the body as raw bytes, since the signature
 * covers exactly those, and turns the receiver's outcome into a response.
 */
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Payments;

internal static class PaymentEndpoints
{
    /// <summary>The provider's notices (POST, signed, no player token: the signature is the sender's proof).</summary>
    public static IEndpointRouteBuilder MapPayments(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(PaymentRoutes.Notices, async (HttpContext http, NoticeReceiver receiver) =>
        {
            // A request that declares no length passes this test, as a comparison with null is
            // false; the limited read below then holds it to the same bound.
            if (http.Request.ContentLength > NoticeReceiver.MaxNoticeBytes) return ApiErrors.TooLarge(NoticeReceiver.MaxNoticeBytes);
            var body = await FunctionEndpoints.ReadLimitedAsync(http.Request.Body, NoticeReceiver.MaxNoticeBytes, http.RequestAborted);
            if (body is null) return ApiErrors.TooLarge(NoticeReceiver.MaxNoticeBytes);
            var outcome = await receiver.ReceiveAsync(body, http.Request.Headers[PaymentRoutes.SignatureHeader].ToString(), http.RequestAborted);
            return outcome.ErrorCode is null
                ? Results.Json(new Dictionary<string, string> { ["result"] = outcome.Message }, BackendJson.Options)
                : ApiErrors.Of(outcome.Status, outcome.ErrorCode, outcome.Message);
        });
        return routes;
    }
}
