using System.Globalization;

namespace Zorbex.Services.RemoteConfig;

/// <summary>One configuration value: its text, read as a number or flag on request, and where it came from.</summary>
public readonly record struct ConfigValue(string StringValue, ConfigValueSource Source)
{
    public long LongValue => long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public double DoubleValue => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public bool BooleanValue => StringValue is "true" or "1" or "y" or "yes" or "on";
}
