/*
 * Turns the configured proxy lists into the framework's forwarded-header options. Addresses and
 * networks are parsed while services are being registered, and the options callback later copies
 * the parsed lists in, so a change to the configuration after that call does not reach them.
 */
using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Zorbex.Server.Hosting;

/// <summary>Trusts the forwarded headers of the configured proxies only, so rate limits see the player's own address.</summary>
public static class ForwardedHeadersSetup
{
    public static IServiceCollection AddForwardedHeadersFromSettings(this IServiceCollection services, IConfiguration configuration)
    {
        var proxies = configuration.GetSection(ProxyOptions.Section).Get<ProxyOptions>() ?? new ProxyOptions();
        // ToList runs the parsing here; left lazy, a mistyped entry would throw only when the
        // options are first built.
        var addresses = proxies.KnownProxies.Select(text => IPAddress.TryParse(text, out var address)
            ? address
            : throw new InvalidOperationException($"ForwardedHeaders:KnownProxies \"{text}\" is not an IP address.")).ToList();
        var networks = proxies.KnownNetworks.Select(text => System.Net.IPNetwork.TryParse(text, out var network)
            ? network
            : throw new InvalidOperationException($"ForwardedHeaders:KnownNetworks \"{text}\" is not a network in CIDR form.")).ToList();
        services.AddOptions<ProxyOptions>().Bind(configuration.GetSection(ProxyOptions.Section));
        services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            // The framework trusts loopback by default; only the operator's list counts here.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            if (addresses.Count == 0 && networks.Count == 0)
            {
                // With both lists empty the framework's middleware skips its sender check and
                // believes any caller, so the headers are turned off.
                forwarded.ForwardedHeaders = ForwardedHeaders.None;
                return;
            }
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            // Zero or a negative limit becomes 1, so the nearest proxy's entry is still read.
            forwarded.ForwardLimit = Math.Max(1, proxies.ForwardLimit);
            addresses.ForEach(forwarded.KnownProxies.Add);
            networks.ForEach(forwarded.KnownIPNetworks.Add);
        });
        return services;
    }
}
