namespace Zorbex.Bench.Rooms;

/// <summary>The clients of one room; the first creates it and the others join it by its name.</summary>
internal sealed class RoomGroup(int id)
{
    public int Id { get; } = id;

    public volatile string? Name;
}
