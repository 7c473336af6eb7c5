namespace Zorbex.Server.Chat;

/// <summary>The answer to every chat call: <see cref="Ok"/>, or a refusal's <see cref="Code"/> and the reason in words.</summary>
public sealed record ChatResult(bool Ok, string? Code, string? Reason)
{
    public static ChatResult Done { get; } = new(true, null, null);

    public static ChatResult Refused(string code, string reason) => new(false, code, reason);
}
