using System.Net;

namespace Zorbex.Server.Metrics;

/// <summary>
/// The "Metrics" section: where the Prometheus text is served, and to whom. The counts tell how busy the
/// server is and who plays, so by default only this machine may read them.
/// </summary>
public sealed class MetricsOptions
{
    public const string Section = "Metrics";

    /// <summary>The route of the Prometheus text; empty serves none (the meter still feeds dotnet-counters).</summary>
    public string Path { get; set; } = "/metrics";

    /// <summary>Networks whose addresses may read the route, in CIDR form (10.0.0.0/8); the loopback ones when left empty.</summary>
    public List<string> AllowFrom { get; set; } = [];

    /// <summary>The networks of <see cref="AllowFrom"/>; a value that is no network stops the start with its reason.</summary>
    public IReadOnlyList<IPNetwork> Networks()
    {
        if (Path.Length > 0 && !Path.StartsWith('/'))
        {
            throw new InvalidOperationException($"Metrics:Path \"{Path}\" must start with \"/\".");
        }
        if (AllowFrom.Count == 0)
        {
            return [IPNetwork.Parse("127.0.0.0/8"), IPNetwork.Parse("::1/128")];
        }
        var networks = new List<IPNetwork>();
        foreach (var text in AllowFrom)
        {
            if (!IPNetwork.TryParse(text, out var network))
            {
                throw new InvalidOperationException($"Metrics:AllowFrom \"{text}\" is not a network such as 10.0.0.0/8.");
            }
            networks.Add(network);
        }
        return networks;
    }
}
