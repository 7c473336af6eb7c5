using Zorbex.Server;
using Zorbex.Server.Analytics;
using Zorbex.Server.Documents;
using Zorbex.Server.Functions;
using Zorbex.Server.Operator;
using Zorbex.Server.Push;
using Zorbex.Server.RemoteConfig;
using Zorbex.Server.Store;

// Configure options: address, ports and data folder from the command line.
BackendServerOptions options;
List<string> rest;
try
{
    options = BackendServerOptions.Parse(args, out rest);
}
catch (ArgumentException exception)
{
    Console.Error.WriteLine(exception.Message);
    Console.Error.WriteLine("Usage: Zorbex.Server [--host ADDRESS] [--http-port PORT] [--sntp-port PORT|off] [--data FOLDER] [COMMAND ...]");
    return 2;
}
options.MinimumLogLevel = LogLevel.Information;
if (rest is ["--help"] or ["-h"])
{
    Console.WriteLine("Usage: Zorbex.Server [--host ADDRESS] [--http-port PORT] [--sntp-port PORT|off] [--data FOLDER] [COMMAND ...]");
    Console.WriteLine(OperatorCommands.Usage);
    return 0;
}

// Configure operator commands given on the command line: they work on the data folder's store
// directly, so they also reach a server that is running on the same folder.
if (rest.Count > 0)
{
    if (!OperatorCommands.IsCommand(rest[0]))
    {
        Console.Error.WriteLine($"Unknown option or command \"{rest[0]}\".");
        Console.Error.WriteLine(OperatorCommands.Usage);
        return 2;
    }
    var store = new SqliteStore(Path.Combine(options.DataFolder, "zorbex.db"));
    var commands = new OperatorCommands(new PushService(store), new AnalyticsStore(store), new GameDataStore(store));
    return await commands.RunAsync(rest, Console.Out);
}

// Configure the server and serve until stopped.
await using var server = await BackendServer.StartAsync(options);
Console.WriteLine($"Zorbex server on {server.BaseAddress} (time on UDP {server.SntpPort?.ToString() ?? "off"}), data in {options.DataFolder}");
Console.WriteLine($"Remote configuration: {server.Services.GetRequiredService<RemoteConfigFile>().FilePath}");
Console.WriteLine($"HTTP documents: {server.Services.GetRequiredService<HttpDocuments>().Folder}");
Console.WriteLine("Type an operator command, or \"help\".");

// Configure the console: operator commands typed here go to the running server.
var console = new OperatorCommands(server.Push, server.Services.GetRequiredService<AnalyticsStore>(), server.Services.GetRequiredService<GameDataStore>());
_ = Task.Run(async () =>
{
    while (await Console.In.ReadLineAsync() is { } line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (words.Length > 0)
        {
            await console.RunAsync(words, Console.Out);
        }
    }
});

await server.WaitForShutdownAsync();
return 0;
