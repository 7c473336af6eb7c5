/*
 * Signs the player in and reaches saved games and achievements through one BackendConnection. A
 * saved game is first opened for its metadata, which then goes to ReadBinaryDataAsync for the
 * bytes or to CommitUpdateAsync to replace them; the metadata a commit returns is the one to use
 * for the next. Those three run inside RunAsync, which turns expected exceptions into a status,
 * and Deliver hands the result to the game thread. Achievements catch their own failures, since
 * they answer with a plain flag.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Backend;

namespace Zorbex.Services.GamesService;

public sealed class GamesServiceClient : IGamesService
{
    private readonly BackendConnection _connection;
    private readonly ServiceContext _context;

    public GamesServiceClient(BackendConnection connection, ServiceContext context)
    {
        _connection = connection;
        _context = context;
    }

    public bool IsAuthenticated => _connection.IsSignedIn;

    public string PlayerId => _connection.PlayerId ?? "";

    public Task<bool> AuthenticateAsync() =>
#pragma warning disable RS0030 // A continuation: the sign-in has ended, so Result does not block (and rethrows its fault as before).
        _context.Deliver(_connection.SignInAsync().ContinueWith(t => t.Result.IsSuccess, TaskScheduler.Default));
#pragma warning restore RS0030

    public void SignOut() => _connection.SignOut();

    /// <summary>
    /// Fetches only the description of the save; its bytes need a second request, made with the
    /// metadata returned here.
    /// </summary>
    public Task<SavedGameResult<SavedGameMetadata>> OpenAsync(string filename, DataSource source, ConflictResolutionStrategy strategy) =>
        _context.Deliver(RunAsync(async () =>
        {
            using var response = await SendAsync(HttpMethod.Get, Route(filename), null).ConfigureAwait(false);
            return await ReadAsync<SavedGameInfo, SavedGameMetadata>(response, info => ToMetadata(info)).ConfigureAwait(false);
        }));

    public Task<SavedGameResult<byte[]>> ReadBinaryDataAsync(SavedGameMetadata game) =>
        _context.Deliver(RunAsync(async () =>
        {
            // Decided from the metadata's version alone: version 0 sends no request and succeeds
            // even when signed out.
            if (!game.Exists)
            {
                // Nothing committed yet reads as no bytes, as a new save does.
                return new SavedGameResult<byte[]>(SavedGameStatus.Success, []);
            }
            using var response = await SendAsync(HttpMethod.Get, Route(game.Filename) + "/data", null).ConfigureAwait(false);
            return await ReadAsync<SavedGameData, byte[]>(response, saved => Convert.FromBase64String(saved.Data)).ConfigureAwait(false);
        }));

    public Task<SavedGameResult<SavedGameMetadata>> CommitUpdateAsync(SavedGameMetadata game, TimeSpan totalPlayedTime, byte[] data) =>
        _context.Deliver(RunAsync(async () =>
        {
            // Sends the version the caller last saw, so that the back end can tell whether another
            // copy was committed since. Played time goes as whole milliseconds, the fraction cut
            // off: 1.5 s becomes 1500.
            var commit = new SavedGameCommit(game.Version, (long)totalPlayedTime.TotalMilliseconds, Convert.ToBase64String(data));
            using var response = await SendAsync(HttpMethod.Put, Route(game.Filename), JsonContent.Create(commit, options: BackendJson.Options)).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return new SavedGameResult<SavedGameMetadata>(StatusOf(response.StatusCode), null);
            }
            var reply = await response.Content.ReadFromJsonAsync<SavedGameCommitReply>(BackendJson.Options).ConfigureAwait(false);
            // A conflict still counts as Success, so the caller must look at Conflict and
            // KeptLocal before assuming its own bytes are the ones kept. A body of JSON null gives
            // InternalError.
            return reply is null
                ? new SavedGameResult<SavedGameMetadata>(SavedGameStatus.InternalError, null)
                : new SavedGameResult<SavedGameMetadata>(SavedGameStatus.Success, ToMetadata(reply.Current), reply.Conflict, reply.Kept);
        }));

    /// <summary>On a desktop the achievements are kept in the player's account on the back end.</summary>
    public Task<bool> UnlockAchievementAsync(string achievementId) => _context.Deliver(UnlockAsync(achievementId));

    /// <summary>
    /// Success is judged by the status code alone and the body is not read, so no JSON failure has
    /// to be caught here.
    /// </summary>
    private async Task<bool> UnlockAsync(string achievementId)
    {
        try
        {
            using var response = await SendAsync(HttpMethod.Post, $"{BackendRoutes.Achievements}/{Uri.EscapeDataString(achievementId)}", null).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                _context.Log($"[ZORBEX] GamesService: achievement {achievementId} was not unlocked ({(int)response.StatusCode})");
            }
            return response.IsSuccessStatusCode;
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or IOException)
        {
            _context.Log($"[ZORBEX] GamesService: achievement {achievementId} was not unlocked: {exception.Message}");
            return false;
        }
    }

    /// <summary>
    /// Escaping keeps the name a single path segment: "a/b" becomes "a%2Fb".
    /// </summary>
    private static string Route(string filename) => $"{BackendRoutes.SavedGames}/{Uri.EscapeDataString(filename)}";

    /// <summary>
    /// Awaits instead of returning the task, because the request and its content are disposed on
    /// leaving and must outlive the send. The response passes to the caller, who disposes it.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string route, HttpContent? content)
    {
        using var request = new HttpRequestMessage(method, route) { Content = content };
        return await _connection.SendAsync(request).ConfigureAwait(false);
    }

    /// <summary>
    /// Checks the status before the body, so an error reply is never parsed as TIn. What convert
    /// throws, such as a FormatException for bad Base64, is left to RunAsync.
    /// </summary>
    private static async Task<SavedGameResult<TOut>> ReadAsync<TIn, TOut>(HttpResponseMessage response, Func<TIn, TOut> convert)
    {
        if (!response.IsSuccessStatusCode)
        {
            return new SavedGameResult<TOut>(StatusOf(response.StatusCode), default);
        }
        var body = await response.Content.ReadFromJsonAsync<TIn>(BackendJson.Options).ConfigureAwait(false);
        return body is null
            ? new SavedGameResult<TOut>(SavedGameStatus.InternalError, default)
            : new SavedGameResult<TOut>(SavedGameStatus.Success, convert(body));
    }

    /// <summary>
    /// Calls the operation inside the try, so failures while sending, reading or converting all
    /// meet the same handlers; exceptions of other types pass through to the caller.
    /// </summary>
    private async Task<SavedGameResult<T>> RunAsync<T>(Func<Task<SavedGameResult<T>>> operation)
    {
        try
        {
            return await operation().ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or IOException)
        {
            _context.Log("[ZORBEX] GamesService: " + exception.Message);
            // Sign-in is looked at after the failure: the same dropped connection gives
            // NetworkError when signed in and AuthenticationError when not.
            return new SavedGameResult<T>(_connection.IsSignedIn ? SavedGameStatus.NetworkError : SavedGameStatus.AuthenticationError, default);
        }
        catch (Exception exception) when (exception is JsonException or FormatException)
        {
            _context.Log("[ZORBEX] GamesService: unreadable reply: " + exception.Message);
            return new SavedGameResult<T>(SavedGameStatus.InternalError, default);
        }
    }

    /// <summary>
    /// Used only for codes outside the 2xx range. 413 gives BadInputError, while 404 or 500 falls
    /// through to InternalError; NetworkError cannot come from here, as an answer did arrive.
    /// </summary>
    private static SavedGameStatus StatusOf(HttpStatusCode code) => code switch
    {
        HttpStatusCode.Unauthorized => SavedGameStatus.AuthenticationError,
        HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge => SavedGameStatus.BadInputError,
        _ => SavedGameStatus.InternalError,
    };

    /// <summary>
    /// Both times arrive in milliseconds: a played time of 90000 becomes 1 min 30 s, and the
    /// modified time counts from the Unix epoch and stays in UTC.
    /// </summary>
    private static SavedGameMetadata ToMetadata(SavedGameInfo info) =>
        new(info.Name, info.Version, TimeSpan.FromMilliseconds(info.PlayedTimeMs), DateTimeOffset.FromUnixTimeMilliseconds(info.ModifiedUnixMs).UtcDateTime, info.Length);
}
