namespace Zorbex.Services.Push;

/// <summary>A received data message: who sent it and its key-value pairs in order.</summary>
public sealed record PushMessage(string MessageId, string From, IReadOnlyList<KeyValuePair<string, string>> Data);
