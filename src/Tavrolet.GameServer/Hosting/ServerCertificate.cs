using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Hosting;

/// <summary>The TLS certificate: the configured PEM or PFX file, or a self-signed one kept in the data folder.</summary>
public static class ServerCertificate
{
    public const string SelfSignedFileName = "tls-localhost.pfx";

    /// <param name="created">True when the self-signed certificate was made just now.</param>
    public static X509Certificate2 Load(TlsSettings tls, string dataDir, out bool created)
    {
        created = false;
        if (!string.IsNullOrWhiteSpace(tls.CertificatePath)) return LoadConfigured(tls);

        var path = Path.Combine(dataDir, SelfSignedFileName);
        if (File.Exists(path)) return X509CertificateLoader.LoadPkcs12FromFile(path, password: null);

        using var fresh = CreateSelfSigned();
        var pfx = fresh.Export(X509ContentType.Pfx);
        // Another server starting on this folder at the same moment may have put its own there first:
        // then that one is used, so the file and every server on the folder agree.
        if (!TryWriteNewPrivateFile(path, pfx)) return X509CertificateLoader.LoadPkcs12FromFile(path, password: null);
        created = true;
        return X509CertificateLoader.LoadPkcs12(pfx, password: null);
    }

    /// <summary>"AB:CD:..." of the certificate's SHA-256 digest, for pinning.</summary>
    public static string Sha256Fingerprint(X509Certificate2 certificate) =>
        string.Join(':', Convert.ToHexString(SHA256.HashData(certificate.RawData)).Chunk(2).Select(pair => new string(pair)));

    static X509Certificate2 LoadConfigured(TlsSettings tls)
    {
        var path = tls.CertificatePath!;
        var extension = Path.GetExtension(path).ToLowerInvariant();
        // The extension was lowercased above, so ".PFX" matches too. Anything else is read as PEM.
        if (extension is ".pfx" or ".p12") return X509CertificateLoader.LoadPkcs12FromFile(path, tls.CertificatePassword);

        // Without a key path, the one PEM file must hold both the certificate and its private key.
        var pem = string.IsNullOrWhiteSpace(tls.KeyPath)
            ? X509Certificate2.CreateFromPemFile(path)
            : X509Certificate2.CreateFromPemFile(path, tls.KeyPath);
        // A key that only lives in memory cannot be used by TLS on every platform; a PKCS#12 round trip fixes that.
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pfx), password: null);
    }

    static X509Certificate2 CreateSelfSigned()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        // Starting a day back keeps the certificate valid for a client whose clock is up to a day
        // slow.
        return request.CreateSelfSigned(now.AddDays(-1), now.AddYears(5));
    }

    /// <summary>
    /// Writes the whole file under a name of its own, then moves it into place unless a file is already
    /// there: nobody ever reads a half-written certificate. False when one was there first.
    /// </summary>
    static bool TryWriteNewPrivateFile(string path, byte[] content)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var temporary = $"{path}.{Guid.NewGuid():N}.new";
        try
        {
            using (var file = new FileStream(temporary, options))
            {
                file.Write(content);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
        finally
        {
            // Gone once moved; one a virus scanner still holds stays behind, private to the user like the one in place.
            try { File.Delete(temporary); }
            catch (Exception left) when (left is IOException or UnauthorizedAccessException) { }
        }
    }
}
