using Engine.UI;
using ZXing;
using ZXing.Common;

namespace App.Tests.Wallet;

/// <summary>Reads a QR code back out of a picture, as a phone's camera app would.</summary>
internal static class QrCodeReader
{
    public static string? Decode(Picture picture)
    {
        var source = new RGBLuminanceSource(picture.Rgba, picture.Width, picture.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var reader = new BarcodeReaderGeneric { Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE], TryHarder = true } };
        return reader.Decode(source)?.Text;
    }
}
