namespace Engine.UI;

/// <summary>Tints a button's image takes in each state; multiplied with the image's own colour.</summary>
public sealed record ButtonColors(Color Normal, Color Hovered, Color Pressed, Color Disabled)
{
    public static readonly ButtonColors Default = new(
        Color.White,
        new Color(235, 235, 235),
        new Color(200, 200, 200),
        new Color(255, 255, 255, 110));
}
