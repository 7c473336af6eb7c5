namespace Zorbex.Services.Functions;

/// <summary>Callable functions of the back end, by name with a map payload.</summary>
public interface ICloudFunctions
{
    /// <summary>Calls a function; the returned task completes on the game thread and never faults.</summary>
    Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default);
}
