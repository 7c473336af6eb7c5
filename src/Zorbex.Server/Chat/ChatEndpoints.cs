using System.Security.Claims;
using Microsoft.AspNetCore.SignalR;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;
using Zorbex.Server.Clans;
using Zorbex.Server.Profiles;
using StackExchange.Redis;

namespace Zorbex.Server.Chat;

public static class ChatEndpoints
{
    public static IServiceCollection AddChat(this IServiceCollection services, ChatOptions options, Nodes.NodeBus nodes)
    {
        services.AddSingleton(options);
        services.AddSingleton(new ChatPresence(options, nodes));
        var signalR = services.AddSignalR(hub =>
        {
            // Above the longest message text with its framing; a bigger frame closes the connection.
            hub.MaximumReceiveMessageSize = options.MaxMessageLength * 4L + 4096;
            hub.EnableDetailedErrors = false;
        });
        if (nodes.Redis is { } redis)
        {
            // Several nodes: a delivery to a connection on another node goes through Redis to it.
            signalR.AddStackExchangeRedis(redis.Configuration, backplane => backplane.Configuration.ChannelPrefix = RedisChannel.Literal("zorbex:hub"));
        }
        return services;
    }

    /// <summary>
    /// The hub, behind a sign-in check of its own: the session token in the Authorization header names
    /// the user, and a connection without a valid one is refused before the hub is reached. The token
    /// is not taken from the address, where it would end up in logs.
    /// </summary>
    public static void MapChat(this WebApplication app)
    {
        var options = app.Services.GetRequiredService<ChatOptions>();
        app.UseWhen(http => http.Request.Path.StartsWithSegments(ChatHub.Path, StringComparison.Ordinal), branch => branch.Use(async (http, next) =>
        {
            var token = PlayerAuth.ReadToken(http.Request);
            var check = await http.RequestServices.GetRequiredService<TokenService>().CheckAsync(token, http.RequestAborted);
            if (check.PlayerId is not { } player)
            {
                await (check.Expired ? ApiErrors.TokenExpired() : ApiErrors.Unauthenticated()).ExecuteAsync(http);
                return;
            }
            if (await AccessCheck.RefusalAsync(http, player) is { } banned)
            {
                await banned.ExecuteAsync(http);
                return;
            }
            if (options.AppId is { Length: > 0 } appId && !string.Equals(http.Request.Query["appId"], appId, StringComparison.Ordinal))
            {
                await ApiErrors.Of(StatusCodes.Status403Forbidden, ErrorCodes.PermissionDenied, "This chat service serves another application id.").ExecuteAsync(http);
                return;
            }
            // Counted when the connection is made (negotiation asks too, and is answered the same).
            if ((await http.RequestServices.GetRequiredService<ChatPresence>().ConnectionsOfAsync(player)).Count >= options.MaxConnectionsPerUser)
            {
                await ApiErrors.Of(StatusCodes.Status429TooManyRequests, ErrorCodes.RateLimited,
                    $"An account holds at most {options.MaxConnectionsPerUser} chat connections at once; close one first.").ExecuteAsync(http);
                return;
            }
            http.Items[ChatHub.TokenKey] = token;
            http.User = new ClaimsPrincipal(new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, player)], "zorbex-token"));
            await next(http);
        }));
        app.MapHub<ChatHub>(ChatHub.Path);

        // A member who leaves or is removed is off the clan's channel as the change commits, and the
        // members still on it hear the leave from the service: the leaver can no longer publish it.
        var presence = app.Services.GetRequiredService<ChatPresence>();
        var hub = app.Services.GetRequiredService<IHubContext<ChatHub>>();
        var logger = app.Services.GetRequiredService<ILogger<ChatHub>>();
        app.Services.GetRequiredService<ClanStore>().MemberRemoved += (clanId, playerId) => TellAsync(hub, logger, presence, clanId, playerId);

        if (presence.SharedLists is { } shared)
        {
            _ = BeatAsync(shared, hub, logger, app.Lifetime.ApplicationStopping);
        }
    }

    /// <summary>This node's heartbeat; the connections of a node gone without a word are taken off, and their channels and watchers told.</summary>
    private static async Task BeatAsync(SharedPresence shared, IHubContext<ChatHub> hub, ILogger logger, CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                foreach (var (user, gone) in await shared.BeatAsync().ConfigureAwait(false))
                {
                    await ChatHub.TellGoneAsync(hub.Clients, user, gone).ConfigureAwait(false);
                }
                await Task.Delay(SharedPresence.Heartbeat, stopping).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
#pragma warning disable CA1031 // Redis away for a moment: the next beat tries again.
            catch (Exception exception)
#pragma warning restore CA1031
            {
                logger.LogWarning(exception, "Chat: the node's heartbeat in Redis failed");
                try
                {
                    await Task.Delay(SharedPresence.Heartbeat, stopping).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    /// <summary>The clan command that makes the members on the channel reload their clan, as the leaver's game would send it.</summary>
    public static string LeaveNotice(string playerId, string clanId) => "#LC|" + playerId + "|" + clanId;

    private static async Task TellAsync(IHubContext<ChatHub> hub, ILogger logger, ChatPresence presence, string clanId, string playerId)
    {
        try
        {
            var (dropped, left) = await presence.DropUserAsync(clanId, playerId).ConfigureAwait(false);
            if (dropped.Count > 0)
            {
                await hub.Clients.Clients(dropped).SendAsync(ChatEvents.Unsubscribed, clanId, ChatCodes.LeftClan).ConfigureAwait(false);
            }
            if (left.Count > 0)
            {
                if (dropped.Count > 0)
                {
                    await hub.Clients.Clients(left).SendAsync(ChatEvents.UserUnsubscribed, clanId, playerId).ConfigureAwait(false);
                }
                // Stamped with the one who left, whom the notice is about; nobody else can send it.
                await hub.Clients.Clients(left).SendAsync(ChatEvents.ChannelMessage, clanId, playerId, LeaveNotice(playerId, clanId)).ConfigureAwait(false);
            }
        }
#pragma warning disable CA1031 // A notice that cannot be sent changes nothing: the connection is off the channel already.
        catch (Exception exception)
#pragma warning restore CA1031
        {
            logger.LogDebug(exception, "Chat: the channel notices of a removed member were not sent.");
        }
    }
}
