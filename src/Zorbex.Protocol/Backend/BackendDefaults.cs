namespace Zorbex.Protocol.Backend;

/// <summary>Where a back end listens when nobody says otherwise.</summary>
public static class BackendDefaults
{
    public const string Host = "127.0.0.1";
    public const int HttpPort = 27480;
    public const int SntpPort = 27423;
}
