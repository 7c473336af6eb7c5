using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Zorbex.Testing;

namespace Zorbex.Server.Tests.Store;

/// <summary>
/// A throwaway redis-server for one test: on a free loopback port, in a temporary folder, with nothing
/// saved to disk, stopped and removed when disposed (and killed with the test process if that ends first).
/// </summary>
public sealed class RedisServer : IAsyncDisposable
{
    private const string Program = "/usr/bin/redis-server";
    private readonly Process _process;
    private readonly string _folder;

    private RedisServer(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        Port = port;
    }

    /// <summary>True when this machine has redis-server (CI installs it).</summary>
    public static bool IsInstalled => File.Exists(Program);

    public int Port { get; }

    /// <summary>The StackExchange.Redis configuration that reaches it.</summary>
    public string Configuration => $"127.0.0.1:{Port}";

    public static async Task<RedisServer> StartAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        for (var attempt = 0; ; attempt++)
        {
            var port = LoopbackPorts.Free();
            var start = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
            foreach (var arg in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder, "--daemonize", "no" })
            {
                start.ArgumentList.Add(arg);
            }
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new RedisServer(process, folder, port);
            // Up when it takes a connection; a port taken in between ends the process.
            var until = Stopwatch.StartNew();
            while (until.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
                try
                {
                    using var probe = new TcpClient();
                    await probe.ConnectAsync(IPAddress.Loopback, port);
                    server.WatchTestProcess();
                    return server;
                }
                catch (SocketException)
                {
                    await Task.Delay(50);
                }
            }
            await server.StopAsync();
            if (attempt >= 3)
            {
                throw new InvalidOperationException("redis-server did not start on a free loopback port.");
            }
        }
    }

    /// <summary>
    /// A small watcher outside the test process stops the server and removes its folder if the test process
    /// ends first, however it ended; it leaves once the folder is gone (the server was stopped here).
    /// </summary>
    private void WatchTestProcess()
    {
        var script = $"exec >/dev/null 2>&1 </dev/null; while kill -0 {Environment.ProcessId}; do sleep 1; [ -d '{_folder}' ] || exit 0; done; kill -9 {_process.Id}; rm -rf '{_folder}'";
        var start = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "sh", "-c", script })
        {
            start.ArgumentList.Add(arg);
        }
        using var watcher = Process.Start(start);
    }

    private async Task StopAsync()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                await _process.WaitForExitAsync();
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
