using System.Globalization;

namespace Engine.UI;

/// <summary>An sRGB colour with opacity, 8 bits a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var digits = hex.TrimStart('#');
        if (digits.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not a #RRGGBB or #RRGGBBAA colour.");
        }

        byte Channel(int i) => byte.Parse(digits.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(Channel(0), Channel(1), Channel(2), digits.Length == 8 ? Channel(3) : (byte)255);
    }

    public float Opacity => A / 255f;

    /// <summary>The same colour with its opacity set to <paramref name="opacity"/> (0 to 1).</summary>
    public Color WithOpacity(float opacity) => this with { A = (byte)Math.Round(Math.Clamp(opacity, 0f, 1f) * 255f) };

    /// <summary>The same colour with its opacity multiplied by <paramref name="factor"/>.</summary>
    public Color Fade(float factor) => WithOpacity(Opacity * factor);

    /// <summary>Each channel multiplied by the other colour's, as a tint does.</summary>
    public Color Tint(Color by) => new(
        (byte)(R * by.R / 255),
        (byte)(G * by.G / 255),
        (byte)(B * by.B / 255),
        (byte)(A * by.A / 255));
}
