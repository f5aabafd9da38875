using System.Security.Cryptography;
using SimpleBase;

namespace Backend.Tests.Infrastructure;

/// <summary>Makes well-formed TRON addresses, and addresses broken in one way.</summary>
public static class TronAddresses
{
    public static string New() => Encode(RandomNumberGenerator.GetBytes(20));

    public static string Encode(byte[] body, byte prefix = 0x41)
    {
        var payload = new byte[21];
        payload[0] = prefix;
        body.CopyTo(payload, 1);
        var check = SHA256.HashData(SHA256.HashData(payload));
        return Base58.Bitcoin.Encode([.. payload, .. check.AsSpan(0, 4)]);
    }

    /// <summary>A valid address with one character changed, so its checksum no longer matches.</summary>
    public static string WithBadChecksum()
    {
        var address = New();
        var last = address[^1] == 'A' ? 'B' : 'A';
        return address[..^1] + last;
    }
}
