using Engine.Services;

namespace App.Tests.Wallet;

/// <summary>A clipboard on which another program swaps every copied text for its own, as address-swapping malware does.</summary>
public sealed class SwappingClipboard(string swapped) : IClipboard
{
    public string? Text { get; private set; }

    public void SetPlainText(string label, string text) => Text = swapped;

    public string? GetText() => Text;
}
