namespace Zorbex.Server.Hosting;

/// <summary>The "Tokens" section: how long a sign-in token is good for before the device renews it.</summary>
public sealed class TokenOptions
{
    public const string Section = "Tokens";

    public TimeSpan Lifetime { get; set; } = Accounts.TokenService.DefaultLifetime;
}
