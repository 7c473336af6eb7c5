/*
 * Starts a server whose HTTPS endpoint is set up purely through Kestrel command-line settings,
 * then signs in with two clients. A certificate made for the test is written to a
 * password-protected PFX for the server, and its public part becomes the only trusted root of the
 * first client. The second client has the default trust and must fail, which shows that the first
 * succeeded because of its trust settings and not because checking was off.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Zorbex.Server;
using Zorbex.Server.Hosting;
using Zorbex.Services.Backend;

namespace Zorbex.Services.Tests.Backend;

/// <summary>The game's back-end client over TLS, to a server whose HTTPS endpoint comes from its settings.</summary>
[Trait("Category", "Server")]
public sealed class HttpsBackendTests
{
    /// <summary>
    /// Builds a short-lived certificate that includes its private key; the caller must dispose it.
    /// </summary>
    private static X509Certificate2 SelfSigned()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=zorbex-test", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        // This OID marks the certificate for server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        // Starting five minutes back keeps a small clock difference from making the certificate
        // not yet valid.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
    }

    [Fact]
    public async Task The_client_signs_in_over_https_when_it_trusts_the_servers_certificate_and_is_refused_when_not()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-https-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var certificate = SelfSigned();
        var pfx = Path.Combine(folder, "server.pfx");
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        // The PFX export carries the private key, which the server needs for the handshake.
        await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, password));

        await using var server = await BackendServer.StartAsync(new BackendServerOptions
        {
            Configuration = new BackendConfigurationSources
            {
                ContentRoot = folder,
                CommandLine =
                [
                    "--data", Path.Combine(folder, "data"), "--sntp-port", "off", "--room-port", "off",
                    "--Kestrel:Endpoints:Https:Url=https://127.0.0.1:0",
                    "--Kestrel:Endpoints:Https:Certificate:Path=" + pfx,
                    "--Kestrel:Endpoints:Https:Certificate:Password=" + password,
                ],
            },
        });
        // Port 0 lets the system choose, so the clients must take the address from the server; the
        // scheme shows that the HTTPS setting took effect.
        Assert.Equal(Uri.UriSchemeHttps, server.BaseAddress.Scheme);

        using var trusting = new SocketsHttpHandler();
        // CustomRootTrust ignores the system's roots, and RawData holds no private key. Revocation
        // is off because a self-signed certificate names nowhere to ask. The host name is still
        // checked.
        trusting.SslOptions.CertificateChainPolicy = new X509ChainPolicy
        {
            TrustMode = X509ChainTrustMode.CustomRootTrust,
            CustomTrustStore = { X509CertificateLoader.LoadCertificate(certificate.RawData) },
            RevocationMode = X509RevocationMode.NoCheck,
        };
        using var connection = new BackendConnection(server.BaseAddress, Path.Combine(folder, "client"), trusting);
        var signedIn = await connection.SignInAsync();
        Assert.True(signedIn.IsSuccess, signedIn.Error);
        Assert.NotNull(connection.PlayerId);

        // A client that does not trust the certificate gets nowhere, and no token.
        using var stranger = new BackendConnection(server.BaseAddress, Path.Combine(folder, "stranger"));
        Assert.False((await stranger.SignInAsync()).IsSuccess);
        Assert.Null(stranger.Token);
    }
}
