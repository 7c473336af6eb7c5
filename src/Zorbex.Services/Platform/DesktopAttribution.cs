using System.Globalization;

namespace Zorbex.Services.Platform;

/// <summary>A desktop has no attribution network: events are logged, the id is this installation's device id.</summary>
public sealed class DesktopAttribution : IAttribution
{
    private readonly ServiceContext _context;

    public DesktopAttribution(ServiceContext context, string deviceId)
    {
        _context = context;
        AttributionId = deviceId;
    }

    public string AttributionId { get; }

    public void TrackEvent(string token) => _context.Log($"[ZORBEX] Attribution: event {token}");

    public void TrackRevenue(string token, double amount, string currencyCode) =>
        _context.Log(string.Create(CultureInfo.InvariantCulture, $"[ZORBEX] Attribution: revenue {token} {amount:0.00} {currencyCode}"));
}
