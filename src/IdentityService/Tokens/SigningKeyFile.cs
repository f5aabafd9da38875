using System.Security.Cryptography;
using UsdtSeller.Platform;

namespace IdentityService.Tokens;

/// <summary>The service's RSA signing key, kept as PKCS#8 PEM in the data folder and readable by its owner alone.</summary>
internal static class SigningKeyFile
{
    public const string FileName = "signing-key.pem";

    public static RSA LoadOrCreate(string dataDirectory)
    {
        OwnerOnly.CreateFolder(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            using var fresh = RSA.Create(2048);
            WriteOwnerOnly(path, fresh.ExportPkcs8PrivateKeyPem());
        }

        var rsa = RSA.Create();
        rsa.ImportFromPem(File.ReadAllText(path));
        return rsa;
    }

    // Written under a temporary name and moved into place, so a second service starting at the same moment
    // finds either no key or a whole one; whichever move lands first wins and the other key is dropped.
    private static void WriteOwnerOnly(string path, string pem)
    {
        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        using (var writer = new StreamWriter(OwnerOnly.CreateFile(temporary), System.Text.Encoding.ASCII))
        {
            writer.Write(pem);
        }

        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temporary);
        }
    }
}
