using System.Security.Cryptography;
using UsdtSeller.Platform;

namespace TestSupport;

/// <summary>
/// One RSA signing key for the test identity services of a test process, left in a new service's data folder as
/// an earlier run of that service would have left its own: making a 2048-bit key costs about a fifth of a second,
/// and the tests start hundreds of services. Each still has its own accounts, tokens and codes.
/// </summary>
public static class SharedSigningKey
{
    // The name the service keeps its key under; a service that finds none makes its own, so a rename only costs time.
    public const string FileName = "signing-key.pem";

    private static readonly Lazy<string> Pem = new(() =>
    {
        using var rsa = RSA.Create(2048);
        return rsa.ExportPkcs8PrivateKeyPem();
    });

    public static void PlaceIn(string dataDirectory)
    {
        OwnerOnly.CreateFolder(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
        {
            return;
        }

        using var writer = new StreamWriter(OwnerOnly.CreateFile(path), System.Text.Encoding.ASCII);
        writer.Write(Pem.Value);
    }
}
