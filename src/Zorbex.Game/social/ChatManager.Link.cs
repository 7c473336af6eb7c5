namespace Zorbex.Game.Social;

public sealed partial class ChatManager
{
    public delegate void ChatConnectionActions(bool isConnected);

    /// <summary>The link came up (true) or went down (false).</summary>
    public static event ChatConnectionActions? onConnectionStatusChanged;

    /// <summary>A connected link was lost, or the game paused during a squad match.</summary>
    public static event ChatStatusActions? onDisconnected;

    internal static void raiseConnectionStatusChanged(bool connected) => onConnectionStatusChanged?.Invoke(connected);

    internal static void raiseDisconnected() => onDisconnected?.Invoke(null, []);
}
