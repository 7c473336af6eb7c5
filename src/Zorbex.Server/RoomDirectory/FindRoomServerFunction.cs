using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.RoomDirectory;

/// <summary>The back end's own room server, once it listens; none while the back end runs without one.</summary>
public sealed class EmbeddedRoomServer
{
    public int? Port { get; set; }
}

/// <summary>
/// "findRoomServer": where the caller plays. The payload may name the room it joins ("room", a squad's) or
/// what its random join matches on ("match", the lobby values, and "max", the size of the room it would make).
/// The answer is {"host", "port", "registered"}: a registered room server when any is, else the back end's own.
/// </summary>
public sealed class FindRoomServerFunction(RoomDirectoryStore directory, EmbeddedRoomServer embedded, IHttpContextAccessor http, TimeProvider? time = null) : ICloudFunction
{
    /// <summary>The size of a room the caller makes when it names none: a battle's.</summary>
    public const int DefaultRoomSize = 12;

    private readonly TimeProvider _time = time ?? TimeProvider.System;

    public string Name => "findRoomServer";

    public int MaxPayloadBytes => 8 * 1024;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        var room = call.Payload["room"] is JsonValue named && named.GetValueKind() == System.Text.Json.JsonValueKind.String ? named.GetValue<string>() : null;
        if (call.Payload.ContainsKey("room") && (room is null || room.Length is 0 or > RoomDirectoryStore.MaxRoomNameLength))
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"room\" must be a room's name of 1 to {RoomDirectoryStore.MaxRoomNameLength} characters.");
        }
        JsonObject? match = null;
        if (call.Payload["match"] is { } given)
        {
            match = [];
            if (given is not JsonObject map || map.Count > RoomDirectoryStore.MaxMatchKeys || map.Any(p => p.Key.Length > RoomDirectoryStore.MaxValueLength || !RoomDirectoryStore.IsScalar(p.Value)))
            {
                return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"match\" must be a map of at most {RoomDirectoryStore.MaxMatchKeys} lobby values, each a number, text or flag.");
            }
            foreach (var (key, value) in map)
            {
                match[key] = value!.DeepClone();
            }
        }
        var size = DefaultRoomSize;
        if (call.Payload["max"] is { } max)
        {
            if (max is not JsonValue number || !number.TryGetValue<int>(out size) || size is < 1 or > RoomDirectoryStore.MaxPlayersPerRoom)
            {
                return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"max\" must be a room size of 1 to {RoomDirectoryStore.MaxPlayersPerRoom}.");
            }
        }

        RegisteredRoomServer? chosen = null;
        if (room is not null)
        {
            // The squad's leader made its room a moment ago: its server's next heartbeat lists it.
            var deadline = _time.GetTimestamp() + (long)(directory.DropAfter.TotalSeconds * _time.TimestampFrequency);
            while ((chosen = await directory.ChooseAsync(call.PlayerId, match, size, room, cancellationToken).ConfigureAwait(false)) is null
                && (await directory.ListAsync(cancellationToken).ConfigureAwait(false)).Count > 0
                && _time.GetTimestamp() < deadline)
            {
                await Task.Delay(directory.HeartbeatInterval / 4, _time, cancellationToken).ConfigureAwait(false);
            }
        }
        chosen ??= await directory.ChooseAsync(call.PlayerId, match, size, null, cancellationToken).ConfigureAwait(false);
        if (chosen is not null)
        {
            return Answer(chosen.Host, chosen.Port, registered: true);
        }
        if (embedded.Port is not { } port)
        {
            return FunctionResult.Fail(ErrorCodes.Unavailable, "No room server is running.");
        }
        // The back end's own room server, on the host the caller reached the back end at.
        var host = http.HttpContext?.Request.Host.Host is { Length: > 0 } asked ? asked : "127.0.0.1";
        return Answer(host, port, registered: false);
    }

    private static FunctionResult Answer(string host, int port, bool registered) =>
        FunctionResult.Map(new JsonObject { ["host"] = host, ["port"] = port, ["registered"] = registered });
}
