using System.Diagnostics;
using System.Security.Cryptography;
using Npgsql;
using Zorbex.Testing;

namespace Zorbex.Server.Tests.Store;

/// <summary>
/// A throwaway PostgreSQL server for the test run: its own cluster in a temporary folder, on a free
/// loopback port, with a random password, stopped and removed when the test process ends. Each
/// caller gets a database of its own (kept until the end: dropping one waits for a checkpoint). Run as root, the server runs as the "postgres" user, since
/// PostgreSQL refuses to run as root.
/// </summary>
public sealed class PostgresCluster
{
    private const string Role = "zorbex";
    private const string FolderPrefix = "zorbex-pg-";
    private static readonly Lazy<PostgresCluster> SharedCluster = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly string _bin;
    private readonly string _folder;
    private readonly string? _runAs;
    private readonly string _password;

    private PostgresCluster(string bin, string folder, string? runAs, string password, int port)
    {
        _bin = bin;
        _folder = folder;
        _runAs = runAs;
        _password = password;
        Port = port;
    }

    public static PostgresCluster Shared => SharedCluster.Value;

    public int Port { get; }

    /// <summary>True when this machine has PostgreSQL's server programs (CI installs them).</summary>
    public static bool IsInstalled => FindBin() is not null;

    /// <summary>A new, empty database on the shared cluster; its connection string.</summary>
    public string CreateDatabase()
    {
        var name = "zt_" + Guid.NewGuid().ToString("N");
        using (var admin = new NpgsqlConnection(ConnectionString("postgres")))
        {
            admin.Open();
            using var create = admin.CreateCommand();
            create.CommandText = $"CREATE DATABASE {name};"; // a name made here, never outside input
            create.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    public string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Database = database,
        Username = Role,
        Password = _password,
        // Tests run many back ends at once; each keeps its pool small.
        MaxPoolSize = 10,
    }.ToString();

    private static string? FindBin()
    {
        var root = "/usr/lib/postgresql";
        if (!Directory.Exists(root))
        {
            return null;
        }
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")))
            .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out var v) ? v : 0)
            .FirstOrDefault();
    }

    private static PostgresCluster Start()
    {
        var bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL's server programs are not installed (apt-get install postgresql); the store's tests start their own server with them.");
        var runAs = Environment.UserName == "root" ? "postgres" : null;
        RemoveStopped();
        var folder = Path.Combine(Path.GetTempPath(), FolderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var passwordFile = Path.Combine(folder, "password");
        File.WriteAllText(passwordFile, password);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(passwordFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        if (runAs is not null)
        {
            Run("chown", null, "-R", runAs, folder);
        }
        var data = Path.Combine(folder, "data");
        Run(Path.Combine(bin, "initdb"), runAs, "-D", data, "-U", Role, "--pwfile", passwordFile, "-A", "scram-sha-256", "-E", "UTF8", "--no-sync");
        File.Delete(passwordFile);

        for (var attempt = 0; ; attempt++)
        {
            var port = LoopbackPorts.Free();
            var cluster = new PostgresCluster(bin, folder, runAs, password, port);
            try
            {
                // Durability is not what these tests look at; without fsync the cluster keeps up with them.
                Run(Path.Combine(bin, "pg_ctl"), runAs, "-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o",
                    $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=1000 -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_wal_size=128MB -c wal_level=minimal -c max_wal_senders=0",
                    "start");
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                continue; // the port was taken in between
            }
            cluster.WatchTestProcess();
            AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop();
            return cluster;
        }
    }

    /// <summary>Folders of earlier runs whose server is no longer running (a run killed before its end).</summary>
    private static void RemoveStopped()
    {
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            if (!File.Exists(Path.Combine(folder, "data", "postmaster.pid")))
            {
                TryDelete(folder);
            }
        }
    }

    private static void TryDelete(string folder)
    {
        // The server's last processes may still be closing their files for a moment after it stopped.
        for (var attempt = 0; attempt < 50 && Directory.Exists(folder); attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>
    /// A small watcher outside the test process stops the server and removes its folder once the test
    /// process is gone, however it ended (the test host may be ended before a delete of this size is done).
    /// </summary>
    private void WatchTestProcess()
    {
        var stop = $"'{Path.Combine(_bin, "pg_ctl")}' -D '{Path.Combine(_folder, "data")}' -m immediate -w stop";
        if (_runAs is not null)
        {
            stop = $"runuser -u {_runAs} -- {stop}";
        }
        var script = $"exec >/dev/null 2>&1 </dev/null; while kill -0 {Environment.ProcessId}; do sleep 1; done; {stop}; rm -rf '{_folder}'";
        var start = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "sh", "-c", script })
        {
            start.ArgumentList.Add(arg);
        }
        using var watcher = Process.Start(start);
    }

    private void Stop()
    {
        try
        {
            Run(Path.Combine(_bin, "pg_ctl"), _runAs, "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop");
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static void Run(string program, string? runAs, params string[] args)
    {
        var start = new ProcessStartInfo(runAs is null ? program : "runuser")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (runAs is not null)
        {
            start.ArgumentList.Add("-u");
            start.ArgumentList.Add(runAs);
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(program);
        }
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {error.Result}{output.Result}");
        }
    }
}
