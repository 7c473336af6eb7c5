using Microsoft.AspNetCore.SignalR;
using Zorbex.Protocol.Chat;
using Zorbex.Server.Accounts;
using Zorbex.Server.Clans;

namespace Zorbex.Server.Chat;

/// <summary>
/// The chat service. A connection is signed in with the player's session token (checked before the hub
/// is reached) and speaks only as that player: every delivery carries the sender this hub stamps, never
/// one taken from a message. A channel is a clan, named by its id, open only to the clan's members.
/// </summary>
public sealed class ChatHub : Hub
{
    public const string Path = ChatRoutes.Hub;

    /// <summary>The longest channel name or user id taken.</summary>
    public const int MaxId = 64;

    /// <summary>Where the sign-in check leaves the connection's token, for the hub to check again while it lasts.</summary>
    internal const string TokenKey = "zorbex.chat-token";

    private readonly ChatPresence _presence;
    private readonly ClanStore _clans;
    private readonly ChatOptions _options;
    private readonly TokenService _tokens;
    private readonly Profiles.AccessStore _access;

    public ChatHub(ChatPresence presence, ClanStore clans, ChatOptions options, TokenService tokens, Profiles.AccessStore access)
    {
        _access = access;
        _presence = presence;
        _clans = clans;
        _options = options;
        _tokens = tokens;
    }

    private string Me => Context.UserIdentifier ?? throw new HubException("The connection is not signed in.");

    private static readonly ChatResult RateRefusal = ChatResult.Refused(ChatCodes.RateLimited, "Too many chat calls in a short time; wait a moment.");

    private static readonly ChatResult MemberRefusal = ChatResult.Refused(ChatCodes.NotMember, "Only the clan's current members use its channel.");

    private static bool IsId(string? id) => id is { Length: > 0 and <= MaxId };

    private static readonly ChatResult BannedRefusal = ChatResult.Refused(ChatCodes.Banned, Profiles.AccessStore.BannedReason);

    private static readonly ChatResult SignedOutRefusal = ChatResult.Refused(ChatCodes.SignedOut, "The sign-in token is no longer valid: sign in again, then reconnect.");

    private async ValueTask<ChatResult?> Refusal(string? message = null)
    {
        if (!_presence.TryTake(Context.ConnectionId))
        {
            return RateRefusal;
        }
        // A token revoked or run out since the connection opened ends the connection (the check is answered from memory most times).
        var token = Context.GetHttpContext()?.Items[TokenKey] as string;
        if ((await _tokens.CheckAsync(token, Context.ConnectionAborted).ConfigureAwait(false)).PlayerId != Me)
        {
            // Off every channel and list at once; the connection itself closes once this answer has gone out.
            await LeaveAllAsync(Me).ConfigureAwait(false);
            var context = Context;
            _ = Task.Delay(CloseDelay, CancellationToken.None).ContinueWith(_ => context.Abort(), TaskScheduler.Default);
            return SignedOutRefusal;
        }
        // A ban made while the connection is open ends it the same way.
        if (await _access.StateAsync(Me, Context.ConnectionAborted).ConfigureAwait(false) == Profiles.AccessStore.Banned)
        {
            await LeaveAllAsync(Me).ConfigureAwait(false);
            var context = Context;
            _ = Task.Delay(CloseDelay, CancellationToken.None).ContinueWith(_ => context.Abort(), TaskScheduler.Default);
            return BannedRefusal;
        }
        if (message is not null && message.Length > _options.MaxMessageLength)
        {
            return ChatResult.Refused(ChatCodes.TooLong, $"A message is at most {_options.MaxMessageLength} characters.");
        }
        return null;
    }

    private async Task<bool> IsMemberAsync(string clanId)
    {
        await using var c = await _clans.OpenAsync(Context.ConnectionAborted).ConfigureAwait(false);
        return await _clans.RoleInAsync(c, null, clanId, Me, Context.ConnectionAborted).ConfigureAwait(false) is not null;
    }

    public override async Task OnConnectedAsync()
    {
        using (await _presence.TurnAsync(Me).ConfigureAwait(false))
        {
            var watchers = await _presence.ConnectAsync(Context.ConnectionId, Me).ConfigureAwait(false);
            await Clients.Caller.SendAsync(ChatEvents.Ready, Me).ConfigureAwait(false);
            if (watchers.Count > 0)
            {
                await Clients.Clients(watchers).SendAsync(ChatEvents.StatusUpdate, Me, ChatCodes.Online).ConfigureAwait(false);
            }
        }
        await base.OnConnectedAsync().ConfigureAwait(false);
    }

    private static readonly TimeSpan CloseDelay = TimeSpan.FromMilliseconds(250);

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        await LeaveAllAsync(Me).ConfigureAwait(false);
        await base.OnDisconnectedAsync(exception).ConfigureAwait(false);
    }

    private async Task LeaveAllAsync(string me)
    {
        using (await _presence.TurnAsync(me).ConfigureAwait(false))
        {
            await TellGoneAsync(Clients, me, await _presence.DisconnectAsync(Context.ConnectionId).ConfigureAwait(false)).ConfigureAwait(false);
        }
    }

    /// <summary>Tells the channels a gone connection was on, and the user's watchers when it was the last.</summary>
    internal static async Task TellGoneAsync(IHubClients<IClientProxy> clients, string me, (List<(string Channel, List<string> Left)> Channels, List<string> Watchers) gone)
    {
        foreach (var (channel, left) in gone.Channels)
        {
            if (left.Count > 0)
            {
                await clients.Clients(left).SendAsync(ChatEvents.UserUnsubscribed, channel, me).ConfigureAwait(false);
            }
        }
        if (gone.Watchers.Count > 0)
        {
            await clients.Clients(gone.Watchers).SendAsync(ChatEvents.StatusUpdate, me, ChatCodes.Offline).ConfigureAwait(false);
        }
    }

    /// <summary>Subscribes to a clan's channel; members only.</summary>
    public async Task<ChatResult> Subscribe(string? channel)
    {
        if (await Refusal().ConfigureAwait(false) is { } refused)
        {
            return refused;
        }
        if (!IsId(channel))
        {
            return ChatResult.Refused(ChatCodes.BadRequest, $"A channel is a clan id of 1 to {MaxId} characters.");
        }
        // On the channel before the membership is read: a removal committed after the read finds this
        // connection on it and takes it off, and one committed before is seen by the read.
        var others = await _presence.SubscribeAsync(Context.ConnectionId, channel!).ConfigureAwait(false);
        if (!await IsMemberAsync(channel!).ConfigureAwait(false))
        {
            if (others is not null)
            {
                await _presence.UnsubscribeAsync(Context.ConnectionId, channel!).ConfigureAwait(false);
            }
            return MemberRefusal;
        }
        if (others is { Count: > 0 })
        {
            await Clients.Clients(others).SendAsync(ChatEvents.UserSubscribed, channel, Me).ConfigureAwait(false);
        }
        return ChatResult.Done;
    }

    public async Task<ChatResult> Unsubscribe(string? channel)
    {
        if (await Refusal().ConfigureAwait(false) is { } refused)
        {
            return refused;
        }
        if (!IsId(channel))
        {
            return ChatResult.Refused(ChatCodes.BadRequest, $"A channel is a clan id of 1 to {MaxId} characters.");
        }
        if (await _presence.UnsubscribeAsync(Context.ConnectionId, channel!).ConfigureAwait(false) is { Count: > 0 } left)
        {
            await Clients.Clients(left).SendAsync(ChatEvents.UserUnsubscribed, channel, Me).ConfigureAwait(false);
        }
        return ChatResult.Done;
    }

    /// <summary>Publishes on a clan's channel, to every connection on it (the publisher's included); members only.</summary>
    public async Task<ChatResult> Publish(string? channel, string? message)
    {
        if (await Refusal(message).ConfigureAwait(false) is { } refused)
        {
            return refused;
        }
        if (!IsId(channel) || message is null)
        {
            return ChatResult.Refused(ChatCodes.BadRequest, $"Publish takes a clan id of 1 to {MaxId} characters and a message text.");
        }
        if (!await IsMemberAsync(channel!).ConfigureAwait(false))
        {
            return MemberRefusal;
        }
        var subscribers = await _presence.SubscribersAsync(channel!).ConfigureAwait(false);
        if (subscribers.Count > 0)
        {
            await Clients.Clients(subscribers).SendAsync(ChatEvents.ChannelMessage, channel, Me, message).ConfigureAwait(false);
        }
        return ChatResult.Done;
    }

    /// <summary>Sends a private message to every connection of the user, and a copy to every connection of the sender.</summary>
    public async Task<ChatResult> SendPrivate(string? userId, string? message)
    {
        if (await Refusal(message).ConfigureAwait(false) is { } refused)
        {
            return refused;
        }
        if (!IsId(userId) || message is null)
        {
            return ChatResult.Refused(ChatCodes.BadRequest, $"SendPrivate takes a user id of 1 to {MaxId} characters and a message text.");
        }
        var me = Me;
        var targets = await _presence.ConnectionsOfAsync(userId!).ConfigureAwait(false);
        if (userId != me)
        {
            targets.AddRange(await _presence.ConnectionsOfAsync(me).ConfigureAwait(false));
        }
        await Clients.Clients(targets).SendAsync(ChatEvents.PrivateMessage, me, message, PrivateChannel(me, userId!)).ConfigureAwait(false);
        return ChatResult.Done;
    }

    /// <summary>The channel name of a private conversation: the sender's and the addressee's ids.</summary>
    public static string PrivateChannel(string sender, string addressee) => sender + ":" + addressee;

    /// <summary>Watches the users' presence; each of them online now is reported at once.</summary>
    public async Task<ChatResult> AddFriends(string[]? userIds)
    {
        if (await Refusal().ConfigureAwait(false) is { } refused)
        {
            return refused;
        }
        if (userIds is null || !userIds.All(IsId))
        {
            return ChatResult.Refused(ChatCodes.BadRequest, $"AddFriends takes a list of user ids of 1 to {MaxId} characters.");
        }
        if (await _presence.WatchAsync(Context.ConnectionId, userIds).ConfigureAwait(false) is not { } online)
        {
            return ChatResult.Refused(ChatCodes.TooManyFriends, $"A connection watches at most {_options.MaxFriends} users.");
        }
        foreach (var user in online)
        {
            // In the user's turn, and only while it is still online: an "offline" told since the watch began is not
            // overtaken by this "online".
            using (await _presence.TurnAsync(user).ConfigureAwait(false))
            {
                if ((await _presence.ConnectionsOfAsync(user).ConfigureAwait(false)).Count > 0)
                {
                    await Clients.Caller.SendAsync(ChatEvents.StatusUpdate, user, ChatCodes.Online).ConfigureAwait(false);
                }
            }
        }
        return ChatResult.Done;
    }

    public async Task<ChatResult> RemoveFriends(string[]? userIds)
    {
        if (await Refusal().ConfigureAwait(false) is { } refused)
        {
            return refused;
        }
        if (userIds is null)
        {
            return ChatResult.Refused(ChatCodes.BadRequest, "RemoveFriends takes a list of user ids.");
        }
        await _presence.UnwatchAsync(Context.ConnectionId, userIds).ConfigureAwait(false);
        return ChatResult.Done;
    }
}
