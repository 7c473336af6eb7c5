using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Zorbex.Protocol.Backend;
using Zorbex.Server;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Platform;

namespace Zorbex.App.Backend;

/// <summary>
/// Finds the back end at start-up: the configured address (default loopback) when something answers
/// there, else a back end started inside this process on that address, with its data in the app's
/// data folder. A second app on the machine then finds the first one's back end.
/// </summary>
public sealed class BackendBootstrap : IAsyncDisposable
{
    /// <summary>
    /// How long to wait for a back end that is there (something holds its port, or it is on another machine): a busy
    /// machine may take seconds over its first answer, and giving up would leave the game without the back end that
    /// is running, so a slow answer is waited for as long as this.
    /// </summary>
    public static readonly TimeSpan ListeningProbeTimeout = TimeSpan.FromSeconds(45);

    /// <summary>Between two asks of a back end that holds its port but gave no answer yet (it is still starting).</summary>
    private static readonly TimeSpan ProbeRetryDelay = TimeSpan.FromMilliseconds(250);

    private BackendBootstrap(Uri baseAddress, BackendServer? embedded, bool available, BackendServices services)
    {
        BaseAddress = baseAddress;
        EmbeddedServer = embedded;
        IsAvailable = available;
        Services = services;
    }

    public Uri BaseAddress { get; }

    /// <summary>The back end this process runs, or null when it uses another process's.</summary>
    public BackendServer? EmbeddedServer { get; }

    public bool IsEmbedded => EmbeddedServer is not null;

    /// <summary>False when no back end answered and none could be started; the clients then report failures.</summary>
    public bool IsAvailable { get; }

    public BackendServices Services { get; }

    /// <summary>The base of the game's HTTP back end documents on this back end, without a trailing "/".</summary>
    public string AppEngineUrl => AppEngineUrlOf(BaseAddress);

    /// <summary>
    /// The app's start: results go to the game thread (<see cref="Zorbex.Engine.Core.GameThread.Post"/>),
    /// log lines to the engine's log, and the content catalogue serves the engine's registered content.
    /// </summary>
    public static Task<BackendBootstrap> StartAsync(string? serverOption, bool noEmbeddedServer, string dataFolder,
        IClipboard? clipboard = null, CancellationToken cancellationToken = default) =>
        StartAsync(serverOption, noEmbeddedServer, dataFolder, Zorbex.Engine.Core.GameThread.Post, Zorbex.Engine.Diagnostics.EngineLog.Info,
            clipboard, new EngineContentSource(), cancellationToken);

    /// <summary>
    /// The clock of a back end started in this process; the machine's when none. A scripted run on a game date
    /// of its own gives its back end the same date, so the back end's weeks turn with the game's days.
    /// </summary>
    public static TimeProvider? EmbeddedClock { get; set; }

    /// <param name="serverOption">The value of "--server HOST:PORT", or null for the default address.</param>
    /// <param name="noEmbeddedServer">"--no-embedded-server": never start a back end in this process.</param>
    /// <param name="dataFolder">The app's data folder; the clients keep their files in "services", an embedded back end in "server".</param>
    /// <param name="postToGameThread">Queues work for the start of the next frame on the game thread.</param>
    /// <param name="catalog">The content catalogue the app made before this start (to unpack ahead); else one on <paramref name="content"/>.</param>
    public static async Task<BackendBootstrap> StartAsync(string? serverOption, bool noEmbeddedServer, string dataFolder,
        Action<Action> postToGameThread, Action<string>? log = null, IClipboard? clipboard = null, IContentSource? content = null,
        CancellationToken cancellationToken = default, IContentCatalog? catalog = null)
    {
        log ??= _ => { };
        var (scheme, host, port) = serverOption is null
            ? (Uri.UriSchemeHttp, BackendDefaults.Host, BackendDefaults.HttpPort)
            : ParseServer(serverOption);
        var baseAddress = AddressOf(serverOption);

        // Nothing listening on a local address is the usual first start: a refused connection says so at once. Anything
        // that takes the connection is a back end that is there, and its answer is waited for however slow it is.
        var local = IsLocal(host);
        var health = local && !await AnyoneListensAsync(baseAddress, cancellationToken).ConfigureAwait(false)
            ? null
            : await WaitForHealthAsync(baseAddress, local, cancellationToken).ConfigureAwait(false);
        BackendServer? embedded = null;
        // The embedded back end speaks plain HTTP: an https:// address is always someone else's.
        if (health is null && !noEmbeddedServer && local && scheme == Uri.UriSchemeHttp)
        {
            try
            {
                embedded = await BackendServer.StartAsync(new BackendServerOptions
                {
                    Host = host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ? BackendDefaults.Host : host,
                    HttpPort = port,
                    // A back end on another than the default address takes any free time and room ports and tells them
                    // through its health reply, so it never fights the default back end for its ports.
                    SntpPort = port == BackendDefaults.HttpPort ? BackendDefaults.SntpPort : 0,
                    RoomPort = port == BackendDefaults.HttpPort ? BackendDefaults.RoomPort : 0,
                    DataFolder = Path.Combine(dataFolder, "server"),
                    // A UDP port another program holds leaves this game without network time or rooms, not without its back end.
                    DegradedStart = true,
                    ConfigureServices = services => services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>(),
                    TimeProvider = EmbeddedClock ?? TimeProvider.System,
                }, cancellationToken).ConfigureAwait(false);
                log($"[ZORBEX] Backend: started a back end in this process on {embedded.BaseAddress}");
                health = await WaitForHealthAsync(baseAddress, local, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is IOException or SocketException)
            {
                // Another app took the port a moment ago: use its back end.
                log($"[ZORBEX] Backend: could not listen on {baseAddress} ({exception.Message}); looking again");
                health = await WaitForHealthAsync(baseAddress, local, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is InvalidOperationException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException)
            {
                // A store this build cannot open (newer schema, damaged file, no rights): play on without a back end.
                log($"[ZORBEX] Backend: the back end in this process could not start: {exception.Message}");
            }
        }
        if (health is null)
        {
            log($"[ZORBEX] Backend: nothing answers on {baseAddress}; playing without a back end");
        }

        var context = new ServiceContext(postToGameThread, ServicesFolderOf(dataFolder), log);
        var connection = new BackendConnection(baseAddress, context.DataFolder);
        var services = catalog is null
            ? new BackendServices(connection, context, clipboard, content)
            : new BackendServices(connection, context, clipboard, content) { Content = catalog };
        if (health is { SntpPort: > 0 })
        {
            services.NetworkTime.Port = health.SntpPort;
        }
        // A back end on another than the default address may have taken any free room port.
        if (health is { RoomPort: > 0 })
        {
            services.RoomPort = health.RoomPort;
        }
        BackendServices.Current = services;
        return new BackendBootstrap(baseAddress, embedded, health is not null, services);
    }

    /// <summary>
    /// The back end's address from "--server [SCHEME://]HOST[:PORT]" (null: the default), known before anything answers
    /// there: the game's configuration takes it from the first frame on.
    /// </summary>
    public static Uri AddressOf(string? serverOption)
    {
        var (scheme, host, port) = serverOption is null
            ? (Uri.UriSchemeHttp, BackendDefaults.Host, BackendDefaults.HttpPort)
            : ParseServer(serverOption);
        return new UriBuilder(scheme, host.Contains(':', StringComparison.Ordinal) ? $"[{host}]" : host, port).Uri;
    }

    /// <summary>The base of the game's HTTP back end documents on a back end at <paramref name="baseAddress"/>, without a trailing "/".</summary>
    public static string AppEngineUrlOf(Uri baseAddress) => baseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>Reads "HOST:PORT" ("[v6]:PORT" for an IPv6 address), or the same behind "http://" or "https://".</summary>
    public static (string Host, int Port) ParseServerOption(string text)
    {
        var (_, host, port) = ParseServer(text);
        return (host, port);
    }

    /// <summary>
    /// Reads "[SCHEME://]HOST[:PORT]": without a scheme it is http and the port is needed; with one the port may
    /// be left to the scheme's own (443 for https, behind a TLS proxy).
    /// </summary>
    public static (string Scheme, string Host, int Port) ParseServer(string text)
    {
        var scheme = Uri.UriSchemeHttp;
        var rest = text;
        var schemeEnd = text.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd >= 0)
        {
            scheme = text[..schemeEnd].ToLowerInvariant();
            if (scheme != Uri.UriSchemeHttp && scheme != Uri.UriSchemeHttps)
            {
                throw new FormatException($"\"{text}\": the back end is reached over http:// or https://, not {scheme}://.");
            }
            rest = text[(schemeEnd + 3)..].TrimEnd('/');
        }
        var split = rest.LastIndexOf(':');
        // An IPv6 address in brackets holds colons of its own: the port's colon follows the closing bracket.
        if (split >= 0 && rest.StartsWith('[') && split < rest.IndexOf(']', StringComparison.Ordinal))
        {
            split = -1;
        }
        int port;
        string host;
        if (split < 0 && schemeEnd >= 0)
        {
            host = rest;
            port = scheme == Uri.UriSchemeHttps ? 443 : 80;
        }
        else if (split <= 0 || split == rest.Length - 1
            || !int.TryParse(rest.AsSpan(split + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
        {
            throw new FormatException($"\"{text}\" is not HOST:PORT or https://HOST[:PORT] (for example 127.0.0.1:{BackendDefaults.HttpPort}).");
        }
        else
        {
            host = rest[..split];
        }
        host = host.Trim('[', ']');
        if (host.Length == 0 || host.Contains('/', StringComparison.Ordinal))
        {
            throw new FormatException($"\"{text}\" names no host.");
        }
        return (scheme, host, port);
    }

    /// <summary>Where the clients of an app data folder keep their files (the content catalogue's markers among them).</summary>
    public static string ServicesFolderOf(string dataFolder) => Path.Combine(dataFolder, "services");

    /// <summary>The local notifications stored in an app data folder, one line each, soonest first.</summary>
    public static IReadOnlyList<string> ListLocalNotifications(string dataFolder) =>
        DesktopLocalNotifications.Describe(DesktopLocalNotifications.ListStored(ServicesFolderOf(dataFolder))).ToList();

    public async ValueTask DisposeAsync()
    {
        await Services.DisposeAsync().ConfigureAwait(false);
        if (EmbeddedServer is not null)
        {
            await EmbeddedServer.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The back end's health reply, asked again while it holds its port without answering (still starting, or a
    /// connection dropped under load) until <see cref="ListeningProbeTimeout"/>; null when nobody is there.
    /// </summary>
    private static async Task<HealthReply?> WaitForHealthAsync(Uri address, bool local, CancellationToken cancellationToken)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var left = ListeningProbeTimeout - clock.Elapsed;
            if (left <= TimeSpan.Zero)
            {
                return null;
            }
            if (await BackendConnection.ProbeAsync(address, left, cancellationToken).ConfigureAwait(false) is { } health)
            {
                return health;
            }
            // Off this machine a failed ask is the answer; here a refusal says the port was given up.
            if (!local || clock.Elapsed >= ListeningProbeTimeout || !await AnyoneListensAsync(address, cancellationToken).ConfigureAwait(false))
            {
                return null;
            }
            await Task.Delay(ProbeRetryDelay, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>Whether a TCP connection to the address is taken: a refusal says nobody, and comes at once.</summary>
    private static async Task<bool> AnyoneListensAsync(Uri address, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(ListeningProbeTimeout);
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(address.DnsSafeHost, address.Port, timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception exception) when (exception is SocketException or OperationCanceledException)
        {
            cancellationToken.ThrowIfCancellationRequested();
            return false;
        }
    }

    // An embedded back end only ever listens on this machine's loopback.
    private static bool IsLocal(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));
}
