namespace Zorbex.Services.Http;

/// <summary>A downloaded picture's bytes (PNG or JPEG); the window host turns them into a texture.</summary>
public sealed record HttpTextureResult(bool IsSuccess, int StatusCode, byte[] Bytes, string? Error);
