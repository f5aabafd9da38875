using System.Security.Cryptography;

namespace App.Wallet;

/// <summary>
/// A TRON address in its usual Base58Check form: 34 characters starting with T, which decode to 25 bytes whose first
/// is 0x41 and whose last four are the start of SHA-256(SHA-256(the first 21)).
/// </summary>
public static class TronAddress
{
    public const string WrongShape = "A TRON address has 34 characters and starts with T.";
    public const string WrongChecksum = "This is not a valid TRON address. Check it for typos.";

    private const string Alphabet = "123456789ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz";
    private const int TextLength = 34;
    private const int ByteLength = 25;
    private const int PayloadLength = 21;
    private const byte Prefix = 0x41;

    public static bool IsValid(string? text) => Problem(text) is null;

    /// <summary>What is wrong with <paramref name="text"/> as a TRON address, in words for the user; null when nothing is.</summary>
    public static string? Problem(string? text)
    {
        if (text is null || text.Length != TextLength || text[0] != 'T')
        {
            return WrongShape;
        }

        if (Decode(text) is not { } bytes || bytes[0] != Prefix)
        {
            return WrongChecksum;
        }

        var check = SHA256.HashData(SHA256.HashData(bytes.AsSpan(0, PayloadLength)));
        return check.AsSpan(0, 4).SequenceEqual(bytes.AsSpan(PayloadLength)) ? null : WrongChecksum;
    }

    // Big-endian base-58 into exactly 25 bytes; a character outside the alphabet or a value too large for them has none.
    private static byte[]? Decode(string text)
    {
        var bytes = new byte[ByteLength];
        foreach (var c in text)
        {
            var carry = Alphabet.IndexOf(c, StringComparison.Ordinal);
            if (carry < 0)
            {
                return null;
            }

            for (var i = ByteLength - 1; i >= 0; i--)
            {
                carry += 58 * bytes[i];
                bytes[i] = (byte)carry;
                carry >>= 8;
            }

            if (carry != 0)
            {
                return null;
            }
        }

        return bytes;
    }
}
