namespace Zorbex.Services.Platform;

/// <summary>Shares a title and a text with other apps.</summary>
public interface IShareSheet
{
    /// <summary>Raised on the game thread with a message for the player once something was shared.</summary>
    event Action<string>? Shared;

    void Share(string title, string text);
}
