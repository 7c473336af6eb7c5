namespace Zorbex.Services.Platform;

/// <summary>Install attribution: events by short token, revenue events, and this device's attribution id.</summary>
public interface IAttribution
{
    void TrackEvent(string token);

    void TrackRevenue(string token, double amount, string currencyCode);

    string AttributionId { get; }
}
