using System.Diagnostics;
using System.Globalization;
using Zorbex.Bench.Rooms;
using Zorbex.Server.Rooms;

// Usage: dotnet run -c Release --project bench/Zorbex.Bench.Rooms -- [--rooms 10,100] [--seconds 10] [--server-cores N] [--send-ms N]
// Runs each room count against the room server, then the same traffic through a bare transport echo; each
// server runs in a child process so its CPU time is its own. Everything is on loopback and stops by itself.
// --server-cores N pins the server child to the last N cores and the load clients to the others; --send-ms sets
// the room server's send interval (its default when left out).
if (args.Length >= 2 && args[0] == "serve")
{
    return Serve(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0);
}

var rooms = Arg("--rooms", "10,100").Split(',').Select(int.Parse).ToArray();
var seconds = int.Parse(Arg("--seconds", "10"), CultureInfo.InvariantCulture);
var serverCores = int.Parse(Arg("--server-cores", "0"), CultureInfo.InvariantCulture);
var sendMs = int.Parse(Arg("--send-ms", "0"), CultureInfo.InvariantCulture);
if (rooms.Any(r => r is < 1 or > 200) || seconds is < 1 or > 120)
{
    Console.Error.WriteLine("rooms must be 1..200 and seconds 1..120.");
    return 2;
}

if (serverCores > 0)
{
    if (serverCores >= Environment.ProcessorCount)
    {
        Console.Error.WriteLine($"--server-cores must leave the load clients a core (this machine has {Environment.ProcessorCount}).");
        return 2;
    }

    // The clients stay off the server's cores, or they would take its time and the figure would be theirs.
    var clientMask = CorePinning.AllMask() & ~CorePinning.ServerMask(serverCores);
    CorePinning.Pin(Process.GetCurrentProcess(), clientMask);
    Console.WriteLine($"server on cpu {CorePinning.Describe(CorePinning.ServerMask(serverCores))}, load clients on cpu {CorePinning.Describe(clientMask)}");
}

Console.WriteLine($"{"server",-6} {"rooms",5} {"clients",7} {"in/s",8} {"relayed/s",10} {"cpu µs/relay",12} {"cpu %core",9} {"p50 ms",7} {"p99 ms",7} {"kernel",7}");
foreach (var r in rooms)
{
    var room = Run("room", r, seconds, serverCores, sendMs);
    var echo = Run("echo", r, seconds, serverCores, 0);
    Console.WriteLine($"ratio  {r,5}: room server CPU per relayed message is {room / echo:0.00}x the bare echo's");
}

return 0;

string Arg(string name, string fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

static int Serve(string kind, int sendMs)
{
    IDisposable server;
    int port;
    Func<string> stats = () => string.Empty;
    if (kind == "room")
    {
        var options = new RoomServerOptions { MaxPeers = 5000, MaxRooms = 2000 };
        var room = new RoomServer(sendMs > 0 ? options with { SendInterval = TimeSpan.FromMilliseconds(sendMs) } : options);
        room.Start();
        (server, port) = (room, room.Port);
        stats = () => $"malformed {room.Stats.DroppedMalformed} rate-limited {room.Stats.DroppedRateLimited} refused {room.Stats.Refused}";
    }
    else
    {
        var echo = new EchoServer();
        echo.Start();
        (server, port) = (echo, echo.Port);
    }

    Console.WriteLine($"PORT {port}");
    Console.Out.Flush();
    Console.In.ReadLine();
    Console.Error.WriteLine(stats());
    server.Dispose();
    return 0;
}

static double Run(string kind, int roomCount, int seconds, int serverCores, int sendMs)
{
    using var child = StartChild(kind, sendMs);
    var port = int.Parse(child.StandardOutput.ReadLine()!.Split(' ')[1], CultureInfo.InvariantCulture);

    // Pinning the server to the last cores shows whether it holds the load on that many. Its threads are all
    // up once it names its port; any it starts later inherit the mask.
    var serverMask = CorePinning.ServerMask(serverCores);
    if (serverCores > 0)
    {
        CorePinning.Pin(child, serverMask);
    }

    var latency = new LatencyRecorder();
    var clients = new List<SimClient>();
    for (var g = 0; g < roomCount; g++)
    {
        var group = new RoomGroup(g);
        for (var i = 0; i < 12; i++)
        {
            clients.Add(new SimClient(group, i, kind == "echo", latency));
        }
    }

    var drivers = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
    var running = true;
    var threads = Enumerable.Range(0, drivers).Select(d => new Thread(() =>
    {
        var mine = clients.Where((_, i) => i % drivers == d).ToArray();
        while (Volatile.Read(ref running))
        {
            var now = Stopwatch.GetTimestamp();
            foreach (var c in mine)
            {
                c.Tick(now);
            }

            Thread.Sleep(1);
        }
    }) { IsBackground = true }).ToList();
    threads.ForEach(t => t.Start());

    // Connect in waves so the handshakes do not all land at once.
    for (var i = 0; i < clients.Count; i++)
    {
        clients[i].Connect(port);
        if (i % 50 == 49)
        {
            Thread.Sleep(20);
        }
    }

    var deadline = Stopwatch.StartNew();
    while (clients.Any(c => !c.InRoom) && deadline.Elapsed < TimeSpan.FromSeconds(30))
    {
        Thread.Sleep(50);
    }

    var inRoom = clients.Count(c => c.InRoom);
    clients.ForEach(c => c.Loading = true);
    Thread.Sleep(2000);

    latency.Recording = true;
    var received0 = clients.Sum(c => c.Received);
    var sent0 = clients.Sum(c => c.Sent);
    child.Refresh();
    var cpu0 = child.TotalProcessorTime;
    var sys0 = child.PrivilegedProcessorTime;
    var watch = Stopwatch.StartNew();
    Thread.Sleep(TimeSpan.FromSeconds(seconds));
    child.Refresh();
    var cpu = (child.TotalProcessorTime - cpu0).TotalSeconds;
    var sys = (child.PrivilegedProcessorTime - sys0).TotalSeconds;
    var elapsed = watch.Elapsed.TotalSeconds;
    var strays = serverCores > 0
        ? CorePinning.Strays(child.Id, serverMask).Select(t => "server " + t)
            .Concat(CorePinning.Strays(Environment.ProcessId, CorePinning.AllMask() & ~serverMask).Select(t => "client " + t))
            .ToList()
        : [];
    var received = clients.Sum(c => c.Received) - received0;
    var sent = clients.Sum(c => c.Sent) - sent0;
    latency.Recording = false;

    Volatile.Write(ref running, false);
    threads.ForEach(t => t.Join());
    clients.ForEach(c => c.Stop());
    child.StandardInput.WriteLine("stop");
    var note = child.StandardError.ReadToEnd().Trim();
    child.WaitForExit(5000);

    var perRelay = cpu / Math.Max(1, received) * 1e6;
    Console.WriteLine(
        $"{kind,-6} {roomCount,5} {inRoom,7} {sent / elapsed,8:0} {received / elapsed,10:0} {perRelay,12:0.00} {cpu / elapsed * 100,9:0.0} {latency.Percentile(0.5),7:0.0} {latency.Percentile(0.99),7:0.0} {sys / Math.Max(cpu, 1e-9) * 100,6:0}%"
        + (note.Length > 0 ? $"  ({note})" : string.Empty)
        + (strays.Count > 0 ? $"  NOT PINNED: {string.Join(' ', strays)}" : string.Empty));
    return perRelay;
}

static Process StartChild(string kind, int sendMs)
{
    var self = Environment.ProcessPath!;
    var info = new ProcessStartInfo(self)
    {
        RedirectStandardInput = true,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    // Run through the host when started as "dotnet Zorbex.Bench.Rooms.dll".
    if (Path.GetFileNameWithoutExtension(self) == "dotnet")
    {
        info.ArgumentList.Add(typeof(SimClient).Assembly.Location);
    }

    info.ArgumentList.Add("serve");
    info.ArgumentList.Add(kind);
    info.ArgumentList.Add(sendMs.ToString(CultureInfo.InvariantCulture));
    return Process.Start(info) ?? throw new InvalidOperationException("Could not start the server process.");
}
