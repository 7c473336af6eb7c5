namespace Zorbex.Server.Functions;

/// <summary>One callable function. Handlers are registered by name with <see cref="FunctionRegistry"/>.</summary>
public interface ICloudFunction
{
    string Name { get; }

    /// <summary>The largest request body this function accepts, in bytes.</summary>
    int MaxPayloadBytes { get; }

    ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken);
}
