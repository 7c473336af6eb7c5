/*
 * Shared helpers that post to a backend function and read the JSON that comes back, including the
 * code inside an error reply.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests;

internal static class ApiCalls
{
    public static async Task<(int Status, JsonElement Body)> CallAsync(this HttpClient client, string function, object? payload = null)
    {
        using var response = await client.PostAsJsonAsync($"{BackendRoutes.Functions}/{function}", payload ?? new { }, BackendJson.Options);
        return ((int)response.StatusCode, await ReadJsonAsync(response));
    }

    public static async Task<JsonElement> ReadJsonAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        // An empty body gives a default element of kind Undefined, on which GetProperty throws.
        // Clone makes the result independent of the parsed document.
        return text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
    }

    public static string ErrorCode(this JsonElement body) => body.GetProperty("error").GetProperty("code").GetString()!;
}
