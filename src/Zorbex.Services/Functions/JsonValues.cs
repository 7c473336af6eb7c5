using System.Text.Json;

namespace Zorbex.Services.Functions;

/// <summary>Turns reply JSON into plain values: maps, lists, texts, 64-bit integers, doubles and flags.</summary>
public static class JsonValues
{
    public static object? ToPlain(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => element.EnumerateObject().ToDictionary(p => p.Name, p => ToPlain(p.Value), StringComparer.Ordinal) as IReadOnlyDictionary<string, object?>,
        JsonValueKind.Array => element.EnumerateArray().Select(ToPlain).ToList() as IReadOnlyList<object?>,
        JsonValueKind.String => element.GetString(),
        // Boxed apart: one conditional of the two would make every whole number a double.
        JsonValueKind.Number => element.TryGetInt64(out var whole) ? (object)whole : element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
