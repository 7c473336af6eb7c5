namespace Zorbex.Services.Push;

/// <summary>Push messages for this player. Both events are raised on the game thread.</summary>
public interface IPushService
{
    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;

    /// <summary>The registration token, once received; empty before.</summary>
    string Token { get; }

    /// <summary>Registers and starts listening; returns at once.</summary>
    void Start();

    void Stop();
}
