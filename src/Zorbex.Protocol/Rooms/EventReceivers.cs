/*
 * Chooses who in a room receives an event, in one byte.
 */
namespace Zorbex.Protocol.Rooms;

public enum EventReceivers : byte
{
    Others = 0,
    All = 1,
    MasterClient = 2,
}
