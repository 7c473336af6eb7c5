using System.Security.Cryptography;
using System.Text;

namespace Zorbex.Server.Payments;

/// <summary>The payments settings as this run uses them: the notice secret's bytes and whether the test provider takes payments.</summary>
public sealed class PaymentSettings
{
    private PaymentSettings(byte[] secret, bool testProvider)
    {
        Secret = secret;
        TestProvider = testProvider;
    }

    /// <summary>Never logged and never written: the store holds no copy of it.</summary>
    public byte[] Secret { get; }

    public bool TestProvider { get; }

    /// <summary>What the starter set wins over the configuration's "Payments" section; unset, the test provider is on and the secret is made now.</summary>
    public static PaymentSettings Resolve(PaymentOptions? given, IConfiguration configuration)
    {
        var section = configuration.GetSection("Payments");
        var secret = given?.NoticeSecret ?? section["NoticeSecret"];
        var testProvider = given?.TestProvider ?? (bool.TryParse(section["TestProvider"], out var on) ? on : true);
        if (section["TestProvider"] is { Length: > 0 } text && given?.TestProvider is null && !bool.TryParse(text, out _))
            throw new ArgumentException($"Payments:TestProvider is true or false, not \"{text}\".");
        if (secret is { Length: > 0 and < 16 })
            throw new ArgumentException("Payments:NoticeSecret is too short: give at least 16 characters (better, 32 random bytes in hex).");
        return new PaymentSettings(secret is { Length: > 0 } ? Encoding.UTF8.GetBytes(secret) : RandomNumberGenerator.GetBytes(32), testProvider);
    }
}
