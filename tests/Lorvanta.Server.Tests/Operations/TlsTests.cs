/*
 * Tests the server's HTTPS set-up from two sides. One test writes a self-signed certificate and
 * its key as PEM files, starts a whole server on a loopback port with Kestrel settings that name
 * them, and calls it over HTTPS. The other starts no server: it gives key files a Unix mode and
 * asks TlsKeyCheck.OpenKeys which of them it reports. Both keep their files in a TempFolder of
 * their own.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.Configuration;

namespace Lorvanta.Server.Tests.Operations;

public sealed class TlsTests
{
    [Fact]
    public async Task KestrelServesHttpsWithTheCertificateAndKeyFilesTheSettingsName()
    {
        using var folder = new TempFolder();
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        await File.WriteAllTextAsync(folder.File("server.crt"), certificate.ExportCertificatePem());
        await File.WriteAllTextAsync(folder.File("server.key"), key.ExportPkcs8PrivateKeyPem());

        var address = $"https://127.0.0.1:{FreePort.Next()}";
        var app = ServerApp.Build(["--Kestrel:Endpoints:Https:Url=" + address, "--Kestrel:Endpoints:Https:Certificate:Path=" + folder.File("server.crt"),
            "--Kestrel:Endpoints:Https:Certificate:KeyPath=" + folder.File("server.key"), "--Leaderboard:DataFolder=" + folder.Path, "--Logging:LogLevel:Default=Warning"]);
        await app.StartAsync();
        try
        {
            X509Certificate2? presented = null;
            using var client = new HttpClient(new SocketsHttpHandler
            {
                UseProxy = false,
                SslOptions = new SslClientAuthenticationOptions
                {
                    // Trust exactly the certificate made here, and note what the server showed.
                    RemoteCertificateValidationCallback = (_, shown, _, _) =>
                    {
                        // A separate copy, so that the thumbprint can be read after the request
                        // and the copy disposed without touching the handler's own certificate.
                        presented = shown is null ? null : new X509Certificate2(shown);
                        // This answer replaces the usual chain and name checks, which a
                        // self-signed certificate would fail. With no certificate shown, null
                        // differs from the thumbprint and the connection is refused.
                        return presented?.Thumbprint == certificate.Thumbprint;
                    },
                },
            });
            Assert.Equal("""{"status":"ok"}""", await client.GetStringAsync(address + "/health"));
            Assert.Equal(certificate.Thumbprint, presented?.Thumbprint);
            presented?.Dispose();
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>
    /// The modes in octal are 600 (owner only), 640 (the group may read) and 644 (everyone may
    /// read); a read bit for the group alone is enough to be named.
    /// </summary>
    [Theory]
    [InlineData(0b110_000_000, false)]
    [InlineData(0b110_100_000, true)]
    [InlineData(0b110_100_100, true)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AKeyOthersCanReadIsNamedAtStart(int mode, bool named)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("server.key"), "a key");
        File.WriteAllText(folder.File("server.pfx"), "a certificate with its key");
        // Set after writing, because the mode of a new file depends on the umask of the process
        // running the tests.
        File.SetUnixFileMode(folder.File("server.key"), (UnixFileMode)mode);
        File.SetUnixFileMode(folder.File("server.pfx"), (UnixFileMode)mode);
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Kestrel:Endpoints:Https:Certificate:Path"] = folder.File("server.crt"),
            ["Kestrel:Endpoints:Https:Certificate:KeyPath"] = folder.File("server.key"),
            ["Kestrel:Certificates:Default:Path"] = folder.File("server.pfx"),
        }).Build();

        var open = Lorvanta.Server.Operations.TlsKeyCheck.OpenKeys(configuration).Select(key => key.File).ToArray();

        // The order counts: the endpoint's key comes before the default certificate. The .pfx has
        // no KeyPath beside it and is itself reported, while server.crt, which has one, is not.
        Assert.Equal(named ? [folder.File("server.key"), folder.File("server.pfx")] : [], open);
    }
}
