using Zorbex.Engine.Core;

namespace Zorbex.Services.Rooms;

/// <summary>
/// Runs the room client at the start of every frame, after the game-thread queue, so its callbacks,
/// remote calls and stream reads all happen on the game thread before the behaviours' starts and updates.
/// </summary>
public sealed class RoomServiceSystem : EngineSystem
{
    public RoomServiceSystem(RoomClient client)
    {
        Client = client;
    }

    public RoomClient Client { get; }

    // Ahead of input and the rest, so a frame sees the room as it is at the frame's start.
    public override int Order => -1000;

    public override void BeforeFrame() => Client.Service();

    public override void Shutdown() => Client.Dispose();

    /// <summary>The client serviced by <paramref name="runtime"/>, or null when none was added.</summary>
    public static RoomClient? Find(Runtime runtime) => runtime.FindSystem<RoomServiceSystem>()?.Client;
}
