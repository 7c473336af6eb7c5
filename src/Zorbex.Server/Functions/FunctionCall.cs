using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zorbex.Server.Functions;

/// <summary>
/// A call as a handler sees it. <see cref="PlayerId"/> is the caller as its token names it; a "uid"
/// or similar field in the payload is only data and never who is calling.
/// </summary>
public sealed class FunctionCall
{
    public FunctionCall(string playerId, JsonObject payload)
    {
        PlayerId = playerId;
        Payload = payload;
    }

    public string PlayerId { get; }

    public JsonObject Payload { get; }

    /// <summary>A payload value as text: strings as they are, other values as their JSON, missing as null.</summary>
    public string? GetText(string key)
    {
        if (!Payload.TryGetPropertyValue(key, out var node) || node is null)
        {
            return null;
        }
        return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
    }
}
