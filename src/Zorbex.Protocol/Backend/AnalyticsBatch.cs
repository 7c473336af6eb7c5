/*
 * Groups several events in one body, with the user properties given once beside them.
 */
namespace Zorbex.Protocol.Backend;

public sealed record AnalyticsBatch(List<AnalyticsEventBody> Events, Dictionary<string, string> UserProperties);
