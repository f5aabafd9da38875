/*
 * Holds the shared design values as plain constants and colours created once when the type is
 * first initialised. Nothing here adapts at run time: lengths and type sizes are canvas units, not
 * device pixels, so a change to the reference resolution alters what each of them means.
 */
using Engine.UI;

namespace App.Style;

/// <summary>
/// The one look of the app: colours, spacing, corner radii and type sizes, in the reference units of a
/// 1080 × 1920 portrait canvas.
/// </summary>
public static class Theme
{
    public static readonly System.Numerics.Vector2 ReferenceResolution = new(1080, 1920);

    public static readonly Color Background = Color.FromHex("#F3F5F9");
    /// <summary>
    /// Same white as OnPrimary, but a separate role: this one is a background, the other goes on
    /// top of Primary. Change them independently.
    /// </summary>
    public static readonly Color Surface = Color.FromHex("#FFFFFF");
    public static readonly Color SurfaceMuted = Color.FromHex("#EEF1F6");
    public static readonly Color Border = Color.FromHex("#DDE2EA");
    public static readonly Color Primary = Color.FromHex("#2A5BD7");
    public static readonly Color PrimaryDark = Color.FromHex("#1E3F9A");
    public static readonly Color PrimarySoft = Color.FromHex("#E6EDFC");
    public static readonly Color OnPrimary = Color.FromHex("#FFFFFF");
    public static readonly Color Positive = Color.FromHex("#12A150");
    public static readonly Color PositiveSoft = Color.FromHex("#E3F6EA");
    public static readonly Color Negative = Color.FromHex("#D93F3F");
    public static readonly Color NegativeSoft = Color.FromHex("#FCE8E8");
    public static readonly Color Warning = Color.FromHex("#B7791F");
    public static readonly Color WarningSoft = Color.FromHex("#FFF4DC");
    public static readonly Color TextPrimary = Color.FromHex("#171C26");
    public static readonly Color TextSecondary = Color.FromHex("#5F6B7D");
    public static readonly Color TextMuted = Color.FromHex("#8B95A5");
    /// <summary>
    /// Partly transparent, unlike the solid colours above, so whatever lies beneath still shows
    /// through: this one darkens it, Overlay lightens it.
    /// </summary>
    public static readonly Color Scrim = Color.FromHex("#0B1220").WithOpacity(0.45f);
    public static readonly Color Overlay = Color.FromHex("#FFFFFF").WithOpacity(0.6f);

    /// <summary>
    /// Spacing steps are multiples of 12, which keeps combined gaps on the same grid.
    /// </summary>
    public const float SpaceXs = 12;
    public const float SpaceS = 24;
    public const float SpaceM = 36;
    public const float SpaceL = 48;
    public const float SpaceXl = 72;

    /// <summary>Side margin of every page.</summary>
    public const float PageMargin = 48;

    public const float RadiusCard = 40;
    public const float RadiusControl = 28;
    /// <summary>
    /// Far more than half of any height below (half of ButtonHeight is 68), so it asks for fully
    /// rounded ends rather than a measured corner.
    /// </summary>
    public const float RadiusPill = 999;

    public const float TypeDisplay = 96;
    public const float TypeTitle = 64;
    public const float TypeHeading = 50;
    public const float TypeBody = 40;
    public const float TypeCaption = 34;
    public const float TypeSmall = 30;

    public const float ControlHeight = 132;
    public const float ButtonHeight = 136;
    /// <summary>
    /// Together with HeaderHeight this takes 360 of the 1920 units, leaving 1560 for a page that
    /// shows both.
    /// </summary>
    public const float NavBarHeight = 190;
    public const float HeaderHeight = 170;
}
