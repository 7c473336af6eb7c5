using System.Text.Json;

namespace Zorbex.Protocol.Backend;

/// <summary>The one JSON shape both sides use: camelCase names, web defaults.</summary>
public static class BackendJson
{
    public static JsonSerializerOptions Options { get; } = new(JsonSerializerDefaults.Web);
}
