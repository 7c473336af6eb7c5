using System.Diagnostics;
using System.Globalization;
using Zorbex.Bench.Rooms;
using Zorbex.Server.Rooms;

// Usage: dotnet run -c Release --project bench/Zorbex.Bench.Rooms -- [--rooms 10,100] [--seconds 10] [--server-cores N] [--send-ms N] [--servers room,echo] [--server-count N] [--alloc] [--jit]
// Runs each room count against the room server, then the same traffic through a bare transport echo; each
// server runs in a child process so its CPU time is its own. Everything is on loopback and stops by itself.
// --server-cores N pins the server child to the last N of the cores the tool was started on (taskset -c … dotnet …
// to choose them) and the load clients to the others, with taskset; --send-ms sets
// the room server's send interval (its default when left out); --servers runs only the named ones; --server-count N
// runs N server children side by side, the rooms dealt out among them in turn (each child on its own N cores when
// pinned), and the row sums their CPU time.
// After each row, in brackets, the server child's own account of the measured window: its collections (mode,
// gen0/gen1/gen2, pause, allocation rate), its threads' context switches (those forced by the kernel apart) and the
// CPU time of its threads by name; --alloc adds the types the
// runtime's allocation samples name most, --jit the methods it compiled in the window (with their tier). "rel p99" is the p99 of the reliable messages alone (calls, properties);
// "drops" counts datagrams the kernel dropped for a full receive buffer meanwhile.
if (args.Length >= 2 && args[0] == "serve")
{
    return Serve(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0, args.Contains("--alloc"), args.Contains("--jit"));
}

var rooms = Arg("--rooms", "10,100").Split(',').Select(int.Parse).ToArray();
var seconds = int.Parse(Arg("--seconds", "10"), CultureInfo.InvariantCulture);
var serverCores = int.Parse(Arg("--server-cores", "0"), CultureInfo.InvariantCulture);
var sendMs = int.Parse(Arg("--send-ms", "0"), CultureInfo.InvariantCulture);
var servers = Arg("--servers", "room,echo").Split(',');
var alloc = args.Contains("--alloc");
var jit = args.Contains("--jit");
var serverCount = int.Parse(Arg("--server-count", "1"), CultureInfo.InvariantCulture);
if (rooms.Any(r => r is < 1 or > 200) || seconds is < 1 or > 120 || servers.Length == 0 || servers.Any(s => s is not ("room" or "echo"))
    || serverCount is < 1 or > 8)
{
    Console.Error.WriteLine("rooms must be 1..200, seconds 1..120, servers room and/or echo and server-count 1..8.");
    return 2;
}

if (serverCores > 0)
{
    if (serverCores * serverCount >= CorePinning.StartedCount)
    {
        Console.Error.WriteLine($"--server-cores must leave the load clients a core (this tool was started on cpu {CorePinning.Describe(CorePinning.Started)}).");
        return 2;
    }

    // The clients stay off the server's cores, or they would take its time and the figure would be theirs.
    var clientMask = CorePinning.Started & ~CorePinning.ServerMask(serverCores * serverCount);
    CorePinning.Pin(Process.GetCurrentProcess(), clientMask);
    Console.WriteLine($"{(serverCount > 1 ? $"{serverCount} servers" : "server")} on cpu {CorePinning.Describe(CorePinning.ServerMask(serverCores * serverCount))}, load clients on cpu {CorePinning.Describe(clientMask)}"
        + (CorePinning.HasTaskset ? " (taskset)" : " (no taskset: each thread pinned by id)"));
}

Console.WriteLine($"{"server",-6} {"srv",3} {"rooms",5} {"clients",7} {"in/s",8} {"relayed/s",10} {"cpu µs/relay",12} {"cpu %core",9} {"p50 ms",7} {"p99 ms",7} {"rel p99",7} {"kernel",7} {"drops",6}");
foreach (var r in rooms)
{
    var room = servers.Contains("room") ? Run("room", r, seconds, serverCores, serverCount, sendMs, alloc, jit) : double.NaN;
    var echo = servers.Contains("echo") ? Run("echo", r, seconds, serverCores, serverCount, 0, alloc, jit) : double.NaN;
    if (servers.Length == 2)
    {
        Console.WriteLine($"ratio  {r,5}: room server CPU per relayed message is {room / echo:0.00}x the bare echo's");
    }
}

return 0;

string Arg(string name, string fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

static int Serve(string kind, int sendMs, bool sampleAllocations, bool sampleJit)
{
    IDisposable server;
    int port;
    Func<string> stats = () => string.Empty;
    Action mark = () => { };
    if (kind == "room")
    {
        // Every simulated player connects from this one machine, so its address may open them all.
        var options = new RoomServerOptions { MaxPeers = 5000, MaxRooms = 2000, MaxRoomsPerAddress = 2000 };
        var room = new RoomServer(sendMs > 0 ? options with { SendInterval = TimeSpan.FromMilliseconds(sendMs) } : options);
        room.Start();
        (server, port) = (room, room.Port);
        var marked = (Received: 0L, Rounds: 0L, Clock: Stopwatch.StartNew());
        mark = () => marked = (room.Stats.Received, room.Stats.NetworkRounds, Stopwatch.StartNew());
        stats = () =>
        {
            var rounds = room.Stats.NetworkRounds - marked.Rounds;
            return string.Create(
                CultureInfo.InvariantCulture,
                $"malformed {room.Stats.DroppedMalformed} rate-limited {room.Stats.DroppedRateLimited} refused {room.Stats.Refused}; rounds {rounds / marked.Clock.Elapsed.TotalSeconds:0}/s, {(room.Stats.Received - marked.Received) / (double)Math.Max(1, rounds):0.0} messages each");
        };
    }
    else
    {
        var echo = new EchoServer();
        echo.Start();
        (server, port) = (echo, echo.Port);
    }

    Console.WriteLine($"PORT {port}");
    Console.Out.Flush();
    var profile = new ServerProfile();
    using var sampler = sampleAllocations ? new AllocSampler() : null;
    using var jitted = sampleJit ? new JitSampler() : null;
    while (Console.In.ReadLine() is { } line && line == "mark")
    {
        profile.Mark();
        mark();
        sampler?.Recording = true;
        jitted?.Recording = true;
    }

    Console.Error.WriteLine(string.Join("; ", new[] { stats(), profile.Since(), sampler?.Top() ?? string.Empty, jitted?.Top() ?? string.Empty }.Where(s => s.Length > 0)));
    server.Dispose();
    return 0;
}

static double Run(string kind, int roomCount, int seconds, int serverCores, int serverCount, int sendMs, bool alloc, bool jit)
{
    // Pinning the server to its cores shows whether it holds the load on that many; each child gets cores of its own.
    var serverMask = CorePinning.ServerMask(serverCores * serverCount);
    var childMasks = Enumerable.Range(0, serverCount)
        .Select(k => CorePinning.ServerMask(serverCores * (k + 1)) & ~CorePinning.ServerMask(serverCores * k)).ToArray();
    var children = childMasks.Select(mask => StartChild(kind, sendMs, alloc, jit, serverCores > 0 ? mask : 0)).ToArray();
    var ports = children.Select(c => int.Parse(c.StandardOutput.ReadLine()!.Split(' ')[1], CultureInfo.InvariantCulture)).ToArray();
    if (serverCores > 0 && !CorePinning.HasTaskset)
    {
        // Its threads are all up once it names its port; any it starts later inherit the mask.
        for (var k = 0; k < serverCount; k++)
        {
            CorePinning.Pin(children[k], childMasks[k]);
        }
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
        // Room g lives on server g mod count: every client of a room on the same one.
        clients[i].Connect(ports[i / 12 % serverCount]);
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
    foreach (var child in children)
    {
        child.StandardInput.WriteLine("mark");
    }

    var received0 = clients.Sum(c => c.Received);
    var sent0 = clients.Sum(c => c.Sent);
    var drops0 = UdpReceiveDrops();
    var (cpu0, sys0) = Cpu(children);
    var watch = Stopwatch.StartNew();
    Thread.Sleep(TimeSpan.FromSeconds(seconds));
    var (cpu1, sys1) = Cpu(children);
    var cpu = cpu1 - cpu0;
    var sys = sys1 - sys0;
    var elapsed = watch.Elapsed.TotalSeconds;
    var drops = UdpReceiveDrops() - drops0;
    var strays = serverCores > 0
        ? children.SelectMany((child, k) => CorePinning.Strays(child.Id, childMasks[k]).Select(t => "server " + t))
            .Concat(CorePinning.Strays(Environment.ProcessId, CorePinning.Started & ~serverMask).Select(t => "client " + t))
            .ToList()
        : [];
    var received = clients.Sum(c => c.Received) - received0;
    var sent = clients.Sum(c => c.Sent) - sent0;
    latency.Recording = false;

    Volatile.Write(ref running, false);
    threads.ForEach(t => t.Join());
    clients.ForEach(c => c.Stop());
    var notes = new List<string>();
    foreach (var child in children)
    {
        child.StandardInput.WriteLine("stop");
        notes.Add(child.StandardError.ReadToEnd().Trim());
        child.WaitForExit(5000);
        child.Dispose();
    }

    var note = string.Join(" | ", notes.Where(n => n.Length > 0));

    var perRelay = cpu / Math.Max(1, received) * 1e6;
    Console.WriteLine(
        $"{kind,-6} {serverCount,3} {roomCount,5} {inRoom,7} {sent / elapsed,8:0} {received / elapsed,10:0} {perRelay,12:0.00} {cpu / elapsed * 100,9:0.0} {latency.Percentile(0.5),7:0.0} {latency.Percentile(0.99),7:0.0} {latency.Percentile(0.99, reliableOnly: true),7:0.0} {sys / Math.Max(cpu, 1e-9) * 100,6:0}% {drops,6}"
        + (note.Length > 0 ? $"  ({note})" : string.Empty)
        + (strays.Count > 0 ? $"  NOT PINNED: {string.Join(' ', strays)}" : string.Empty));
    return perRelay;
}

// CPU seconds of the server children so far, all and in the kernel.
static (double Total, double Kernel) Cpu(Process[] children)
{
    foreach (var child in children)
    {
        child.Refresh();
    }

    return (children.Sum(c => c.TotalProcessorTime.TotalSeconds), children.Sum(c => c.PrivilegedProcessorTime.TotalSeconds));
}

// Datagrams the kernel dropped for a full receive buffer, machine-wide (loopback: ours, unless another tool is
// busy with UDP); a dropped reliable message comes back only on resend, which is a tail of its own.
static long UdpReceiveDrops()
{
    try
    {
        var lines = File.ReadAllLines("/proc/net/snmp").Where(l => l.StartsWith("Udp:", StringComparison.Ordinal)).ToArray();
        var names = lines[0].Split(' ');
        var values = lines[1].Split(' ');
        return long.Parse(values[Array.IndexOf(names, "RcvbufErrors")], CultureInfo.InvariantCulture);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException)
    {
        return 0;
    }
}

static Process StartChild(string kind, int sendMs, bool alloc, bool jit, ulong cores)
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
    if (alloc)
    {
        info.ArgumentList.Add("--alloc");
    }

    if (jit)
    {
        info.ArgumentList.Add("--jit");
    }

    if (cores != 0)
    {
        CorePinning.StartOn(info, cores);
    }

    return Process.Start(info) ?? throw new InvalidOperationException("Could not start the server process.");
}
