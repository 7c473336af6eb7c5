/*
 * Wires the server's metrics in two steps: AddServerMetrics registers the options, the meter and
 * the exporter, and UseServerMetrics later resolves them from the built app and adds the scraping
 * route. The route answers only when both the path and the caller's address match.
 */
using Microsoft.Extensions.Options;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Zorbex.Server.Metrics;

/// <summary>Adds the back end's meter and its Prometheus route.</summary>
public static class MetricsServiceCollectionExtensions
{
    public static IServiceCollection AddServerMetrics(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<MetricsOptions>(configuration.GetSection(MetricsOptions.Section));
        services.AddMetrics();
        services.AddSingleton<ServerMetrics>();
        services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("zorbex-server", serviceVersion: typeof(ServerMetrics).Assembly.GetName().Version?.ToString()))
            .WithMetrics(metrics => metrics.AddMeter(ServerMetrics.MeterName).AddPrometheusExporter());
        return services;
    }

    /// <summary>Serves the Prometheus text on the configured path, to the allowed networks only; others get a 404.</summary>
    public static IApplicationBuilder UseServerMetrics(this IApplicationBuilder app)
    {
        var options = app.ApplicationServices.GetRequiredService<IOptions<MetricsOptions>>().Value;
        // Read before the path is checked, so a bad network in the settings stops the start even
        // when no route is served.
        var networks = options.Networks();
        // Made now, so the meter is listened to from the start.
        app.ApplicationServices.GetRequiredService<ServerMetrics>();
        app.ApplicationServices.GetRequiredService<MeterProvider>();
        if (options.Path.Length == 0)
        {
            return app;
        }
        // A request without a remote address is refused. Comparing paths ignores case and needs a
        // leading slash, which Networks() has already enforced.
        return app.UseOpenTelemetryPrometheusScrapingEndpoint(http =>
            http.Request.Path == options.Path && http.Connection.RemoteIpAddress is { } from && Allowed(networks, from));
    }

    private static bool Allowed(IReadOnlyList<System.Net.IPNetwork> networks, System.Net.IPAddress from)
    {
        var address = from.IsIPv4MappedToIPv6 ? from.MapToIPv4() : from;
        foreach (var network in networks)
        {
            if (network.Contains(address))
            {
                return true;
            }
        }
        return false;
    }
}
