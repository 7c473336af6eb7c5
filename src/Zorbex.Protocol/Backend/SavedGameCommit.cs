namespace Zorbex.Protocol.Backend;

/// <summary>A commit of a saved game; <see cref="Data"/> is the record's bytes in base64.</summary>
public sealed record SavedGameCommit(long BaseVersion, long PlayedTimeMs, string Data);
