using System.Security.Cryptography;

namespace Zorbex.Server.Offers;

/// <summary>
/// The private key that signs offer documents (ECDSA P-256). It comes from the operator's PEM file when
/// one is configured; otherwise it is made on the first start and kept in the data folder, readable
/// only by the server's user, so that documents the game already keeps stay valid across restarts.
/// </summary>
public sealed class OfferSigningKey : IDisposable
{
    public const string FileName = "offer-signing-key.pem";

    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;

    private OfferSigningKey(ECDsa key)
    {
        Key = key;
        PublicKey = Protocol.Backend.OfferSignature.PublicKeyOf(key);
    }

    public ECDsa Key { get; }

    /// <summary>Base64 of the SubjectPublicKeyInfo, as the key route serves it.</summary>
    public string PublicKey { get; }

    /// <summary>The configured key file, or the data folder's own key (made when missing).</summary>
    public static OfferSigningKey Load(string? configuredFile, string offersFolder)
    {
        if (!string.IsNullOrEmpty(configuredFile))
        {
            return new OfferSigningKey(Import(File.ReadAllText(configuredFile), configuredFile));
        }
        var path = Path.Combine(offersFolder, FileName);
        if (File.Exists(path))
        {
            return new OfferSigningKey(Import(File.ReadAllText(path), path));
        }
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var temporary = path + ".new";
        // Owner-only from its creation: the key is never readable by others, not even for a moment.
        using (var stream = OperatingSystem.IsWindows()
            ? new FileStream(temporary, FileMode.Create, FileAccess.Write)
            : new FileStream(temporary, new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, UnixCreateMode = OwnerFile }))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        }
        File.Move(temporary, path, overwrite: true);
        return new OfferSigningKey(key);
    }

    /// <summary>The folder of the server's offer files, owner-only since it holds the signing key.</summary>
    public static string PrepareFolder(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, "offers");
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, OwnerFolder);
        }
        return folder;
    }

    private static ECDsa Import(string pem, string path)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
        }
        catch (ArgumentException exception)
        {
            key.Dispose();
            throw new InvalidOperationException($"The offer signing key {path} is not a PEM private key ({exception.Message}).", exception);
        }
        if (key.KeySize != 256)
        {
            key.Dispose();
            throw new InvalidOperationException($"The offer signing key {path} is not a P-256 key.");
        }
        return key;
    }

    public void Dispose() => Key.Dispose();
}
