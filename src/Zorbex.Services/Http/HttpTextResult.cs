namespace Zorbex.Services.Http;

/// <summary>A GET's outcome; on failure <see cref="Error"/> says why and <see cref="Text"/> is empty.</summary>
public sealed record HttpTextResult(bool IsSuccess, int StatusCode, string Text, string? Error);
