using Zorbex.Server.Functions;
using Zorbex.Server.Store;

namespace Zorbex.Server.Leagues;

public static class LeagueServiceCollectionExtensions
{
    /// <summary>
    /// The weekly tournament and the public profiles: the week clock (a bad epoch or length stops the
    /// start here), recorded in the store for the operator's commands, and the five functions.
    /// </summary>
    public static IServiceCollection AddLeagues(this IServiceCollection services, DataStore store, BackendServerOptions options)
    {
        var clock = new WeekClock(options.WeekEpoch, options.WeekLength, options.TimeProvider);
        var leagues = new LeagueStore(store);
        leagues.RecordClock(clock);
        services.AddSingleton(clock);
        services.AddSingleton(leagues);
        services.AddSingleton<ProfileStore>();
        services.AddSingleton<WeekRoll>();
        services.AddCloudFunction<SubmitProfileFunction>();
        services.AddCloudFunction<AcknowledgeWeekResultFunction>();
        services.AddCloudFunction<GetTopScoresFunction>();
        services.AddCloudFunction<GetEventTopScoresFunction>();
        services.AddCloudFunction<GetProfileFunction>();
        return services;
    }
}
