namespace Zorbex.Protocol.Backend;

/// <summary>What a running back end says about itself; the SNTP port lets clients find its clock.</summary>
public sealed record HealthReply(string Service, int SchemaVersion, int SntpPort);
