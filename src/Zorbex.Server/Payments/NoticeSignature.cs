using System.Security.Cryptography;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Payments;

/// <summary>A notice's signature: HMAC-SHA256 of the raw body under the secret shared by provider and back end.</summary>
public static class NoticeSignature
{
    public static string Sign(ReadOnlySpan<byte> secret, ReadOnlySpan<byte> body) =>
        PaymentRoutes.SignaturePrefix + Convert.ToHexStringLower(HMACSHA256.HashData(secret, body));

    /// <summary>Whether the header is the body's signature; compared in constant time, so timing tells a forger nothing.</summary>
    public static bool Verify(ReadOnlySpan<byte> secret, ReadOnlySpan<byte> body, string header)
    {
        if (!header.StartsWith(PaymentRoutes.SignaturePrefix, StringComparison.Ordinal)) return false;
        var hex = header.AsSpan(PaymentRoutes.SignaturePrefix.Length).Trim();
        if (hex.Length != HMACSHA256.HashSizeInBytes * 2) return false;
        Span<byte> given = stackalloc byte[HMACSHA256.HashSizeInBytes];
        if (Convert.FromHexString(hex, given, out _, out var written) != System.Buffers.OperationStatus.Done || written != given.Length) return false;
        Span<byte> expected = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(secret, body, expected);
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }
}
