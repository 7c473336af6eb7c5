namespace Zorbex.Protocol.Backend;

/// <summary>
/// The metadata of one saved game. <see cref="Version"/> is 0 for a name never committed; a commit
/// names the version it was based on so the server can tell a conflict.
/// </summary>
public sealed record SavedGameInfo(string Name, long Version, long PlayedTimeMs, long ModifiedUnixMs, long Length);
