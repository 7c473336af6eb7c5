using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Services.Backend;

/// <summary>
/// The link to one back end: its address, the shared HTTP client and this device's account. The
/// account (its token and the credential that renews the token when it runs out) is kept in the data
/// folder, one file per back end address, readable only by this user, so the player keeps the same id
/// from run to run.
/// </summary>
public sealed class BackendConnection : IDisposable
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;

    private readonly string _accountFile;
    private readonly string _deviceFile;
    private readonly SemaphoreSlim _signIn = new(1, 1);
    private string? _token;

    public BackendConnection(Uri baseAddress, string dataFolder, HttpMessageHandler? handler = null)
    {
        BaseAddress = baseAddress;
        Directory.CreateDirectory(dataFolder);
        TightenFolder(dataFolder);
        var key = $"{baseAddress.Host}_{baseAddress.Port}".Replace(':', '_');
        _accountFile = Path.Combine(dataFolder, $"backend-account-{key}.json");
        _deviceFile = Path.Combine(dataFolder, "device-id.txt");
        Http = handler is null ? new HttpClient() : new HttpClient(handler);
        Http.BaseAddress = baseAddress;
        Http.Timeout = TimeSpan.FromSeconds(40); // longer than a push long poll
    }

    public Uri BaseAddress { get; }

    /// <summary>Where this connection reports what the player should know of (a damaged account file); the services set the game's log.</summary>
    public Action<string> Log { get; set; } = _ => { };

    public HttpClient Http { get; }

    /// <summary>The player id the back end gave this device; null until signed in.</summary>
    public string? PlayerId { get; private set; }

    public bool IsSignedIn => _token is not null;

    /// <summary>
    /// The secret token of the signed-in account, for the other servers of this back end that check
    /// the same token (the room server's sign-in). Never log or show it.
    /// </summary>
    public string? Token => _token;

    /// <summary>A stable id for this installation, made once and kept in the data folder.</summary>
    public string DeviceId
    {
        get
        {
            if (File.Exists(_deviceFile))
            {
                var stored = File.ReadAllText(_deviceFile).Trim();
                if (stored.Length is > 0 and <= 128)
                {
                    return stored;
                }
            }
            var made = Guid.NewGuid().ToString("N");
            File.WriteAllText(_deviceFile, made);
            return made;
        }
    }

    /// <summary>
    /// Signs in with the stored account: its token, or when that has run out, its credential for a new
    /// token. Makes a new account when there is none or the back end no longer knows it. Never throws:
    /// a back end that does not answer gives a failed result.
    /// </summary>
    public Task<ServiceResult> SignInAsync(CancellationToken cancellationToken = default) => SignInAsync(refusedToken: null, cancellationToken);

    private async Task<ServiceResult> SignInAsync(string? refusedToken, CancellationToken cancellationToken)
    {
        await _signIn.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var stored = ReadAccount();
            // A token a call was just refused with is not tried again.
            if (stored is { Token.Length: > 0 } && stored.Token != refusedToken)
            {
                using var check = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.SignIn)
                {
                    Content = JsonContent.Create(new SignInRequest(DeviceId), options: BackendJson.Options),
                };
                check.Headers.Authorization = new AuthenticationHeaderValue(BackendRoutes.AuthorizationScheme, stored.Token);
                using var response = await Http.SendAsync(check, cancellationToken).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                {
                    // An account from before credentials is given one now; it is kept for renewals.
                    var reply = await response.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options, cancellationToken).ConfigureAwait(false);
                    if (reply?.Credential is { Length: > 0 } credential && stored.Credential is null)
                    {
                        stored = stored with { Credential = credential, ExpiresUnixMs = reply.ExpiresUnixMs };
                        WriteAccount(stored);
                    }
                    Use(stored);
                    return ServiceResult.Success;
                }
                if (response.StatusCode != HttpStatusCode.Unauthorized)
                {
                    return ServiceResult.Fail($"sign-in answered {(int)response.StatusCode}");
                }
            }

            if (stored?.Credential is { Length: > 0 })
            {
                // The token ran out or was revoked: the credential gets a new one for the same player.
                using var renew = await Http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest(DeviceId, stored.PlayerId, stored.Credential), BackendJson.Options, cancellationToken).ConfigureAwait(false);
                if (renew.IsSuccessStatusCode)
                {
                    var reply = await renew.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options, cancellationToken).ConfigureAwait(false);
                    if (reply is null || string.IsNullOrEmpty(reply.Token) || reply.PlayerId != stored.PlayerId)
                    {
                        return ServiceResult.Fail("renewal gave no token");
                    }
                    var renewed = stored with { Token = reply.Token, ExpiresUnixMs = reply.ExpiresUnixMs };
                    WriteAccount(renewed);
                    Use(renewed);
                    return ServiceResult.Success;
                }
                if (renew.StatusCode != HttpStatusCode.Unauthorized)
                {
                    return ServiceResult.Fail($"sign-in answered {(int)renew.StatusCode}");
                }
            }
            if (stored is not null)
            {
                Log($"[ZORBEX] BackendConnection: {BaseAddress} no longer knows account {stored.PlayerId}; signing in with a new account");
            }

            using var create = await Http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest(DeviceId), BackendJson.Options, cancellationToken).ConfigureAwait(false);
            if (!create.IsSuccessStatusCode)
            {
                return ServiceResult.Fail($"sign-in answered {(int)create.StatusCode}");
            }
            var created = await create.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options, cancellationToken).ConfigureAwait(false);
            if (created is null || string.IsNullOrEmpty(created.Token))
            {
                return ServiceResult.Fail("sign-in gave no token");
            }
            WriteAccount(created with { IsNew = false });
            Use(created);
            return ServiceResult.Success;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return ServiceResult.Cancel();
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or JsonException or IOException or UnauthorizedAccessException)
        {
            return ServiceResult.Fail(exception.Message);
        }
        finally
        {
            _signIn.Release();
        }
    }

    /// <summary>Forgets the session in memory; the stored account stays for the next sign-in.</summary>
    public void SignOut()
    {
        _token = null;
        PlayerId = null;
    }

    /// <summary>
    /// Sends a request with this account's token; signs in first when not yet signed in. When the
    /// back end refuses the token (it ran out, was revoked, or the store was reset), it signs in again
    /// (renewing the token with the stored credential) and retries once.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken = default)
    {
        await EnsureSignedInAsync(cancellationToken).ConfigureAwait(false);
        byte[]? body = null;
        if (request.Content is { } content)
        {
            // Buffered once, so the same bytes can go out again on the retry.
            body = await content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
            request.Content = Copy(content, body);
        }

        var usedToken = _token;
        var response = await SendWithTokenAsync(request, cancellationToken).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.Unauthorized)
        {
            return response;
        }

        response.Dispose();
        if (_token == usedToken)
        {
            _token = null;
        }
        if (_token is null)
        {
            var signIn = await SignInAsync(usedToken, cancellationToken).ConfigureAwait(false);
            if (!signIn.IsSuccess)
            {
                throw new HttpRequestException("Not signed in to the back end: " + signIn.Error);
            }
        }
        using var retry = new HttpRequestMessage(request.Method, request.RequestUri) { Content = body is null ? null : Copy(request.Content!, body) };
        return await SendWithTokenAsync(retry, cancellationToken).ConfigureAwait(false);
    }

    private async Task EnsureSignedInAsync(CancellationToken cancellationToken)
    {
        if (_token is null)
        {
            var signIn = await SignInAsync(cancellationToken).ConfigureAwait(false);
            if (!signIn.IsSuccess)
            {
                throw new HttpRequestException("Not signed in to the back end: " + signIn.Error);
            }
        }
    }

    private Task<HttpResponseMessage> SendWithTokenAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        request.Headers.Authorization = new AuthenticationHeaderValue(BackendRoutes.AuthorizationScheme, _token);
        return Http.SendAsync(request, cancellationToken);
    }

    private static ByteArrayContent Copy(HttpContent content, byte[] body)
    {
        var copy = new ByteArrayContent(body);
        foreach (var header in content.Headers)
        {
            if (!header.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                copy.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }
        return copy;
    }

    /// <summary>Whether a back end answers at <paramref name="baseAddress"/> within the timeout.</summary>
    public static async Task<HealthReply?> ProbeAsync(Uri baseAddress, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        using var http = new HttpClient { BaseAddress = baseAddress, Timeout = timeout };
        try
        {
            return await http.GetFromJsonAsync<HealthReply>(BackendRoutes.Health, BackendJson.Options, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        Http.Dispose();
        _signIn.Dispose();
    }

    private void Use(SignInReply account)
    {
        _token = account.Token;
        PlayerId = account.PlayerId;
    }

    private SignInReply? ReadAccount()
    {
        if (!File.Exists(_accountFile))
        {
            return null;
        }
        string? problem;
        try
        {
            TightenFile(_accountFile);
            var account = JsonSerializer.Deserialize<SignInReply>(File.ReadAllText(_accountFile), BackendJson.Options);
            // A credential alone still names the account: it gets a new token.
            if (account is { PlayerId.Length: > 0 } && (account.Token is { Length: > 0 } || account.Credential is { Length: > 0 }))
            {
                return account;
            }
            problem = "it names no account";
        }
        catch (JsonException exception)
        {
            problem = exception.Message;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log($"[ZORBEX] BackendConnection: cannot read the account file {_accountFile}: {exception.Message}");
            throw;
        }

        // The old account may still be worth something to the player or to support: it is kept, never overwritten.
        var kept = KeepAside(_accountFile);
        Log($"[ZORBEX] BackendConnection: the account file {_accountFile} is damaged ({problem}); kept it as {kept} and signing in with a new account");
        return null;
    }

    private static string KeepAside(string file)
    {
        var aside = file + ".bad";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{file}.bad.{n}";
        }
        File.Move(file, aside);
        return aside;
    }

    private void WriteAccount(SignInReply account)
    {
        // The token and credential are passwords: the file is this user's alone from its first byte.
        AtomicFile.Write(_accountFile, stream => JsonSerializer.Serialize(stream, account with { IsNew = false }, BackendJson.Options), OwnerFile, AccountStreamWrapper);
        TightenFile(_accountFile);
    }

    /// <summary>Wraps the account file's stream as it is written (tests simulate a full disk with it).</summary>
    internal Func<Stream, Stream>? AccountStreamWrapper { get; set; }

    private static void TightenFile(string path)
    {
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerFile) != 0)
        {
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) & OwnerFile);
        }
    }

    // The folder holds the account file; a shared folder (sticky, such as /tmp) is not ours to close.
    private static void TightenFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var mode = File.GetUnixFileMode(folder);
        if ((mode & UnixFileMode.StickyBit) == 0 && (mode & ~OwnerFolder) != 0)
        {
            File.SetUnixFileMode(folder, mode & OwnerFolder);
        }
    }
}
