using Engine.UI;
using QRCoder;

namespace App.Widgets;

/// <summary>Paints a QR code as a picture: dark modules on white, with the standard quiet zone around them.</summary>
public static class QrCodePicture
{
    private static readonly Color Dark = Color.FromHex("#111111");

    // Medium error correction survives a smudged or partly glared screen without making the code much denser.
    public static Picture For(string text, int pixelsPerModule = 8)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelsPerModule, 1);
        using var data = QRCodeGenerator.GenerateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var modules = data.ModuleMatrix;
        var side = modules.Count * pixelsPerModule;
        var rgba = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            var row = modules[y / pixelsPerModule];
            for (var x = 0; x < side; x++)
            {
                var color = row[x / pixelsPerModule] ? Dark : Color.White;
                var i = ((y * side) + x) * 4;
                rgba[i] = color.R;
                rgba[i + 1] = color.G;
                rgba[i + 2] = color.B;
                rgba[i + 3] = 255;
            }
        }

        return new Picture("qr:" + text, side, side, rgba);
    }
}
