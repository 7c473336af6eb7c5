using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Functions;

/// <summary>
/// "getGameData": the newest backup of the account a restore code belongs to, as text. An unknown
/// code answers empty text, which the game shows as "no backup for this code".
/// </summary>
public sealed class GetGameDataFunction : ICloudFunction
{
    private const int MaxCodeLength = 64;
    private readonly GameDataStore _store;

    public GetGameDataFunction(GameDataStore store) => _store = store;

    public string Name => "getGameData";

    public int MaxPayloadBytes => 4 * 1024;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        var code = call.GetText("code");
        if (code is null || code.Length > MaxCodeLength)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"code\" of at most {MaxCodeLength} characters is required.");
        }
        var data = await _store.FindByRestoreCodeAsync(code, cancellationToken);
        return FunctionResult.Text(data ?? "");
    }
}
