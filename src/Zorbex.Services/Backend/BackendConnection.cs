using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Services.Backend;

/// <summary>
/// The link to one back end: its address, the shared HTTP client and this device's account. The
/// account's token is kept in the data folder (one file per back end address, readable only by this
/// user) so the player keeps the same id from run to run.
/// </summary>
public sealed class BackendConnection : IDisposable
{
    private readonly string _accountFile;
    private readonly string _deviceFile;
    private readonly SemaphoreSlim _signIn = new(1, 1);
    private string? _token;

    public BackendConnection(Uri baseAddress, string dataFolder, HttpMessageHandler? handler = null)
    {
        BaseAddress = baseAddress;
        Directory.CreateDirectory(dataFolder);
        var key = $"{baseAddress.Host}_{baseAddress.Port}".Replace(':', '_');
        _accountFile = Path.Combine(dataFolder, $"backend-account-{key}.json");
        _deviceFile = Path.Combine(dataFolder, "device-id.txt");
        Http = handler is null ? new HttpClient() : new HttpClient(handler);
        Http.BaseAddress = baseAddress;
        Http.Timeout = TimeSpan.FromSeconds(40); // longer than a push long poll
    }

    public Uri BaseAddress { get; }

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
    /// Signs in with the stored account, or makes a new one when there is none or the back end no
    /// longer knows it. Never throws: a back end that does not answer gives a failed result.
    /// </summary>
    public async Task<ServiceResult> SignInAsync(CancellationToken cancellationToken = default)
    {
        await _signIn.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var stored = ReadAccount();
            if (stored is not null)
            {
                using var check = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.SignIn)
                {
                    Content = JsonContent.Create(new SignInRequest(DeviceId), options: BackendJson.Options),
                };
                check.Headers.Authorization = new AuthenticationHeaderValue(BackendRoutes.AuthorizationScheme, stored.Token);
                using var response = await Http.SendAsync(check, cancellationToken).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                {
                    Use(stored);
                    return ServiceResult.Success;
                }
                if (response.StatusCode != HttpStatusCode.Unauthorized)
                {
                    return ServiceResult.Fail($"sign-in answered {(int)response.StatusCode}");
                }
                // The back end does not know this token (a new store): start a new account.
            }

            using var create = await Http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest(DeviceId), BackendJson.Options, cancellationToken).ConfigureAwait(false);
            if (!create.IsSuccessStatusCode)
            {
                return ServiceResult.Fail($"sign-in answered {(int)create.StatusCode}");
            }
            var reply = await create.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options, cancellationToken).ConfigureAwait(false);
            if (reply is null || string.IsNullOrEmpty(reply.Token))
            {
                return ServiceResult.Fail("sign-in gave no token");
            }
            WriteAccount(reply);
            Use(reply);
            return ServiceResult.Success;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return ServiceResult.Cancel();
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or JsonException or IOException)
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
    /// back end no longer knows the token (its store was reset), it signs in again and retries once.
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
        await EnsureSignedInAsync(cancellationToken).ConfigureAwait(false);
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
        try
        {
            return File.Exists(_accountFile) ? JsonSerializer.Deserialize<SignInReply>(File.ReadAllText(_accountFile), BackendJson.Options) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void WriteAccount(SignInReply account)
    {
        var temporary = _accountFile + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(account with { IsNew = false }, BackendJson.Options));
        if (!OperatingSystem.IsWindows())
        {
            // The token is a password: only this user may read it.
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        File.Move(temporary, _accountFile, overwrite: true);
    }
}
