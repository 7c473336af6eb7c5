namespace Zorbex.Services.RemoteConfig;

public enum ConfigValueSource
{
    /// <summary>Neither the server nor the defaults have the key.</summary>
    Static,
    Default,
    Remote,
}
