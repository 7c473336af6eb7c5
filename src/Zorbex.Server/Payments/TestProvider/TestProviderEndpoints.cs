/*
 * Maps the HTTP routes of the test provider's sheet and turns each TestCheckoutResult into a
 * response. Every route sits in a group that requires a signed-in player, and the handlers pass
 * that player's id to TestPaymentProvider, which does the ownership check. Answer and NotFound
 * shape the replies, so a missing, foreign or overlong id reads the same to the client.
 */
using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;

namespace Zorbex.Server.Payments.TestProvider;

internal static class TestProviderEndpoints
{
    /// <summary>
    /// Ids made by TestPaymentProvider have 35 characters; longer input than this limit is answered
    /// as not found without a query.
    /// </summary>
    private const int MaxCheckoutIdLength = 64;

    /// <summary>
    /// The test provider's sheet: GET {id} shows a checkout, POST {id}/pay pays it, POST {id}/cancel
    /// cancels it; only for the account it was opened for.
    /// </summary>
    public static IEndpointRouteBuilder MapTestProvider(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup(PaymentRoutes.TestCheckouts).RequirePlayer();
        // The length test stands first, so the store is asked only for ids of acceptable length; a
        // null from ShowAsync falls through to the 404.
        group.MapGet("/{id}", async (string id, HttpContext http, TestPaymentProvider provider) =>
            id.Length <= MaxCheckoutIdLength && await provider.ShowAsync(http.PlayerId(), id, http.RequestAborted) is { } shown
                ? Results.Json(shown, BackendJson.Options)
                : NotFound());
        group.MapPost("/{id}/" + PaymentRoutes.PayAction, async (string id, HttpContext http, TestPaymentProvider provider) =>
            Answer(id.Length <= MaxCheckoutIdLength ? await provider.PayAsync(http.PlayerId(), id, http.RequestAborted) : TestCheckoutResult.NotFound,
                PaymentRoutes.StatusPaid, "This checkout was cancelled: it can no longer be paid."));
        group.MapPost("/{id}/" + PaymentRoutes.CancelAction, async (string id, HttpContext http, TestPaymentProvider provider) =>
            Answer(id.Length <= MaxCheckoutIdLength ? await provider.CancelAsync(http.PlayerId(), id, http.RequestAborted) : TestCheckoutResult.NotFound,
                PaymentRoutes.StatusCancelled, "This checkout is paid already: it can no longer be cancelled."));
        return routes;
    }

    private static IResult NotFound() => ApiErrors.Of(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "No checkout of yours has this id.");

    /// <summary>
    /// Done gives 200 with the new status, Closed 409 with the route's own wording, and
    /// NoticeNotTaken 502. The 502 can follow a payment that is already recorded, hence its advice
    /// to press again. NotFound takes the default arm.
    /// </summary>
    private static IResult Answer(TestCheckoutResult result, string status, string closed) => result switch
    {
        TestCheckoutResult.Done => Results.Json(new Dictionary<string, string> { ["status"] = status }, BackendJson.Options),
        TestCheckoutResult.Closed => ApiErrors.Of(StatusCodes.Status409Conflict, ErrorCodes.AlreadyExists, closed),
        TestCheckoutResult.NoticeNotTaken => ApiErrors.Of(StatusCodes.Status502BadGateway, ErrorCodes.Unavailable,
            "The game's server has not taken the payment's notice yet; press again to send it again (nothing is paid twice)."),
        _ => NotFound(),
    };
}
