namespace Engine.UI;

/// <summary>What a one-line label does with text wider than its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Ends with an ellipsis after the last character that fits.</summary>
    EllipsisAtEnd,

    /// <summary>Keeps both ends and puts the ellipsis in the middle: for ids and addresses, whose ends tell them apart.</summary>
    EllipsisInMiddle,
}
