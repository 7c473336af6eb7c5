/*
 * Gathers counts in two ways. Sign-ins, purchases and refusals are pushed by callers through small
 * methods that add 1 under a tag, while the room server's numbers are pulled by callbacks each
 * time a reader collects. The callbacks go through the Rooms property, so the meter can exist
 * before the room server does. Until Rooms is set, the plain room instruments report 0 and the
 * dropped packets report no series.
 */
using System.Diagnostics.Metrics;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Metrics;

/// <summary>
/// The back end's meter, "Zorbex.Server": the room server's counts (read from <see cref="RoomServerStats"/> when
/// a reader asks), sign-ins, purchases and rate-limit refusals. dotnet-counters reads it by name; the
/// Prometheus route serves it.
/// </summary>
public sealed class ServerMetrics
{
    public const string MeterName = "Zorbex.Server";

    private readonly Counter<long> _signIns;
    private readonly Counter<long> _purchases;
    private readonly Counter<long> _rateLimited;
    /// <summary>
    /// Set by one thread and read by whichever thread collects, hence the volatile access in the
    /// property.
    /// </summary>
    private RoomServer? _rooms;

    public ServerMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        _signIns = meter.CreateCounter<long>("zorbex.sign_ins", "{sign-in}", "Sign-ins answered with a token, by kind: new account, renewed by credential, or a token still valid.");
        _purchases = meter.CreateCounter<long>("zorbex.purchases", "{purchase}", "Payment notices applied, by their status (paid, cancelled).");
        _rateLimited = meter.CreateCounter<long>("zorbex.rate_limit.refusals", "{call}", "Calls refused for coming too fast, by limit.");

        // Peers and rooms can fall as well as rise, so they are up-down counters. The observable
        // counters after them must return running totals, not the change since the last reading:
        // 100 and then 130 means 30 more packets.
        meter.CreateObservableUpDownCounter("zorbex.rooms.peers", () => (long)(Rooms?.SessionCount ?? 0), "{peer}", "Connections signed in to the room server.");
        meter.CreateObservableUpDownCounter("zorbex.rooms.rooms", () => (long)(Rooms?.RoomCount ?? 0), "{room}", "Rooms held by the room server.");
        meter.CreateObservableCounter("zorbex.rooms.received", () => Rooms?.Stats.Received ?? 0, "{packet}", "Packets taken from room clients.");
        meter.CreateObservableCounter("zorbex.rooms.relayed", () => Rooms?.Stats.Delivered ?? 0, "{packet}", "Packets sent to room clients, one per recipient.");
        meter.CreateObservableCounter("zorbex.rooms.refused", () => Rooms?.Stats.Refused ?? 0, "{operation}", "Room operations refused with an error (not allowed, over a limit).");
        meter.CreateObservableCounter("zorbex.rooms.dropped", Dropped, "{packet}",
            "Packets dropped, by reason; \"backlogged\" counts peers dropped because what they were sent piled up unread.");
    }

    /// <summary>The room server whose counts are read; set once it runs.</summary>
    public RoomServer? Rooms
    {
        get => Volatile.Read(ref _rooms);
        set => Volatile.Write(ref _rooms, value);
    }

    /// <summary>
    /// Each distinct tag value becomes a series of its own, so pass a value from a small fixed set,
    /// never an id or free text. The same holds for the status and the limit in the methods below.
    /// </summary>
    public void SignedIn(string kind) => _signIns.Add(1, new KeyValuePair<string, object?>("kind", kind));

    public void Purchase(string status) => _purchases.Add(1, new KeyValuePair<string, object?>("status", status));

    public void RateLimited(string limit) => _rateLimited.Add(1, new KeyValuePair<string, object?>("limit", limit));

    private IEnumerable<Measurement<long>> Dropped()
    {
        // Reads the property once into a local, so the null check and the counts use the same
        // server even if Rooms changes meanwhile.
        if (Rooms is not { } rooms)
        {
            return [];
        }
        var stats = rooms.Stats;
        // One instrument yields five series told apart by "reason", so a reader can sum them or
        // watch one alone. Renaming a reason starts a new series and breaks queries on the old
        // name.
        return
        [
            new(stats.DroppedMalformed, new KeyValuePair<string, object?>("reason", "malformed")),
            new(stats.DroppedOversized, new KeyValuePair<string, object?>("reason", "oversized")),
            new(stats.DroppedRateLimited, new KeyValuePair<string, object?>("reason", "rate_limited")),
            new(stats.DroppedNotOwner, new KeyValuePair<string, object?>("reason", "not_owner")),
            new(stats.DroppedBacklogged, new KeyValuePair<string, object?>("reason", "backlogged")),
        ];
    }
}
