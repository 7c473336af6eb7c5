namespace Zorbex.Protocol.Backend;

/// <summary>Every refused call answers with one of these: a stable code and a readable message.</summary>
public sealed record ErrorBody(ErrorDetail Error);
