/*
 * Indexes the registered handlers once, at construction, and afterwards only answers lookups from
 * that dictionary.
 */
namespace Zorbex.Server.Functions;

/// <summary>The callable functions by name. Names are case-sensitive, as clients send them.</summary>
public sealed class FunctionRegistry
{
    private readonly Dictionary<string, ICloudFunction> _functions = new(StringComparer.Ordinal);

    public FunctionRegistry(IEnumerable<ICloudFunction> functions)
    {
        foreach (var function in functions)
        {
            // A duplicate name stops construction, so neither handler silently hides the other.
            if (!_functions.TryAdd(function.Name, function))
            {
                throw new InvalidOperationException($"Two cloud functions are named \"{function.Name}\".");
            }
        }
    }

    public IReadOnlyCollection<string> Names => _functions.Keys;

    /// <summary>
    /// On false, the out value is null despite its non-null type.
    /// </summary>
    public bool TryGet(string name, out ICloudFunction function) => _functions.TryGetValue(name, out function!);
}
