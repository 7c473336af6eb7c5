namespace Zorbex.Server.Hosting;

/// <summary>
/// Where a standalone server reads its settings besides the defaults: appsettings.json (and
/// appsettings.{Environment}.json) in <see cref="ContentRoot"/>, the environment, then the command line.
/// </summary>
public sealed class BackendConfigurationSources
{
    public string ContentRoot { get; init; } = AppContext.BaseDirectory;

    /// <summary>The serving part of the command line: the old flags and "--Section:Key=value" overrides.</summary>
    public IReadOnlyList<string> CommandLine { get; init; } = [];
}
