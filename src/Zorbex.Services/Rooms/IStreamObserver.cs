namespace Zorbex.Services.Rooms;

/// <summary>A component that streams a view's state: it writes on the owner and reads everywhere else, in the same order.</summary>
public interface IStreamObserver
{
    void OnSerializeView(RoomStream stream, StreamInfo info);
}
