using Microsoft.Extensions.Options;

namespace Zorbex.Server.Store;

public static class RetentionServiceCollectionExtensions
{
    /// <summary>The store's retention: its settings from the "Retention" section, checked at the start, and its background passes.</summary>
    public static IServiceCollection AddStoreRetention(this IServiceCollection services, IConfiguration configuration, TimeProvider time)
    {
        // Checked when the service is made, at the host's start: a setting that cannot run stops the start with its reason.
        services.AddOptions<RetentionOptions>().Bind(configuration.GetSection(RetentionOptions.Section));
        services.AddSingleton(services => new StoreRetention(services.GetRequiredService<DataStore>(),
            services.GetRequiredService<IOptions<RetentionOptions>>(), time, services.GetRequiredService<ILogger<StoreRetention>>()));
        services.AddHostedService(services => services.GetRequiredService<StoreRetention>());
        return services;
    }
}
