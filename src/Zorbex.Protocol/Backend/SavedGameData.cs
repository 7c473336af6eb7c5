/*
 * Joins a saved game's metadata with its content, carried as a string.
 */
namespace Zorbex.Protocol.Backend;

public sealed record SavedGameData(SavedGameInfo Info, string Data);
