namespace Zorbex.Services.Purchases;

/// <summary>A payments call's answer: its value, or why there is none (the back end's code and message).</summary>
public sealed record PaymentReply<T>(T? Value, string? ErrorCode, string? ErrorMessage)
{
    public bool IsSuccess => ErrorCode is null;

#pragma warning disable CA1000 // The factories name the outcome where the reply is made; the type is always spelled out there.
    public static PaymentReply<T> Ok(T value) => new(value, null, null);

    public static PaymentReply<T> Fail(string? code, string? message) => new(default, code ?? "internal", message ?? "");
#pragma warning restore CA1000
}
