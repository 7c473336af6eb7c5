using System.Diagnostics;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

/// <summary>A room server on an ephemeral loopback port and the clients of one test, pumped like game frames.</summary>
internal sealed class RoomTestBed : IDisposable
{
    public const string FlushKey = "~flush";

    private readonly List<RoomClient> _clients = new();
    private int _flushes;

    public RoomTestBed(RoomServerOptions? options = null)
    {
        Server = new RoomServer(options ?? new RoomServerOptions());
        Server.Start();
    }

    public RoomServer Server { get; }

    public List<string> Logs { get; } = new();

    /// <param name="pumped">False for a client that something else services (the engine's system).</param>
    public RoomClient NewClient(string userId, string nick = "", bool pumped = true)
    {
        var client = new RoomClient(new RoomClientSettings
        {
            Regions = [new RoomRegion("eu", "127.0.0.1", Server.Port)],
            DisconnectTimeout = TimeSpan.FromSeconds(3),
        })
        {
            AuthUserId = userId,
            AuthToken = "token-" + userId,
            NickName = nick.Length > 0 ? nick : userId,
        };
        client.Log = line =>
        {
            lock (Logs)
            {
                Logs.Add(userId + ": " + line);
            }
        };
        if (pumped)
        {
            _clients.Add(client);
        }

        return client;
    }

    /// <summary>A connected client, on the master.</summary>
    public RoomClient Connected(string userId)
    {
        var client = NewClient(userId);
        Assert.True(client.Connect());
        Until(() => client.State == ClientState.ConnectedToMaster, $"{userId} connects");
        return client;
    }

    /// <summary>Creates a room and returns its creator, joined.</summary>
    public RoomClient InNewRoom(string userId, RoomOptions? options = null)
    {
        var client = Connected(userId);
        Assert.True(client.CreateRoom(options ?? new RoomOptions { MaxPlayers = 12 }));
        Until(() => client.InRoom, $"{userId} creates a room");
        return client;
    }

    public RoomClient Joined(string userId, string roomName)
    {
        var client = Connected(userId);
        Assert.True(client.JoinRoom(roomName));
        Until(() => client.InRoom, $"{userId} joins");

        // Tests go on from a room everybody agrees on: the others have seen the newcomer enter.
        var actor = client.LocalPlayer!.ActorNumber;
        Until(
            () => _clients.Where(c => c != client && c.CurrentRoom?.Name == roomName).All(c => c.CurrentRoom!.GetPlayer(actor) is { IsInactive: false }),
            $"the room sees {userId}");
        return client;
    }

    /// <summary>
    /// Waits until all that <paramref name="from"/> has sent so far, and all the server sent it before, has
    /// reached every client in its room: a marker set on its own player comes after it, as the server relays
    /// in order. The way to see that something does not arrive, without waiting on the clock.
    /// </summary>
    public void Flush(RoomClient from)
    {
        var mark = ++_flushes;
        var room = from.CurrentRoom!.Name;
        var actor = from.LocalPlayer!.ActorNumber;
        from.LocalPlayer.SetCustomProperties(new PropertyTable { [FlushKey] = mark });
        Until(
            () => _clients.Where(c => c.CurrentRoom?.Name == room)
                .All(c => c.CurrentRoom!.GetPlayer(actor)?.CustomProperties.GetValueOrDefault(FlushKey) is int seen && seen == mark),
            $"the room hears all of player {actor}");
    }

    /// <summary>Services every client, frame by frame, until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, int timeoutMs = 30_000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
            {
                throw new TimeoutException($"Timed out waiting until {what}. Log:\n{string.Join('\n', Logs)}");
            }

            Frame();
        }
    }

    public void Frame()
    {
        foreach (var client in _clients.ToArray())
        {
            client.Service();
        }

        Thread.Sleep(1);
    }

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        Server.Dispose();
    }
}
