namespace Zorbex.Protocol.Rooms;

public enum MatchmakingMode : byte
{
    /// <summary>Any fitting room, picked at random.</summary>
    Random = 0,

    /// <summary>The oldest fitting room first, so rooms fill one after the other.</summary>
    FillOldest = 1,
}
