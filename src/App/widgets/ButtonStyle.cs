namespace App.Widgets;

public enum ButtonStyle
{
    /// <summary>Filled with the primary colour: the one main action of a page.</summary>
    Primary,

    /// <summary>A soft tint of the primary colour: a second action.</summary>
    Secondary,

    /// <summary>Outlined on the surface.</summary>
    Outline,

    /// <summary>Text only.</summary>
    Ghost,

    /// <summary>Filled red: deleting, logging out.</summary>
    Danger,
}
