/*
 * Wires up the social features at startup: AddSocial builds the stores once, hands the same
 * instances to the services that need them, and registers the grant store, the feedback service
 * and the cloud functions as singletons.
 */
using Zorbex.Server.Clans;
using Zorbex.Server.Functions;
using Zorbex.Server.Push;
using Zorbex.Server.Store;

namespace Zorbex.Server.Social;

public static class SocialServiceCollectionExtensions
{
    /// <summary>The inbox and friends, grants, gift codes and feedback: their stores and functions.</summary>
    public static IServiceCollection AddSocial(this IServiceCollection services, DataStore store, PushService push, BackendServerOptions options)
    {
        var clans = new ClanStore(store, options.TimeProvider);
        var grants = new GrantStore(store, push, options.TimeProvider);
        var feedback = new FeedbackService(clans, grants);
        services.AddSingleton(grants);
        services.AddSingleton(feedback);
        var functions = new InboxService(clans, push).Functions()
            .Concat(new GrantService(grants).Functions())
            .Concat(new GiftCodeService(clans, grants).Functions())
            .Concat(feedback.Functions());
        // Each function is added under the same interface, so resolving the ICloudFunction
        // collection yields them all, where resolving a single one would yield just the last
        // added.
        foreach (var function in functions)
        {
            services.AddSingleton<ICloudFunction>(function);
        }
        return services;
    }
}
