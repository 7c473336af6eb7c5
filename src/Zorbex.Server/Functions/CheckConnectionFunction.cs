namespace Zorbex.Server.Functions;

/// <summary>"checkConnection": answers an empty map; reaching it at all proves the link and the token.</summary>
public sealed class CheckConnectionFunction : ICloudFunction
{
    private static readonly ValueTask<FunctionResult> Reply = new(FunctionResult.Map([]));

    public string Name => "checkConnection";

    public int MaxPayloadBytes => 1024;

    public ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken) => Reply;
}
