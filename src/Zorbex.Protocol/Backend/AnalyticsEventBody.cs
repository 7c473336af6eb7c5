using System.Text.Json;

namespace Zorbex.Protocol.Backend;

/// <summary>One analytics event; parameter values are JSON numbers or strings.</summary>
public sealed record AnalyticsEventBody(string Name, Dictionary<string, JsonElement> Parameters, long UnixMs);
