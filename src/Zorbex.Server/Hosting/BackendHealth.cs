/*
 * Registers the store, disk, rooms and time checks and maps two endpoints that report on them as
 * JSON. The ready tag joins the two halves: registration puts it on each check, and the ready
 * endpoint runs only checks that carry it. Both endpoints share one response writer.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using Zorbex.Server.Store;

namespace Zorbex.Server.Hosting;

/// <summary>The live and ready checks: live answers while the process serves; ready checks what players need.</summary>
public static class BackendHealth
{
    /// <summary>
    /// A check registered without this tag runs at neither endpoint.
    /// </summary>
    public const string ReadyTag = "ready";

    /// <summary>
    /// The factories run when a check is executed, so HealthOptions and UdpServiceState are
    /// resolved then, while the store and data folder are captured here. Rooms and time share one
    /// class, told apart by its flag.
    /// </summary>
    public static IServiceCollection AddBackendHealthChecks(this IServiceCollection services, DataStore store, string dataFolder)
    {
        services.AddHealthChecks()
            .Add(new HealthCheckRegistration("store", _ => new StoreWriteHealthCheck(store), HealthStatus.Unhealthy, [ReadyTag]))
            .Add(new HealthCheckRegistration("disk", s => new DiskSpaceHealthCheck(dataFolder, s.GetRequiredService<IOptions<HealthOptions>>().Value,
                s.GetRequiredService<ILogger<DiskSpaceHealthCheck>>()), HealthStatus.Unhealthy, [ReadyTag]))
            .Add(new HealthCheckRegistration("rooms", s => new UdpServicesHealthCheck(s.GetRequiredService<UdpServiceState>(), rooms: true), HealthStatus.Unhealthy, [ReadyTag]))
            .Add(new HealthCheckRegistration("time", s => new UdpServicesHealthCheck(s.GetRequiredService<UdpServiceState>(), rooms: false), HealthStatus.Unhealthy, [ReadyTag]));
        return services;
    }

    public static WebApplication MapBackendHealthChecks(this WebApplication app, HealthOptions options)
    {
        // Live runs no check: a slow disk must not get a serving process restarted.
        app.MapHealthChecks(options.LivePath, new HealthCheckOptions { Predicate = _ => false, ResponseWriter = WriteAsync });
        app.MapHealthChecks(options.ReadyPath, new HealthCheckOptions { Predicate = check => check.Tags.Contains(ReadyTag), ResponseWriter = WriteAsync });
        return app;
    }

    /// <summary>The overall status and each check's with its reason, so an operator sees what is wrong.</summary>
    private static Task WriteAsync(HttpContext http, HealthReport report)
    {
        http.Response.ContentType = "application/json";
        // The live endpoint runs no check, so its report has no entries and the body is
        // {"status":"Healthy","checks":{}}. Only status and description are copied, so an
        // exception held in an entry is not written out as such.
        var body = new Dictionary<string, object>
        {
            ["status"] = report.Status.ToString(),
            ["checks"] = report.Entries.ToDictionary(e => e.Key, e => new Dictionary<string, string>
            {
                ["status"] = e.Value.Status.ToString(),
                ["description"] = e.Value.Description ?? "",
            }),
        };
        return http.Response.WriteAsync(JsonSerializer.Serialize(body));
    }
}
