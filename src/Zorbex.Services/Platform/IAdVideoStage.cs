namespace Zorbex.Services.Platform;

/// <summary>Where the desktop's sample videos play: a full-screen view in the game's window, on the game's clock.</summary>
public interface IAdVideoStage
{
    /// <summary>Calls <paramref name="done"/> after <paramref name="seconds"/> of the game's frame time.</summary>
    void Wait(float seconds, Action done);

    /// <summary>
    /// Shows a clip of <paramref name="seconds"/> full screen; <paramref name="ended"/> gets true when it ran to
    /// its end and false when the player closed it first.
    /// </summary>
    void Play(float seconds, Action<bool> ended);
}
