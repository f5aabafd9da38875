namespace Engine.UI;

/// <summary>What a one-line label does with text wider than its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Ends with an ellipsis after the last character that fits.</summary>
    EllipsisAtEnd,

    /// <summary>Keeps both ends and puts the ellipsis in the middle: for ids and addresses, whose ends tell them apart.</summary>
    EllipsisInMiddle,

    /// <summary>
    /// Draws the whole text smaller, down to half its size, and only then ends it with an ellipsis: for amounts, of
    /// which every digit counts.
    /// </summary>
    ShrinkToFit,
}
