using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Game.Match;

// The lobby watch of the online match alert: offers a fresh room at the player's matching level, and
// withdraws the offer when that room closes or fills.
public sealed partial class MultiConnManager
{
    /// <summary>Seconds a room may have been open and still be offered.</summary>
    public const double MaxOfferAge = 5.0;

    public bool isRoomAvailableForMatch(RoomListEntry room, bool checkTime)
    {
        var level = room.Properties.TryGetValue(RoomPropertyKeys.Level, out var l) && l is int lvl ? lvl : -1;
        var made = room.Properties.TryGetValue(RoomPropertyKeys.Time, out var t) && t is double time ? time : 0.0;
        var age = checkTime ? client.Time - made : 0.0;
        matchingLevel = calculateMatchingLevel(usr.level, MetaDataManager.instance?.matchingDivision ?? 7);
        var ok = roomFitsAlert(room.PlayerCount, MetaDataManager.instance?.maxPlayerForRtAlert ?? 10, age, level, matchingLevel);
        if (ok) CsDebug.Log($"[ZORBEX] MultiConnManager-> room {room.Name} fits the alert");
        return ok;
    }

    /// <summary>1 to 10 players and no more than the design's limit, at most 5 s old, at this player's matching level.</summary>
    public static bool roomFitsAlert(int playerCount, int maxForAlert, double age, int roomLevel, int matchingLevel) =>
        playerCount is >= 1 and <= 10 && playerCount <= maxForAlert && age <= MaxOfferAge && roomLevel == matchingLevel;

    private void onRoomListUpdated(IReadOnlyList<RoomListEntry> entries)
    {
        if (lastFoundRoomName.Length == 0)
        {
            // Fullest first; the ordering is stable, so equal counts keep the list's order.
            var offer = entries.Where(e => !e.Removed).OrderByDescending(e => e.PlayerCount).FirstOrDefault(e => isRoomAvailableForMatch(e, true));
            lastFoundRoomName = offer?.Name ?? "";
            OnFindAvailRoomToMatch?.Invoke(offer);
            return;
        }

        var offered = entries.FirstOrDefault(e => e.Name == lastFoundRoomName);
        if (offered is null) return;
        if (offered.Removed || !offered.IsOpen || offered.PlayerCount is < 1 or > 10)
        {
            lastFoundRoomName = "";
            OnFindAvailRoomToMatch?.Invoke(null);
        }
    }
}
