/*
 * Pairs a code that programs can compare with text for people; ErrorBody wraps it.
 */
namespace Zorbex.Protocol.Backend;

public sealed record ErrorDetail(string Code, string Message);
