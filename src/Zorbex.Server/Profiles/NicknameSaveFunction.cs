using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Profiles;

/// <summary>
/// "saveNickname": names the caller's own account, at registration (the generated pilot name) or at a
/// rename. The reply's key is the caller's id, which the game keeps as its player key; a key in the
/// payload naming any other account is refused.
/// </summary>
public sealed class NicknameSaveFunction(NicknameStore names) : ICloudFunction
{
    public const string TakenReason = "This name is taken.";

    public string Name => "saveNickname";

    public int MaxPayloadBytes => 1024;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        var key = call.GetText("key");
        if (!string.IsNullOrEmpty(key) && !string.Equals(key, call.PlayerId, StringComparison.Ordinal))
        {
            return FunctionResult.Fail(ErrorCodes.PermissionDenied, "Only the signed-in player's own account can be renamed.");
        }
        if (call.Payload["nickname"] is JsonObject or JsonArray)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, "\"nickname\" must be a text.");
        }
        var nickname = call.GetText("nickname");
        // The generated name passes the rule here; the store takes it only from a player without a name of their own.
        if (NameRules.Problem(nickname, generatedAllowed: true) is { } problem)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, problem);
        }
        return await names.SaveAsync(call.PlayerId, nickname!.Trim(), cancellationToken) switch
        {
            NicknameSaveResult.Saved => FunctionResult.Map(new JsonObject { ["key"] = call.PlayerId }),
            NicknameSaveResult.Taken => FunctionResult.Fail(ErrorCodes.AlreadyExists, TakenReason),
            _ => FunctionResult.Fail(ErrorCodes.InvalidArgument, NameRules.Problem(nickname, generatedAllowed: false)!),
        };
    }
}
