using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Zorbex.Server.Operator;

/// <summary>
/// How the operator's command line reaches the server running on the same data folder: a local socket in the
/// folder ("operator.sock", only the folder's owner may open it, as only the owner may open the store). A
/// command sent here runs inside the serving process, so a ban, a lock or a revocation holds there at once and
/// ends the player's room connections; the rooms and the players online are known only here.
/// Without a running server the command line works on the store itself.
/// </summary>
public sealed class OperatorChannel : IAsyncDisposable
{
    public const string SocketFileName = "operator.sock";

    // A command line is a few words; anything longer is no operator's.
    private const int MaxRequestBytes = 64 * 1024;
    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(10);

    private readonly Socket _listener;
    private readonly string _path;
    private readonly OperatorCommands _commands;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    private OperatorChannel(Socket listener, string path, OperatorCommands commands, ILogger log)
    {
        _listener = listener;
        _path = path;
        _commands = commands;
        _log = log;
        _accepting = Task.Run(AcceptAsync);
    }

    public string SocketPath => _path;

    /// <summary>
    /// Listens in the data folder; null (with a log line) when the socket cannot be made there, a path too long for
    /// one, say, or another server already answers on it. The console and the store still take commands then.
    /// </summary>
    public static async Task<OperatorChannel?> StartAsync(string dataFolder, OperatorCommands commands, ILogger log)
    {
        var path = Path.Combine(Path.GetFullPath(dataFolder), SocketFileName);
        if (File.Exists(path))
        {
            if (await TryConnectAsync(path, CancellationToken.None) is { } other)
            {
                other.Dispose();
                log.LogWarning("Another server answers operator commands on {Socket}; this one takes them on its console only.", path);
                return null;
            }
            // Left behind by a server that did not stop cleanly.
            File.Delete(path);
        }
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            // Made under another name and closed to the owner before it takes its own, so no other user can
            // connect in the moment between binding and tightening.
            var made = path + "." + Guid.NewGuid().ToString("N")[..8];
            listener.Bind(new UnixDomainSocketEndPoint(made));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(made, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            File.Move(made, path);
            listener.Listen(8);
        }
        catch (Exception exception) when (exception is SocketException or IOException or ArgumentException or UnauthorizedAccessException)
        {
            listener.Dispose();
            log.LogWarning("No operator socket at {Socket} ({Reason}); commands from the command line then work on the store alone.", path, exception.Message);
            return null;
        }
        return new OperatorChannel(listener, path, commands, log);
    }

    /// <summary>
    /// Runs the command on the server that listens in the data folder; its exit code, or null when no server
    /// answers there (then the caller works on the store).
    /// </summary>
    public static async Task<int?> TrySendAsync(string dataFolder, IReadOnlyList<string> words, TextWriter output, CancellationToken cancellationToken)
    {
        var path = Path.Combine(Path.GetFullPath(dataFolder), SocketFileName);
        if (!File.Exists(path) || await TryConnectAsync(path, cancellationToken) is not { } socket)
        {
            return null;
        }
        using (socket)
        await using (var stream = new NetworkStream(socket, ownsSocket: false))
        {
            await stream.WriteAsync(JsonSerializer.SerializeToUtf8Bytes(WithFullPaths(words), OperatorJson.Default.StringArray), cancellationToken);
            await stream.WriteAsync("\n"u8.ToArray(), cancellationToken);
            socket.Shutdown(SocketShutdown.Send);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var answer = JsonSerializer.Deserialize(await reader.ReadToEndAsync(cancellationToken), OperatorJson.Default.OperatorAnswer);
            if (answer is null)
            {
                return null;
            }
            await output.WriteAsync(answer.Output);
            return answer.Exit;
        }
    }

    /// <summary>A file the operator names is meant from where the command line runs, not from the server's folder.</summary>
    private static string[] WithFullPaths(IReadOnlyList<string> words) =>
        words is ["backup", var file] ? ["backup", Path.GetFullPath(file)] : [.. words];

    private static async Task<Socket?> TryConnectAsync(string path, CancellationToken cancellationToken)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            await socket.ConnectAsync(new UnixDomainSocketEndPoint(path), cancellationToken);
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync(_stop.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            // One command at a time, as on the console: commands are rare and some read what the last one wrote.
            using (client)
            {
                await AnswerAsync(client);
            }
        }
    }

    private async Task AnswerAsync(Socket client)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(ReadTimeout);
        try
        {
            await using var stream = new NetworkStream(client, ownsSocket: false);
            var request = await ReadRequestAsync(stream, timeout.Token);
            var output = new StringWriter();
            int exit;
            if (request is not { Length: > 0 })
            {
                await output.WriteLineAsync("The command line sent no command.");
                exit = 2;
            }
            else
            {
                exit = await _commands.RunAsync(request, output, _stop.Token);
                if (_log.IsEnabled(LogLevel.Information))
                {
                    _log.LogInformation("Operator command {Command} from the command line: exit {Exit}", request[0], exit);
                }
            }
            await stream.WriteAsync(JsonSerializer.SerializeToUtf8Bytes(new OperatorAnswer(exit, output.ToString()), OperatorJson.Default.OperatorAnswer), _stop.Token);
        }
        catch (Exception exception) when (exception is OperationCanceledException or IOException or SocketException or JsonException)
        {
            if (_log.IsEnabled(LogLevel.Warning))
            {
                _log.LogWarning("An operator command could not be read or answered: {Reason}", exception.Message);
            }
        }
    }

    private static async Task<string[]?> ReadRequestAsync(NetworkStream stream, CancellationToken cancellationToken)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, cancellationToken);
            if (read == 0)
            {
                break;
            }
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxRequestBytes)
            {
                throw new IOException($"A command is at most {MaxRequestBytes} bytes.");
            }
            if (Array.IndexOf(chunk, (byte)'\n', 0, read) >= 0)
            {
                break;
            }
        }
        var line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length).TrimEnd('\n');
        return line.Length == 0 ? null : JsonSerializer.Deserialize(line, OperatorJson.Default.StringArray);
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Dispose();
        try
        {
            await _accepting;
        }
        catch (OperationCanceledException)
        {
        }
        try
        {
            File.Delete(_path);
        }
        catch (IOException)
        {
        }
        _stop.Dispose();
    }
}
