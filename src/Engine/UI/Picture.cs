namespace Engine.UI;

/// <summary>A bitmap in RGBA, 8 bits a channel, row by row from the top; drawn scaled into an image's rectangle.</summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public override string ToString() => Name;
}
