/*
 * Collects the server's log lines in memory: AddTo registers this provider before the server
 * starts, each category's Logger writes to the one shared queue, from any thread, and a test reads
 * the lines back.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zorbex.Server.Tests;

/// <summary>Keeps what the server logs, to check that nothing secret or bulky goes there.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyList<string> Lines => [.. _lines];

    public string All => string.Join("\n", _lines);

    public void AddTo(BackendServerOptions options)
    {
        options.MinimumLogLevel = LogLevel.Information;
        // Taken before the property is replaced, so services set up earlier still run. Reading the
        // property inside the lambda would make it call itself without end.
        var before = options.ConfigureServices;
        options.ConfigureServices = services =>
        {
            before?.Invoke(services);
            services.AddSingleton<ILoggerProvider>(this);
        };
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Leaves the queue alone, so the lines can still be read afterwards.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture capture, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            capture._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : "\n" + exception)}");
    }
}
