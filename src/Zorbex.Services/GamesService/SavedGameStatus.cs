namespace Zorbex.Services.GamesService;

public enum SavedGameStatus
{
    Success,
    /// <summary>Not signed in, or the back end refused the token.</summary>
    AuthenticationError,
    /// <summary>The back end did not answer.</summary>
    NetworkError,
    BadInputError,
    InternalError,
}
