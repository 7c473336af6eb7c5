namespace Zorbex.Protocol.Backend;

/// <summary>Paths of the back end's HTTP interface, shared by the server and its clients.</summary>
public static class BackendRoutes
{
    public const string Health = "/health";
    /// <summary>Does nothing; a baseline for load tests.</summary>
    public const string Ping = "/ping";
    public const string SignIn = "/auth/signin";
    public const string Functions = "/functions";
    public const string RemoteConfig = "/config";
    public const string SavedGames = "/saves";
    public const string PushRegister = "/push/register";
    public const string PushPoll = "/push/poll";
    public const string AnalyticsEvents = "/analytics/events";
    public const string CrashReports = "/analytics/crashes";
    /// <summary>The caller's unlocked achievements (GET); POST {id} below it unlocks one.</summary>
    public const string Achievements = "/achievements";
    public const string OfferDocument = "/iapofferg.jsp";
    public const string EventDocument = "/event.jsp";
    public const string ClanSuggestionDocument = "/cs.jsp";

    /// <summary>The header that carries the caller's secret token.</summary>
    public const string AuthorizationScheme = "Bearer";
}
