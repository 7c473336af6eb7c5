namespace Zorbex.Protocol.Backend;

/// <summary>
/// The outcome of a commit. <see cref="Kept"/> is false when another commit landed since the client's
/// base version and had the longer played time, so the stored copy was kept over the client's.
/// </summary>
public sealed record SavedGameCommitReply(bool Kept, bool Conflict, SavedGameInfo Current);
