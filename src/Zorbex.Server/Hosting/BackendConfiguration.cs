using System.Globalization;
using Microsoft.Extensions.Configuration.Memory;

namespace Zorbex.Server.Hosting;

/// <summary>
/// The back end's settings: the caller's <see cref="BackendServerOptions"/> give the defaults, then a
/// standalone server reads appsettings.json, the environment and the command line, in that order, each
/// overriding the one before; a server started from code keeps its caller's values over the environment. Each section binds to its options class through <c>IOptions&lt;T&gt;</c>.
/// </summary>
public static class BackendConfiguration
{
    /// <summary>The command line's flags and the keys they write.</summary>
    public static IReadOnlyDictionary<string, string> LegacySwitches { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["--host"] = "Server:Host",
        ["--http-port"] = "Server:HttpPort",
        ["--sntp-port"] = "Server:SntpPort",
        ["--room-port"] = "Server:RoomPort",
        ["--data"] = "Server:DataFolder",
        ["--offer-key"] = "Server:OfferSigningKeyFile",
    };

    /// <summary>The defaults, written as configuration keys, so that every later source may override each one.</summary>
    public static Dictionary<string, string?> Defaults(BackendServerOptions options)
    {
        static string Span(TimeSpan value) => value.ToString("c", CultureInfo.InvariantCulture);
        static string Port(int? port) => port?.ToString(CultureInfo.InvariantCulture) ?? "off";
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase)
        {
            ["Server:Host"] = options.Host,
            ["Server:HttpPort"] = options.HttpPort.ToString(CultureInfo.InvariantCulture),
            ["Server:SntpPort"] = Port(options.SntpPort),
            ["Server:RoomPort"] = Port(options.RoomPort),
            ["Server:DataFolder"] = options.DataFolder,
            ["Server:OfferSigningKeyFile"] = options.OfferSigningKeyFile,
            ["Server:DegradedStart"] = options.DegradedStart ? "true" : "false",
            ["Tokens:Lifetime"] = Span(options.TokenLifetime),
            ["Analytics:BytesPerDay"] = options.AnalyticsBytesPerDay.ToString(CultureInfo.InvariantCulture),
            ["Analytics:BytesPerAddressPerDay"] = options.AnalyticsBytesPerAddressPerDay.ToString(CultureInfo.InvariantCulture),
            ["Requests:MatchReportWait"] = Span(options.MatchReportWait),
            // Quiet by default, since the server also runs inside the game; the server program asks for more.
            ["Logging:LogLevel:Default"] = options.MinimumLogLevel.ToString(),
            // Two lines per request would drown the operator's console and slow every call.
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
            // A failed start (a taken port) reaches the caller as an exception; the host's own report of it
            // would only repeat it as a stack trace.
            ["Logging:LogLevel:Microsoft.Extensions.Hosting.Internal.Host"] = "Critical",
            ["Logging:Console:FormatterOptions:SingleLine"] = "true",
            ["Logging:Console:FormatterOptions:TimestampFormat"] = "yyyy-MM-ddTHH:mm:ss.fffZ ",
            ["Logging:Console:FormatterOptions:UseUtcTimestamp"] = "true",
        };
        if (options.RoomDirectory is { } directory)
        {
            values["RoomDirectory:Secret"] = directory.Secret;
            values["RoomDirectory:HeartbeatInterval"] = Span(directory.HeartbeatInterval);
            values["RoomDirectory:DropAfter"] = Span(directory.DropAfter);
            values["RoomDirectory:Backend"] = directory.Backend;
            values["RoomDirectory:PublicHost"] = directory.PublicHost;
        }
        AddLimit(values, "SignIn", options.SignInLimit);
        AddLimit(values, "Player", options.PlayerLimit);
        return values;
    }

    private static void AddLimit(Dictionary<string, string?> values, string name, ClientRateLimit? limit)
    {
        var setting = RateLimitSetting.Of(limit);
        values[$"RateLimits:{name}:Enabled"] = setting.Enabled ? "true" : "false";
        values[$"RateLimits:{name}:Burst"] = setting.Burst.ToString(CultureInfo.InvariantCulture);
        values[$"RateLimits:{name}:PerPeriod"] = setting.PerPeriod.ToString(CultureInfo.InvariantCulture);
        values[$"RateLimits:{name}:Period"] = setting.Period.ToString("c", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Puts the sources in order on a host's configuration, which already holds the framework's own
    /// (appsettings.json, the environment). A server started from code (the game, the tests) reads no
    /// file and no command line, and its caller's values win over the environment, which still sets what
    /// the caller leaves alone (Payments__TestProvider=false for the game's own back end, say).
    /// </summary>
    internal static void Apply(IConfigurationBuilder configuration, BackendServerOptions options)
    {
        var defaults = new MemoryConfigurationSource { InitialData = Defaults(options) };
        if (options.Configuration is not { } sources)
        {
            var files = configuration.Sources.Where(source => source is Microsoft.Extensions.Configuration.FileConfigurationSource
                or Microsoft.Extensions.Configuration.CommandLine.CommandLineConfigurationSource).ToList();
            files.ForEach(source => configuration.Sources.Remove(source));
            configuration.Sources.Add(defaults);
            return;
        }
        configuration.Sources.Insert(0, defaults);
        configuration.AddCommandLine([.. sources.CommandLine], LegacySwitches.ToDictionary(StringComparer.Ordinal));
    }

    /// <summary>The same sources for an operator command run without a server.</summary>
    public static IConfiguration Build(BackendServerOptions options)
    {
        var builder = new ConfigurationBuilder();
        if (options.Configuration is { } sources)
        {
            var environment = Environment.GetEnvironmentVariable("DOTNET_ENVIRONMENT") ?? Environment.GetEnvironmentVariable("ASPNETCORE_ENVIRONMENT") ?? "Production";
            builder.SetBasePath(sources.ContentRoot)
                .AddJsonFile("appsettings.json", optional: true)
                .AddJsonFile($"appsettings.{environment}.json", optional: true)
                .AddEnvironmentVariables();
        }
        Apply(builder, options);
        return builder.Build();
    }

    /// <summary>Binds every section and checks it; a wrong value stops the start naming its key.</summary>
    /// <exception cref="InvalidOperationException">A setting is out of range or cannot be read.</exception>
    public static BackendSettings Read(IConfiguration configuration)
    {
        T Bind<T>(string section) where T : new()
        {
            try
            {
                return configuration.GetSection(section).Get<T>() ?? new T();
            }
            catch (InvalidOperationException exception)
            {
                throw new InvalidOperationException($"The \"{section}\" settings cannot be read: {exception.InnerException?.Message ?? exception.Message}", exception);
            }
        }
        var settings = new BackendSettings(
            Bind<ServerOptions>(ServerOptions.Section),
            Bind<RateLimitOptions>(RateLimitOptions.Section),
            Bind<TokenOptions>(TokenOptions.Section),
            Bind<AnalyticsOptions>(AnalyticsOptions.Section),
            Bind<RequestOptions>(RequestOptions.Section),
            Bind<RoomLimitOptions>(RoomLimitOptions.Section),
            Bind<RemoteConfigOptions>(RemoteConfigOptions.Section),
            Bind<HealthOptions>(HealthOptions.Section),
            Bind<RoomDirectoryOptions>(RoomDirectoryOptions.Section));
        var problems = settings.Server.Problems()
            .Concat(settings.RateLimits.Problems())
            .Concat(settings.Rooms.Problems())
            .Concat(settings.RoomDirectory.Problems())
            .Concat(settings.Tokens.Lifetime <= TimeSpan.Zero ? ["Tokens:Lifetime must be above zero."] : [])
            .Concat(settings.Analytics.BytesPerDay < 0 || settings.Analytics.BytesPerAddressPerDay < 0 ? ["Analytics quotas cannot be negative."] : [])
            .Concat(settings.Requests.MaxBodyBytes < 1 ? ["Requests:MaxBodyBytes must be at least 1."] : [])
            .ToList();
        return problems.Count > 0 ? throw new InvalidOperationException("Settings refused: " + string.Join(" ", problems)) : settings;
    }

    /// <summary>Registers each section as <c>IOptions&lt;T&gt;</c> for the services that read one.</summary>
    public static IServiceCollection AddBackendOptions(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<ServerOptions>().Bind(configuration.GetSection(ServerOptions.Section));
        services.AddOptions<RateLimitOptions>().Bind(configuration.GetSection(RateLimitOptions.Section));
        services.AddOptions<TokenOptions>().Bind(configuration.GetSection(TokenOptions.Section));
        services.AddOptions<AnalyticsOptions>().Bind(configuration.GetSection(AnalyticsOptions.Section));
        services.AddOptions<RequestOptions>().Bind(configuration.GetSection(RequestOptions.Section));
        services.AddOptions<RoomLimitOptions>().Bind(configuration.GetSection(RoomLimitOptions.Section));
        services.AddOptions<RemoteConfigOptions>().Bind(configuration.GetSection(RemoteConfigOptions.Section));
        services.AddOptions<HealthOptions>().Bind(configuration.GetSection(HealthOptions.Section));
        services.AddOptions<RoomDirectoryOptions>().Bind(configuration.GetSection(RoomDirectoryOptions.Section));
        return services;
    }
}
