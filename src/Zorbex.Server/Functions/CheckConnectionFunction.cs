namespace Zorbex.Server.Functions;

/// <summary>"checkConnection": answers an empty map; reaching it at all proves the link and the token.</summary>
public sealed class CheckConnectionFunction : ICloudFunction
{
    public string Name => "checkConnection";

    public int MaxPayloadBytes => 1024;

    public ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken) =>
        // A new map each time: a JSON node belongs to one reply.
        new(FunctionResult.Map([]));
}
