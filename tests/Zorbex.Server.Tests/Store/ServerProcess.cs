using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Zorbex.Server.Tests.Store;

/// <summary>The server program as a process of its own, on a throwaway data folder and a free HTTP port, for tests that kill it outright.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;
    private readonly ConcurrentQueue<string> _log = new();

    [GeneratedRegex(@"Zorbex server on (http://\S+?)/? ")]
    private static partial Regex Started();

    private ServerProcess(Process process, string folder)
    {
        _process = process;
        _folder = folder;
    }

    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>What it wrote, for a failure's message.</summary>
    public string Log => string.Join('\n', _log);

    /// <summary>Starts it with the given settings in its environment (connection strings, say) and waits until it serves.</summary>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string> environment)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-process-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Zorbex.Server.dll"), "--data", folder, "--http-port", "0", "--sntp-port", "off", "--room-port", "off",
            "--RateLimits:SignIn:Enabled=false", "--RateLimits:Player:Enabled=false" })
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }
        var server = new ServerProcess(Process.Start(start)!, folder);
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        server._process.OutputDataReceived += (_, line) =>
        {
            server._log.Enqueue(line.Data ?? "");
            if (line.Data is { } text && Started().Match(text) is { Success: true } found)
            {
                address.TrySetResult(new Uri(found.Groups[1].Value));
            }
        };
        server._process.ErrorDataReceived += (_, line) => server._log.Enqueue(line.Data ?? "");
        server._process.Exited += (_, _) => address.TrySetException(new InvalidOperationException("The server program ended before it served:\n" + server.Log));
        server._process.EnableRaisingEvents = true;
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        try
        {
            server.BaseAddress = await address.Task.WaitAsync(TimeSpan.FromSeconds(90));
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return server;
    }

    /// <summary>Ends it at once, as kill -9 does: nothing of its own runs after.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
