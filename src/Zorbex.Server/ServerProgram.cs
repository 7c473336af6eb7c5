/*
 * Runs the server process from its command line and turns the outcome into an exit code. RunAsync
 * splits the arguments with SplitArguments, answers help and version itself, then takes one of
 * three paths. Command words go through OperatorChannel to a server already running on the data
 * folder, or to the store when none answers. Without command words the settings choose between
 * RunRoomNodeAsync and a full BackendServer, which also takes operator commands from the console
 * until shutdown. IsStartFailure picks the exceptions that count as a failed start, and OneLine
 * words them.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Documents;
using Microsoft.Extensions.Options;
using Zorbex.Server.Hosting;
using Zorbex.Server.Operator;
using Zorbex.Server.RemoteConfig;
using Zorbex.Server.RoomDirectory;
using Zorbex.Server.Store;

namespace Zorbex.Server;

/// <summary>
/// The server program: options, operator commands or a serving back end. Failures a start can meet
/// (a damaged store, a taken port, a folder it may not write) end it with one line and exit code 1.
/// </summary>
public static class ServerProgram
{
    /// <summary>
    /// Built once, when the type is initialised. The defaults shown are read from BackendDefaults
    /// and BackendServerOptions, so a changed default needs no edit here, while a new flag does.
    /// </summary>
    public static string Usage { get; } = string.Create(CultureInfo.InvariantCulture, $"""
        Usage: Zorbex.Server [--host ADDRESS] [--http-port PORT] [--sntp-port PORT|off] [--room-port PORT|off] [--data FOLDER] [--offer-key FILE] [--Section:Key=VALUE ...] [COMMAND ...]
          --host ADDRESS        address to listen on (default {BackendDefaults.Host}; "::" or "::1" for IPv6)
          --http-port PORT      HTTP port of the back end (default {BackendDefaults.HttpPort}; 0 picks a free one)
          --sntp-port PORT|off  UDP port of the time service (default {BackendDefaults.SntpPort})
          --room-port PORT|off  UDP port of the room server (default {BackendDefaults.RoomPort})
          --data FOLDER         store and operator files (default {BackendServerOptions.DefaultDataFolder()})
          --offer-key FILE      PEM private key (ECDSA P-256) that signs offer documents (default: made once in FOLDER/offers)
          --Section:Key=VALUE   any setting of appsettings.json, over the file and the environment (Section__Key=VALUE)
          --Server:Role=rooms   a room server only, registered with the back end at RoomDirectory:Backend (with RoomDirectory:Secret)
          --contentRoot FOLDER  the folder of appsettings.json (default: the program's folder)
          --version             the server's version
        """);

    /// <summary>The server's version, as built.</summary>
    public static string Version { get; } = typeof(ServerProgram).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
        .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
        ?? typeof(ServerProgram).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>
    /// The exit code is 0 for help, version or a normal stop, 2 for arguments or room server
    /// settings that are refused, and 1 for a failed start. An operator command brings its own
    /// code, from the channel or from OperatorCommands.
    /// </summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error, TextReader input, CancellationToken cancellationToken = default)
    {
        List<string> settingArgs;
        List<string> commandWords;
        string? contentRoot;
        try
        {
            // The old flags are checked here, so a bad value is refused with its reason before anything starts.
            _ = BackendServerOptions.Parse(args, out _);
            (settingArgs, commandWords, contentRoot) = SplitArguments(args);
        }
        catch (ArgumentException exception)
        {
            await error.WriteLineAsync(exception.Message);
            await error.WriteLineAsync(Usage);
            return 2;
        }
        // The patterns match only when the word stands alone after the settings: "--http-port 8080
        // --help" prints the usage, while "--help x" goes on to the command check below.
        if (commandWords is ["--help"] or ["-h"])
        {
            await output.WriteLineAsync(Usage);
            await output.WriteLineAsync(OperatorCommands.Usage);
            return 0;
        }
        if (commandWords is ["--version"])
        {
            await output.WriteLineAsync("Zorbex.Server " + Version);
            return 0;
        }

        // The content root is the first of these that is not null: --contentRoot, the two
        // environment variables, the program's folder. Both the command path and the serving path
        // build their configuration from these options, so they agree on the data folder and the
        // store.
        var options = new BackendServerOptions
        {
            MinimumLogLevel = LogLevel.Information,
            Configuration = new BackendConfigurationSources
            {
                ContentRoot = contentRoot ?? Environment.GetEnvironmentVariable("ASPNETCORE_CONTENTROOT") ?? Environment.GetEnvironmentVariable("DOTNET_CONTENTROOT") ?? AppContext.BaseDirectory,
                CommandLine = settingArgs,
            },
        };

        // Operator commands given on the command line go to the server running on the data folder, which
        // acts on them at once; with none running they work on the folder's store directly.
        if (commandWords.Count > 0)
        {
            // Only the first word is checked here; the words after it are left to the command
            // itself.
            if (!OperatorCommands.IsCommand(commandWords[0]))
            {
                await error.WriteLineAsync($"Unknown option or command \"{commandWords[0]}\".");
                await error.WriteLineAsync(OperatorCommands.Usage);
                return 2;
            }
            string dataFolder;
            string? storeConnection;
            try
            {
                // The whole configuration is read even for one command, because the data folder
                // may be set by a flag, the environment or appsettings.json. A failure here ends
                // the command before any server or store is contacted.
                var configuration = BackendConfiguration.Build(options);
                dataFolder = BackendConfiguration.Read(configuration).Server.FullDataFolder();
                // The same store the server would open: a PostgreSQL database when one is named, else the folder's file.
                storeConnection = configuration.GetConnectionString(BackendServerOptions.StoreConnectionName);
            }
            catch (Exception exception) when (IsStartFailure(exception))
            {
                await error.WriteLineAsync(OneLine(exception));
                return 1;
            }
            // Null means that no running server took the command, and the code goes on to open the
            // store itself. Any other value is the exit code of a command that has already run, so
            // it must be returned at once or the command would run twice.
            if (await OperatorChannel.TrySendAsync(dataFolder, commandWords, output, cancellationToken) is { } answered)
            {
                return answered;
            }
            OperatorCommands commands;
            try
            {
                // Reached only after the channel gave no answer, so the store is not opened here
                // beside a server that has just handled the command.
                var store = DataStore.Create(storeConnection, Path.Combine(dataFolder, BackendServer.StoreFileName));
                commands = OperatorCommands.ForStore(store);
            }
            catch (Exception exception) when (IsStartFailure(exception))
            {
                await error.WriteLineAsync(OneLine(exception));
                return 1;
            }
            return await commands.RunAsync(commandWords, output, cancellationToken);
        }

        IConfiguration startConfiguration;
        BackendSettings startSettings;
        try
        {
            // Read before anything is started, because the role decides which kind of server to
            // start. BackendServer.StartAsync is given the options, not this configuration.
            startConfiguration = BackendConfiguration.Build(options);
            startSettings = BackendConfiguration.Read(startConfiguration);
        }
        catch (Exception exception) when (IsStartFailure(exception))
        {
            await error.WriteLineAsync(OneLine(exception));
            return 1;
        }
        // The rooms role leaves here, before the BackendServer and its console and command channel
        // are created.
        if (startSettings.Server.IsRoomsRole)
        {
            return await RunRoomNodeAsync(startConfiguration, startSettings, output, error, cancellationToken);
        }

        BackendServer server;
        try
        {
            // Only the start is inside the try. What is thrown later, while the server runs, is
            // not reported as a start that failed.
            server = await BackendServer.StartAsync(options, cancellationToken);
        }
        catch (Exception exception) when (IsStartFailure(exception))
        {
            await error.WriteLineAsync(OneLine(exception));
            return 1;
        }

        // The server is disposed on each way out of this block, also when a line below throws.
        await using (server)
        {
            var data = server.Services.GetRequiredService<IOptions<ServerOptions>>().Value.FullDataFolder();
            // Address and ports are taken from the started server and not from the settings, where
            // port 0 stands for a free one still to be picked. A null port is printed as "off".
            await output.WriteLineAsync($"Zorbex server on {server.BaseAddress} (time on UDP {server.SntpPort?.ToString(CultureInfo.InvariantCulture) ?? "off"}, rooms on UDP {server.RoomPort?.ToString(CultureInfo.InvariantCulture) ?? "off"}), data in {data}");
            var store = server.Services.GetRequiredService<DataStore>();
            await output.WriteLineAsync($"Store: {store.Kind} at {store.Location}, schema version {store.SchemaVersion.ToString(CultureInfo.InvariantCulture)}");
            await output.WriteLineAsync($"Remote configuration: {server.Services.GetRequiredService<RemoteConfigFile>().FilePath}");
            await output.WriteLineAsync($"HTTP documents: {server.Services.GetRequiredService<HttpDocuments>().Folder}");
            await output.WriteLineAsync("Type an operator command, or \"help\".");

            // Operator commands typed on the console, or sent by the command line through the data folder's
            // socket, run in this process.
            var console = OperatorCommands.ForServer(server);
            // Declared inside the server's block, so it is disposed first and the server is still
            // there while the channel closes.
            await using var channel = await OperatorChannel.StartAsync(data, console,
                server.Services.GetRequiredService<ILoggerFactory>().CreateLogger<OperatorChannel>());
            var operatorLog = server.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Zorbex.Server.Operator");
            // Reads the console beside the wait below, which does not depend on it. When the input
            // ends, ReadLineAsync gives null and only this loop stops; the server goes on, as it
            // must when started without a console. Blank lines give no words and are skipped.
            _ = Task.Run(async () =>
            {
                while (await input.ReadLineAsync(cancellationToken) is { } line)
                {
                    var words = OperatorCommands.SplitWords(line);
                    if (words.Count > 0)
                    {
                        // The command's name only: its arguments may name a credential.
                        var name = words[0];
                        // The same OperatorCommands object serves the channel, so a typed command
                        // and a sent one act on the same server.
                        var exit = await console.RunAsync(words, output, cancellationToken);
                        operatorLog.LogInformation("Operator command {Command} ended with {Exit}", name, exit);
                    }
                }
            }, cancellationToken);

            // Holds the method here until shutdown; leaving the block is what disposes the channel
            // and then the server.
            await server.WaitForShutdownAsync(cancellationToken);
        }
        return 0;
    }

    /// <summary>
    /// A room server only (Server:Role=rooms): its UDP port, registered with the back end at RoomDirectory:Backend,
    /// until the process is told to stop.
    /// </summary>
    private static async Task<int> RunRoomNodeAsync(IConfiguration configuration, BackendSettings settings, TextWriter output, TextWriter error, CancellationToken cancellationToken)
    {
        var directory = settings.RoomDirectory;
        // Problems are collected and not returned one at a time, so a single run shows all the
        // settings to correct. This happens before a port is opened.
        var problems = new List<string>();
        if (string.IsNullOrEmpty(directory.Backend))
        {
            problems.Add("RoomDirectory:Backend (the back end's base URL) is required.");
        }
        if (!directory.HasSecret)
        {
            problems.Add("RoomDirectory:Secret (the secret the back end shares) is required.");
        }
        // Null stands for "off", which a full server accepts but a room server cannot, since its
        // UDP port is all it offers.
        var roomPort = settings.Server.RoomPortNumber();
        if (roomPort is null)
        {
            problems.Add("Server:RoomPort cannot be \"off\" for a room server.");
        }
        var address = settings.Server.Address();
        var publicHost = string.IsNullOrWhiteSpace(directory.PublicHost) ? settings.Server.Host : directory.PublicHost.Trim();
        if (IPAddress.TryParse(publicHost, out var publicAddress) && (publicAddress.Equals(IPAddress.Any) || publicAddress.Equals(IPAddress.IPv6Any)))
        {
            problems.Add($"RoomDirectory:PublicHost is required when Server:Host is \"{settings.Server.Host}\": players need an address to reach.");
        }
        if (problems.Count > 0)
        {
            await error.WriteLineAsync("Zorbex room server: cannot start: " + string.Join(" ", problems));
            return 2;
        }

        // No host is built on this path, so logging is set up by hand from the same "Logging"
        // section. The T and Z in the timestamp format are copied as they stand; UseUtcTimestamp
        // is what makes the Z true.
        using var logs = LoggerFactory.Create(logging => logging.AddConfiguration(configuration.GetSection("Logging")).AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.UseUtcTimestamp = true;
            console.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
        }));
        RoomNode node;
        try
        {
            // The checks above have ruled out a missing back end, secret and port, which is what
            // the null-forgiving marks rely on. Keep the two in step when a setting is added.
            node = RoomNode.Start(new RoomNodeOptions
            {
                Backend = new Uri(directory.Backend!),
                Secret = directory.Secret!,
                PublicHost = publicHost,
                Address = address,
                Port = roomPort!.Value,
                HeartbeatInterval = directory.HeartbeatInterval,
                Limits = settings.Rooms,
                Logs = logs,
            });
        }
        catch (InvalidOperationException exception)
        {
            await error.WriteLineAsync($"Zorbex room server: cannot start: {exception.Message.ReplaceLineEndings(" ")} (choose another port with --room-port)");
            return 1;
        }

        await using (node)
        {
            // One source for every way to stop: the caller's token or either signal. It is
            // declared before the registrations, so they are disposed first and the source
            // outlives them.
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            // Setting Cancel on the signal suppresses the default ending of the process, which
            // leaves time to dispose the node in an orderly way.
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; stop.Cancel(); });
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal => { signal.Cancel = true; stop.Cancel(); });
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                $"Zorbex room server {node.Id} on UDP {node.Rooms.Port}, as {publicHost}:{node.Rooms.Port}, registering with {directory.Backend}"));
            try
            {
                // This delay has no end of its own, so cancellation is the normal way out and
                // leads to exit code 0.
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
                // Told to stop.
            }
        }
        return 0;
    }

    /// <summary>
    /// Splits the command line into the settings (the old flags and "--Section:Key=VALUE" or "--key VALUE"
    /// overrides), the operator command's words (from the first word that is no option on), and
    /// "--contentRoot".
    /// </summary>
    internal static (List<string> Settings, List<string> Command, string? ContentRoot) SplitArguments(IReadOnlyList<string> args)
    {
        var settings = new List<string>();
        string? contentRoot = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // The first word that is no option closes the settings, and all that follows belongs
            // to the command, even words with dashes. For example "--http-port 8080 foo --bar"
            // gives the settings "--http-port", "8080" and the command "foo", "--bar". A word with
            // a single dash also counts as a command word.
            if (arg is "--help" or "-h" or "--version" || !arg.StartsWith("--", StringComparison.Ordinal))
            {
                return (settings, [.. args.Skip(i)], contentRoot);
            }
            // A "--key=value" word is complete by itself, so it is kept whole and the next word is
            // not taken as its value. Its key is not checked here.
            if (arg.Contains('=', StringComparison.Ordinal))
            {
                settings.Add(arg);
                continue;
            }
            // From here on the option needs the next word. This test comes before the check of the
            // name, so an unknown option in last place is reported as lacking a value.
            if (i + 1 >= args.Count)
            {
                throw new ArgumentException($"{arg} needs a value.");
            }
            if (arg.Equals("--contentRoot", StringComparison.OrdinalIgnoreCase))
            {
                // Made absolute against the current folder. The increment steps over the value,
                // and a repeated option replaces the earlier one.
                contentRoot = Path.GetFullPath(args[++i]);
                continue;
            }
            // Three kinds of name pass: an old flag, a configuration path such as "Server:Role",
            // and the two host options named here. Refusing the rest catches a mistyped flag that
            // would otherwise become an unread setting.
            if (!BackendConfiguration.LegacySwitches.ContainsKey(arg) && !arg.Contains(':', StringComparison.Ordinal) && arg is not "--urls" and not "--environment")
            {
                throw new ArgumentException($"Unknown option \"{arg}\".");
            }
            // Name and value stay two neighbouring entries, the "--key value" form that
            // command-line configuration reads as a pair.
            settings.Add(arg);
            settings.Add(args[++i]);
        }
        return (settings, [], contentRoot);
    }

    /// <summary>
    /// SocketException is listed by itself because it does not derive from IOException; missing
    /// files and folders are covered, since their exceptions do. Cancellation and other exceptions
    /// are not matched and pass through to the caller.
    /// </summary>
    private static bool IsStartFailure(Exception exception) =>
        exception is IOException or InvalidOperationException or UnauthorizedAccessException or SocketException;

    /// <summary>
    /// Line breaks in the message become spaces, so that one failure stays one line in a log or a
    /// service manager.
    /// </summary>
    private static string OneLine(Exception exception) =>
        "Zorbex server: cannot start: " + exception.Message.ReplaceLineEndings(" ");
}
