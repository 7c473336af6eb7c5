using System.Globalization;
using System.Text.Json;

namespace Zorbex.Server.RemoteConfig;

/// <summary>
/// The shape a remote value must have for the game to read it: checked on the server when the
/// operator's file changes, and written out as the operators' reference. A format accepts no more
/// than the game's own reader takes (its tests hold the two together).
/// </summary>
public abstract class RemoteValueFormat
{
    /// <summary>What the format takes, in the operators' words.</summary>
    public abstract string Describe();

    /// <summary>A format made of others, whose description is put in brackets inside another's.</summary>
    protected virtual bool IsComposite => false;

    private static string Inner(RemoteValueFormat format) => format.IsComposite ? $"({format.Describe()})" : format.Describe();

    /// <summary>Null when <paramref name="value"/> fits, else why not.</summary>
    public abstract string? Check(string value);

    public static RemoteValueFormat Text { get; } = new TextFormat();

    /// <summary>"y" for on, "n" for off. The game reads anything but "y" as off; a typo ("yes") is refused here instead.</summary>
    public static RemoteValueFormat Flag { get; } = new FlagFormat();

    public static RemoteValueFormat WebAddress { get; } = new WebAddressFormat();

    public static RemoteValueFormat Json { get; } = new JsonFormat();

    public static RemoteValueFormat Whole(int min = int.MinValue, int max = int.MaxValue) => new WholeFormat(min, max);

    /// <summary>A decimal number with "." for the point; <paramref name="positive"/> takes only more than 0.</summary>
    public static RemoteValueFormat Number(bool positive = false) => new NumberFormat(positive);

    /// <summary><paramref name="item"/>s separated by <paramref name="separator"/>, from <paramref name="min"/> to <paramref name="max"/> of them.</summary>
    public static RemoteValueFormat List(char separator, RemoteValueFormat item, int min = 1, int max = int.MaxValue) => new ListFormat(separator, item, min, max);

    /// <summary>Fields separated by <paramref name="separator"/>, one format each; the last <paramref name="optional"/> may be left out.</summary>
    public static RemoteValueFormat Fields(char separator, int optional, params RemoteValueFormat[] fields) => new FieldsFormat(separator, fields, optional);

    public static RemoteValueFormat Fields(char separator, params RemoteValueFormat[] fields) => new FieldsFormat(separator, fields, 0);

    /// <summary>One of the given formats.</summary>
    public static RemoteValueFormat Either(params RemoteValueFormat[] formats) => new EitherFormat(formats);

    /// <summary>
    /// Records NAME{value separator}VALUE separated by <paramref name="separator"/>; the named ones take
    /// their format, others are passed over (the game skips names it does not know).
    /// </summary>
    public static RemoteValueFormat Named(char separator, char valueSeparator, IReadOnlyList<(string Name, RemoteValueFormat Format)> names) =>
        new NamedFormat(separator, valueSeparator, names);

    private sealed class TextFormat : RemoteValueFormat
    {
        public override string Describe() => "text";

        public override string? Check(string value) => null;
    }

    private sealed class FlagFormat : RemoteValueFormat
    {
        public override string Describe() => "y or n";

        public override string? Check(string value) => value is "y" or "n" ? null : $"\"{value}\" is not y or n";
    }

    private sealed class WebAddressFormat : RemoteValueFormat
    {
        public override string Describe() => "an http:// or https:// address";

        public override string? Check(string value) =>
            Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
                ? null
                : $"\"{Short(value)}\" is not an http or https address";
    }

    private sealed class JsonFormat : RemoteValueFormat
    {
        public override string Describe() => "a JSON object (empty: none)";

        public override string? Check(string value)
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                return null;
            }
            try
            {
                using var document = JsonDocument.Parse(value);
                return document.RootElement.ValueKind == JsonValueKind.Object ? null : "the value is JSON but not an object";
            }
            catch (JsonException exception)
            {
                return "the value is not JSON: " + exception.Message;
            }
        }
    }

    private sealed class WholeFormat(int min, int max) : RemoteValueFormat
    {
        public override string Describe() => (min, max) switch
        {
            (int.MinValue, int.MaxValue) => "whole number",
            (_, int.MaxValue) => string.Create(CultureInfo.InvariantCulture, $"whole number, at least {min}"),
            _ => string.Create(CultureInfo.InvariantCulture, $"whole number from {min} to {max}"),
        };

        // The game's own reading: an optional sign, no thousands separators, spaces around allowed.
        public override string? Check(string value) =>
            !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? $"\"{Short(value)}\" is not a whole number"
            : n < min || n > max ? $"{n} is outside {min} to {max}"
            : null;
    }

    private sealed class NumberFormat(bool positive) : RemoteValueFormat
    {
        public override string Describe() => positive ? "number more than 0" : "number";

        public override string? Check(string value) =>
            !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) ? $"\"{Short(value)}\" is not a number"
            : positive && n <= 0f ? $"{value} is not more than 0"
            : null;
    }

    private sealed class ListFormat(char separator, RemoteValueFormat item, int min, int max) : RemoteValueFormat
    {
        protected override bool IsComposite => true;

        public override string Describe()
        {
            var count = (min, max) switch
            {
                (1, int.MaxValue) => "",
                (_, int.MaxValue) => string.Create(CultureInfo.InvariantCulture, $" (at least {min})"),
                _ when min == max => string.Create(CultureInfo.InvariantCulture, $" (exactly {min})"),
                _ => string.Create(CultureInfo.InvariantCulture, $" ({min} to {max})"),
            };
            return $"list separated by \"{separator}\"{count} of: {Inner(item)}";
        }

        public override string? Check(string value)
        {
            var items = value.Split(separator);
            if (items.Length < min || items.Length > max)
            {
                return string.Create(CultureInfo.InvariantCulture, $"{items.Length} items separated by \"{separator}\" where {min} to {max} are taken");
            }
            for (var k = 0; k < items.Length; k++)
            {
                if (item.Check(items[k]) is { } problem)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"item {k + 1}: {problem}");
                }
            }
            return null;
        }
    }

    private sealed class FieldsFormat(char separator, RemoteValueFormat[] fields, int optional) : RemoteValueFormat
    {
        protected override bool IsComposite => true;

        public override string Describe()
        {
            var parts = fields.Select((f, k) => k >= fields.Length - optional ? $"[optional: {f.Describe()}]" : Inner(f));
            return $"{fields.Length} fields separated by \"{separator}\": " + string.Join("; ", parts);
        }

        public override string? Check(string value)
        {
            var parts = value.Split(separator);
            if (parts.Length < fields.Length - optional || parts.Length > fields.Length)
            {
                var count = optional == 0
                    ? fields.Length.ToString(CultureInfo.InvariantCulture)
                    : string.Create(CultureInfo.InvariantCulture, $"{fields.Length - optional} to {fields.Length}");
                return string.Create(CultureInfo.InvariantCulture, $"{parts.Length} fields separated by \"{separator}\" where {count} are taken");
            }
            for (var k = 0; k < parts.Length; k++)
            {
                if (fields[k].Check(parts[k]) is { } problem)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"field {k + 1}: {problem}");
                }
            }
            return null;
        }
    }

    private sealed class EitherFormat(RemoteValueFormat[] formats) : RemoteValueFormat
    {
        protected override bool IsComposite => true;

        public override string Describe() => string.Join(" or ", formats.Select(Inner));

        public override string? Check(string value) =>
            formats.Any(f => f.Check(value) is null) ? null : $"\"{Short(value)}\" is none of: {Describe()}";
    }

    private sealed class NamedFormat(char separator, char valueSeparator, IReadOnlyList<(string Name, RemoteValueFormat Format)> names) : RemoteValueFormat
    {
        protected override bool IsComposite => true;

        public override string Describe() =>
            $"records NAME{valueSeparator}VALUE separated by \"{separator}\": " + string.Join("; ", names.Select(n => $"{n.Name} {Inner(n.Format)}"))
            + "; other names are passed over";

        public override string? Check(string value)
        {
            foreach (var record in value.Split(separator))
            {
                var parts = record.Split(valueSeparator);
                var known = names.FirstOrDefault(n => n.Name == parts[0]);
                if (known.Format is null)
                {
                    continue;
                }
                if (parts.Length < 2)
                {
                    return $"{known.Name} has no value";
                }
                // The game reads the second piece, spaces trimmed.
                if (known.Format.Check(parts[1].Trim()) is { } problem)
                {
                    return $"{known.Name}: {problem}";
                }
            }
            return null;
        }
    }

    private static string Short(string value) => value.Length <= 40 ? value : value[..40] + "…";
}
