using System.Security.Cryptography;
using SimpleBase;

namespace Backend.Validation;

/// <summary>
/// A TRON address in its usual Base58Check form: 34 characters that decode to 25 bytes, a first byte
/// of 0x41, and a last four bytes that equal the start of SHA-256(SHA-256(the first 21 bytes)).
/// </summary>
internal static class TronAddress
{
    private const int TextLength = 34;
    private const int ByteLength = 25;
    private const int PayloadLength = 21;
    private const byte Prefix = 0x41;

    public static bool IsValid(string? text)
    {
        if (text is null || text.Length != TextLength)
        {
            return false;
        }
        byte[] bytes;
        try
        {
            bytes = Base58.Bitcoin.Decode(text);
        }
        catch (ArgumentException)
        {
            return false;
        }
        if (bytes.Length != ByteLength || bytes[0] != Prefix)
        {
            return false;
        }
        var check = SHA256.HashData(SHA256.HashData(bytes.AsSpan(0, PayloadLength)));
        return check.AsSpan(0, 4).SequenceEqual(bytes.AsSpan(PayloadLength));
    }
}
