namespace Zorbex.Server.Hosting;

/// <summary>The "RemoteConfig" section: where the operator's remote configuration file is.</summary>
public sealed class RemoteConfigOptions
{
    public const string Section = "RemoteConfig";

    /// <summary>The file's path; empty keeps it in the data folder as remote-config.json.</summary>
    public string? Path { get; set; }
}
