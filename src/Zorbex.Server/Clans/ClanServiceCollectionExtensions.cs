/*
 * Builds the clan store and service while services are being registered, not on first resolve,
 * then adds both and the service's functions to the container.
 */
using Zorbex.Server.Functions;
using Zorbex.Server.Store;

namespace Zorbex.Server.Clans;

public static class ClanServiceCollectionExtensions
{
    /// <summary>The clans: their store (also read by "getProfile") and the clan service's functions.</summary>
    public static IServiceCollection AddClans(this IServiceCollection services, DataStore store, BackendServerOptions options)
    {
        var clans = new ClanStore(store, options.TimeProvider);
        var service = new ClanService(clans);
        // The instance the service holds, so a MemberRemoved handler added to the resolved store
        // is on the service's store too.
        services.AddSingleton(clans);
        services.AddSingleton(service);
        foreach (var function in service.Functions())
        {
            // Registrations accumulate under ICloudFunction; resolving a single one would give
            // only the last added.
            services.AddSingleton<ICloudFunction>(function);
        }
        return services;
    }
}
