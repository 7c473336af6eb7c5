using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Profiles;

/// <summary>
/// "queryNickname": with no name, the caller's own name ("" when none); with a name, only whether
/// another account holds it. It never answers who holds a name: an account's id is its owner's alone.
/// </summary>
public sealed class NicknameQueryFunction(NicknameStore names) : ICloudFunction
{
    public string Name => "queryNickname";

    public int MaxPayloadBytes => 1024;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        var key = call.GetText("key");
        if (!string.IsNullOrEmpty(key) && !string.Equals(key, call.PlayerId, StringComparison.Ordinal))
        {
            return FunctionResult.Fail(ErrorCodes.PermissionDenied, "Only the signed-in player's own name can be asked for.");
        }
        var nickname = call.GetText("nickname");
        if (string.IsNullOrWhiteSpace(nickname))
        {
            return FunctionResult.Map(new JsonObject { ["nickname"] = await names.NameOfAsync(call.PlayerId, cancellationToken) ?? "" });
        }
        return FunctionResult.Map(new JsonObject { ["taken"] = await names.TakenByOtherAsync(nickname, call.PlayerId, cancellationToken) });
    }
}
