using Zorbex.Protocol.Backend;

namespace Zorbex.Server;

/// <summary>Refusals in the one shape clients read: a status, a code and a message.</summary>
internal static class ApiErrors
{
    public static IResult Of(int status, string code, string message) =>
        Results.Json(new ErrorBody(new ErrorDetail(code, message)), BackendJson.Options, statusCode: status);

    public static IResult Unauthenticated() =>
        Of(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, "Sign in first: the call carries no valid token.");

    public static IResult Invalid(string message) => Of(StatusCodes.Status400BadRequest, ErrorCodes.InvalidArgument, message);

    public static IResult TooLarge(long limit) =>
        Of(StatusCodes.Status413PayloadTooLarge, ErrorCodes.PayloadTooLarge, $"The payload is larger than {limit} bytes.");
}
