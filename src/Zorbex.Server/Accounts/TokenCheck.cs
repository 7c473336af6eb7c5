namespace Zorbex.Server.Accounts;

/// <summary>What a presented token proves: the player it names, or nothing; <see cref="Expired"/> tells a run-out token from an unknown one.</summary>
public readonly record struct TokenCheck(string? PlayerId, bool Expired, long ExpiresUnixMs)
{
    public static TokenCheck Refused { get; } = new(null, false, 0);
}
