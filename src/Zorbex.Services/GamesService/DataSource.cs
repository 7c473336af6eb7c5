/*
 * The choices a caller passes as the source when opening a saved game.
 */
namespace Zorbex.Services.GamesService;

public enum DataSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}
