namespace Zorbex.Services.Functions;

/// <summary>
/// Cloud functions without a back end, for scene tests: each name answers from a handler the test
/// gives; unknown names fail as the back end would. Results still come back through the game thread.
/// </summary>
public sealed class FakeCloudFunctions : ICloudFunctions
{
    private readonly ServiceContext _context;
    private readonly Dictionary<string, Func<IReadOnlyDictionary<string, object?>, FunctionResult>> _handlers = new(StringComparer.Ordinal);

    public FakeCloudFunctions(ServiceContext context) => _context = context;

    /// <summary>Every call in order, with its payload.</summary>
    public List<(string Name, IReadOnlyDictionary<string, object?> Payload)> Calls { get; } = [];

    public FakeCloudFunctions On(string name, Func<IReadOnlyDictionary<string, object?>, FunctionResult> handler)
    {
        _handlers[name] = handler;
        return this;
    }

    /// <summary>Answers <paramref name="name"/> with a map, a list, a text or any plain value.</summary>
    public FakeCloudFunctions Reply(string name, object? data) => On(name, _ => new FunctionResult(ServiceStatus.Succeeded, data, null, null));

    public FakeCloudFunctions Fail(string name, string code = "unavailable", string message = "The back end did not answer.") =>
        On(name, _ => FunctionResult.Fail(code, message));

    public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
    {
        var given = payload ?? new Dictionary<string, object?>();
        Calls.Add((name, given));
        var result = cancellationToken.IsCancellationRequested
            ? FunctionResult.Cancel()
            : _handlers.TryGetValue(name, out var handler)
                ? handler(given)
                : FunctionResult.Fail("unknown-function", $"No cloud function is named \"{name}\".");
        return _context.Deliver(Task.FromResult(result));
    }
}
