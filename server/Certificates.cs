using System.Security.Cryptography.X509Certificates;

namespace Kavel.Server;

/// <summary>Loads the HTTPS certificate: a PEM file (with its key, or the key beside it) or a PKCS#12 file.</summary>
public static class Certificates
{
    public static X509Certificate2 Load(string certFile, string? keyFile, string? pkcs12Password)
    {
        string ext = Path.GetExtension(certFile).ToLowerInvariant();
        if (ext is ".pfx" or ".p12")
            return X509CertificateLoader.LoadPkcs12FromFile(certFile, pkcs12Password);
        var pem = X509Certificate2.CreateFromPemFile(certFile, keyFile);
        // Kestrel on some platforms needs the key in a persisted form; a PKCS#12 round trip gives that.
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }
}
