using System.Text.Json;

namespace Zorbex.Server.Offers;

/// <summary>
/// The operator's offer catalogue: the document every qualifying player is offered, a JSON object
/// with "ocid" and "offerCards". It starts as the catalogue shipped with the server and is read again
/// whenever the file changes; a broken edit keeps the last good catalogue in force and is logged.
/// </summary>
public sealed class OfferCatalogue
{
    public const string FileName = "catalogue.json";

    /// <summary>The shipped starting catalogue, beside the server's assembly.</summary>
    public const string ShippedFile = "Offers/offer-catalogue.json";

    private readonly ILogger _log;
    private readonly Lock _gate = new();
    private DateTime _readStamp = DateTime.MinValue;
    private long _readLength = -1;
    private string _text = "{}";

    public OfferCatalogue(string offersFolder, ILogger<OfferCatalogue> log)
    {
        FilePath = Path.Combine(offersFolder, FileName);
        _log = log;
        if (!File.Exists(FilePath))
        {
            var shipped = Path.Combine(AppContext.BaseDirectory, ShippedFile);
            File.WriteAllText(FilePath, File.Exists(shipped) ? File.ReadAllText(shipped) : "{}\n");
        }
    }

    public string FilePath { get; }

    /// <summary>The catalogue's text exactly as it is signed and served.</summary>
    public string Current()
    {
        lock (_gate)
        {
            var info = new FileInfo(FilePath);
            var stamp = info.Exists ? info.LastWriteTimeUtc : DateTime.MinValue;
            var length = info.Exists ? info.Length : -1;
            if (stamp == _readStamp && length == _readLength)
            {
                return _text;
            }
            _readStamp = stamp;
            _readLength = length;
            try
            {
                var text = File.ReadAllText(FilePath);
                using var parsed = JsonDocument.Parse(text);
                if (parsed.RootElement.ValueKind != JsonValueKind.Object
                    || (parsed.RootElement.TryGetProperty("offerCards", out var cards) && cards.ValueKind != JsonValueKind.Array))
                {
                    throw new JsonException("the catalogue is not an object with an \"offerCards\" array");
                }
                _text = text;
            }
            catch (Exception exception) when (exception is IOException or JsonException or UnauthorizedAccessException)
            {
                _log.LogError("Offer catalogue {Path} not taken ({Message}); the last good one stays in force.", FilePath, exception.Message);
            }
            return _text;
        }
    }
}
