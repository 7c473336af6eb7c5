namespace Zorbex.Server.Clans;

/// <summary>The membership changes the back end writes into a clan's chat history itself.</summary>
public enum SystemEvent
{
    Left,
    Kicked,
    Joined,
}
