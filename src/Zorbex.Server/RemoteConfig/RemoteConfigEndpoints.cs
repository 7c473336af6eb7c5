/*
 * Serves players behind RequirePlayer the values from RemoteConfigFile.Current, which checks the
 * file for changes on each call, so an operator's edit shows without a restart.
 */
using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;

namespace Zorbex.Server.RemoteConfig;

internal static class RemoteConfigEndpoints
{
    public static IEndpointRouteBuilder MapRemoteConfig(this IEndpointRouteBuilder routes)
    {
        routes.MapGroup(BackendRoutes.RemoteConfig).RequirePlayer()
            .MapGet("/", (RemoteConfigFile file) => Results.Json(new RemoteConfigReply(file.Current()), BackendJson.Options));
        return routes;
    }
}
