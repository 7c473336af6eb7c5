using Microsoft.Extensions.Options;

namespace Zorbex.Server.Store;

public static class RetentionServiceCollectionExtensions
{
    /// <summary>The store's retention: its settings from the "Retention" section, checked at the start, and its background passes.</summary>
    public static IServiceCollection AddStoreRetention(this IServiceCollection services, IConfiguration configuration, TimeProvider time)
    {
        services.AddOptions<RetentionOptions>()
            .Bind(configuration.GetSection(RetentionOptions.Section))
            .Validate(o => o.Problem() is null, "Retention: the ages are days (0 keeps for ever), ScoreDays at least 14, BatchSize at least 1, Interval more than 0")
            .ValidateOnStart();
        services.AddSingleton(services => new StoreRetention(services.GetRequiredService<SqliteStore>(),
            services.GetRequiredService<IOptions<RetentionOptions>>(), time, services.GetRequiredService<ILogger<StoreRetention>>()));
        services.AddHostedService(services => services.GetRequiredService<StoreRetention>());
        return services;
    }
}
