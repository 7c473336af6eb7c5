using System.Text.Json.Nodes;

namespace Zorbex.Server.Functions;

/// <summary>A function's answer: a map, a list or a text on success; a code and message on failure.</summary>
public sealed class FunctionResult
{
    private FunctionResult(JsonNode? data, string? errorCode, string? errorMessage)
    {
        Data = data;
        ErrorCode = errorCode;
        ErrorMessage = errorMessage;
    }

    public JsonNode? Data { get; }

    public string? ErrorCode { get; }

    public string? ErrorMessage { get; }

    public bool IsSuccess => ErrorCode is null;

    public static FunctionResult Map(JsonObject map) => new(map, null, null);

    public static FunctionResult List(JsonArray list) => new(list, null, null);

    public static FunctionResult Text(string text) => new(JsonValue.Create(text), null, null);

    public static FunctionResult Fail(string code, string message) => new(null, code, message);
}
