using System.Globalization;
using System.Net.Sockets;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Documents;
using Zorbex.Server.Operator;
using Zorbex.Server.RemoteConfig;

namespace Zorbex.Server;

/// <summary>
/// The server program: options, operator commands or a serving back end. Failures a start can meet
/// (a damaged store, a taken port, a folder it may not write) end it with one line and exit code 1.
/// </summary>
public static class ServerProgram
{
    public static string Usage { get; } = string.Create(CultureInfo.InvariantCulture, $"""
        Usage: Zorbex.Server [--host ADDRESS] [--http-port PORT] [--sntp-port PORT|off] [--room-port PORT|off] [--data FOLDER] [--offer-key FILE] [COMMAND ...]
          --host ADDRESS        address to listen on (default {BackendDefaults.Host})
          --http-port PORT      HTTP port of the back end (default {BackendDefaults.HttpPort}; 0 picks a free one)
          --sntp-port PORT|off  UDP port of the time service (default {BackendDefaults.SntpPort})
          --room-port PORT|off  UDP port of the room server (default {BackendDefaults.RoomPort})
          --data FOLDER         store and operator files (default {BackendServerOptions.DefaultDataFolder()})
          --offer-key FILE      PEM private key (ECDSA P-256) that signs offer documents (default: made once in FOLDER/offers)
        """);

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error, TextReader input, CancellationToken cancellationToken = default)
    {
        BackendServerOptions options;
        List<string> rest;
        try
        {
            options = BackendServerOptions.Parse(args, out rest);
        }
        catch (ArgumentException exception)
        {
            await error.WriteLineAsync(exception.Message);
            await error.WriteLineAsync(Usage);
            return 2;
        }
        options.MinimumLogLevel = LogLevel.Information;
        // A shared PostgreSQL store is named by the environment; without it the data folder's SQLite file is used.
        options.StoreConnectionString = Environment.GetEnvironmentVariable(BackendServerOptions.StoreEnvironmentVariable);
        if (rest is ["--help"] or ["-h"])
        {
            await output.WriteLineAsync(Usage);
            await output.WriteLineAsync(OperatorCommands.Usage);
            return 0;
        }

        // Operator commands given on the command line go to the server running on the data folder, which
        // acts on them at once; with none running they work on the folder's store directly.
        if (rest.Count > 0)
        {
            if (!OperatorCommands.IsCommand(rest[0]))
            {
                await error.WriteLineAsync($"Unknown option or command \"{rest[0]}\".");
                await error.WriteLineAsync(OperatorCommands.Usage);
                return 2;
            }
            if (await OperatorChannel.TrySendAsync(options.DataFolder, rest, output, cancellationToken) is { } answered)
            {
                return answered;
            }
            OperatorCommands commands;
            try
            {
                var store = options.OpenStore();
                commands = OperatorCommands.ForStore(store);
            }
            catch (Exception exception) when (IsStartFailure(exception))
            {
                await error.WriteLineAsync(OneLine(exception));
                return 1;
            }
            return await commands.RunAsync(rest, output, cancellationToken);
        }

        BackendServer server;
        try
        {
            server = await BackendServer.StartAsync(options, cancellationToken);
        }
        catch (Exception exception) when (IsStartFailure(exception))
        {
            await error.WriteLineAsync(OneLine(exception));
            return 1;
        }

        await using (server)
        {
            await output.WriteLineAsync($"Zorbex server on {server.BaseAddress} (time on UDP {server.SntpPort?.ToString(CultureInfo.InvariantCulture) ?? "off"}, rooms on UDP {server.RoomPort?.ToString(CultureInfo.InvariantCulture) ?? "off"}), data in {options.DataFolder}");
            await output.WriteLineAsync($"Remote configuration: {server.Services.GetRequiredService<RemoteConfigFile>().FilePath}");
            await output.WriteLineAsync($"HTTP documents: {server.Services.GetRequiredService<HttpDocuments>().Folder}");
            await output.WriteLineAsync("Type an operator command, or \"help\".");

            // Operator commands typed on the console, or sent by the command line through the data folder's
            // socket, run in this process.
            var console = OperatorCommands.ForServer(server);
            await using var channel = await OperatorChannel.StartAsync(options.DataFolder, console,
                server.Services.GetRequiredService<ILoggerFactory>().CreateLogger<OperatorChannel>());
            _ = Task.Run(async () =>
            {
                while (await input.ReadLineAsync(cancellationToken) is { } line)
                {
                    var words = OperatorCommands.SplitWords(line);
                    if (words.Count > 0)
                    {
                        await console.RunAsync(words, output, cancellationToken);
                    }
                }
            }, cancellationToken);

            await server.WaitForShutdownAsync(cancellationToken);
        }
        return 0;
    }

    private static bool IsStartFailure(Exception exception) =>
        exception is IOException or InvalidOperationException or UnauthorizedAccessException or SocketException;

    private static string OneLine(Exception exception) =>
        "Zorbex server: cannot start: " + exception.Message.ReplaceLineEndings(" ");
}
