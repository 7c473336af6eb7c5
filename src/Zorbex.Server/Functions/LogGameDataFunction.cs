/*
 * Checks the caller's record and three optional ids, then has the store save them under the call's
 * player id. The reply is an empty map unless the store has just issued a restore code.
 */
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Functions;

/// <summary>"logGameData": keeps a backup of the caller's record under the caller's own account.</summary>
public sealed class LogGameDataFunction : ICloudFunction
{
    private const int MaxIdLength = 256;
    private readonly GameDataStore _store;

    public LogGameDataFunction(GameDataStore store) => _store = store;

    public string Name => "logGameData";

    public int MaxPayloadBytes => 2 * 1024 * 1024;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        // GetText turns a non-string value into its JSON, so a record sent as a map is stored as
        // text.
        var gameData = call.GetText("gameData");
        if (string.IsNullOrEmpty(gameData))
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, "\"gameData\" is required.");
        }
        var uid = call.GetText("uid") ?? "";
        var adId = call.GetText("adId") ?? "";
        var adjustId = call.GetText("adjustId") ?? "";
        if (uid.Length > MaxIdLength || adId.Length > MaxIdLength || adjustId.Length > MaxIdLength)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"uid\", \"adId\" and \"adjustId\" are at most {MaxIdLength} characters.");
        }

        // The claimed uid is kept as data only: the backup belongs to whoever the token names.
        var code = await _store.SaveBackupAsync(call.PlayerId, uid, adId, adjustId, gameData, cancellationToken);
        // The store returns a code only when the player had none, and keeps just its hash, so a
        // later backup cannot repeat it.
        var reply = new JsonObject();
        if (code is not null)
        {
            reply["restoreCode"] = code;
        }
        return FunctionResult.Map(reply);
    }
}
