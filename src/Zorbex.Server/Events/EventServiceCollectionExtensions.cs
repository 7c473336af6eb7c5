using Zorbex.Server.Functions;
using Zorbex.Server.Store;

namespace Zorbex.Server.Events;

public static class EventServiceCollectionExtensions
{
    /// <summary>The timed events: their store (read by "/event.jsp" and "getEventTopScores") and the reward claim.</summary>
    public static IServiceCollection AddEvents(this IServiceCollection services, DataStore store, BackendServerOptions options)
    {
        services.AddSingleton(new EventStore(store, options.TimeProvider));
        services.AddCloudFunction<ClaimEventRewardFunction>();
        return services;
    }
}
