/*
 * Adapts a delegate to ICloudFunction, so ClanService.Functions can list its handler methods
 * without a class for each.
 */
using Zorbex.Server.Functions;

namespace Zorbex.Server.Clans;

/// <summary>One of the clan service's functions, registered by name; the work is <see cref="ClanService"/>'s.</summary>
public sealed class ClanFunction : ICloudFunction
{
    private readonly Func<FunctionCall, CancellationToken, Task<FunctionResult>> _run;

    public ClanFunction(string name, int maxPayloadBytes, Func<FunctionCall, CancellationToken, Task<FunctionResult>> run)
    {
        Name = name;
        MaxPayloadBytes = maxPayloadBytes;
        _run = run;
    }

    public string Name { get; }

    /// <summary>
    /// Only carried here, InvokeAsync does not check it; clanInviteUsers gets 8192 because its id
    /// list alone may take 4096 characters.
    /// </summary>
    public int MaxPayloadBytes { get; }

    /// <summary>
    /// Awaiting turns the delegate's Task into a ValueTask, which also carries any exception it
    /// throws.
    /// </summary>
    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken) =>
        await _run(call, cancellationToken).ConfigureAwait(false);
}
