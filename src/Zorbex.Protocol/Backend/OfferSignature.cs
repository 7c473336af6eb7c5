using System.Security.Cryptography;
using System.Text;

namespace Zorbex.Protocol.Backend;

/// <summary>
/// The offer document's signature: ECDSA over P-256 with SHA-256, of the document's exact UTF-8 bytes,
/// in the IEEE P1363 form (r then s), base64. The back end holds the private key; the game checks
/// the document with the public key whenever it reads one, fresh or kept, since its cards decide
/// what gold buys.
/// </summary>
public static class OfferSignature
{
    /// <summary>The reply header of "/iapofferg.jsp" that carries the body's signature.</summary>
    public const string Header = "X-Zorbex-Signature";

    /// <summary>GET: the public key that checks offer documents, as base64 of its SubjectPublicKeyInfo.</summary>
    public const string PublicKeyRoute = "/iapofferg.key";

    public static string Sign(ECDsa privateKey, string document) =>
        Convert.ToBase64String(privateKey.SignData(Encoding.UTF8.GetBytes(document), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));

    /// <summary>Whether the signature is the key's over this document; false for anything malformed.</summary>
    public static bool Verify(string publicKey, string document, string signature)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            if (key.KeySize != 256)
            {
                return false;
            }
            return key.VerifyData(Encoding.UTF8.GetBytes(document), Convert.FromBase64String(signature), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (Exception exception) when (exception is FormatException or CryptographicException)
        {
            return false;
        }
    }

    public static string PublicKeyOf(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}
