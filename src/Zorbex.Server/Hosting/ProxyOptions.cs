namespace Zorbex.Server.Hosting;

/// <summary>
/// The "ForwardedHeaders" section: the reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are
/// believed. With none listed the headers are ignored, so no client can claim another address.
/// </summary>
public sealed class ProxyOptions
{
    public const string Section = "ForwardedHeaders";

    /// <summary>Proxy addresses, such as "127.0.0.1" for a proxy on this machine.</summary>
    public List<string> KnownProxies { get; set; } = [];

    /// <summary>Proxy networks in CIDR form, such as "10.0.0.0/8".</summary>
    public List<string> KnownNetworks { get; set; } = [];

    /// <summary>How many proxies in a row a request may have passed (the X-Forwarded-For entries read from the right).</summary>
    public int ForwardLimit { get; set; } = 1;
}
