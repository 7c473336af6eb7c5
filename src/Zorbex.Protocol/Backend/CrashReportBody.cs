namespace Zorbex.Protocol.Backend;

/// <summary>A crash or logged exception with the custom keys set before it.</summary>
public sealed record CrashReportBody(string UserId, string Message, string StackTrace, Dictionary<string, string> Keys, long UnixMs);
