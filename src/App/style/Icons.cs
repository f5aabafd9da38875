/*
 * Builds the icon set by chaining PictureBuilder calls, each adding one shape to a square picture,
 * and ending with Build. Coordinates are fractions of the side with y growing downwards, so one
 * drawing fits any pixel size. Each property keeps its finished Picture in its own backing field,
 * and later reads return that same object. Within a chain, later shapes are painted over earlier
 * ones.
 */
using Engine.UI;

namespace App.Style;

/// <summary>
/// The app's icons, painted in white so an image's colour tints them; each is painted the first time it is asked
/// for, so that start-up paints only the splash's.
/// </summary>
public static class Icons
{
    private static readonly Color Ink = Color.White;
    /// <summary>
    /// Stroke width as a fraction of the side: about 8 pixels on the default 96-pixel picture. Gaps
    /// between neighbouring strokes depend on it, so check the tighter icons after changing it.
    /// </summary>
    private const float Stroke = 0.085f;

    public static Picture Home => field ??= new PictureBuilder()
        .Line(0.16f, 0.48f, 0.5f, 0.18f, Stroke, Ink).Line(0.5f, 0.18f, 0.84f, 0.48f, Stroke, Ink)
        .BoxOutline(0.26f, 0.44f, 0.48f, 0.38f, 0.05f, Stroke, Ink).Build("home");

    /// <summary>
    /// The black clasp must come after the white box it sits on. It recolours pixels that are
    /// already fully covered, so it makes a dark spot, not a transparent hole.
    /// </summary>
    public static Picture Wallet => field ??= new PictureBuilder()
        .BoxOutline(0.14f, 0.26f, 0.72f, 0.52f, 0.09f, Stroke, Ink)
        .Box(0.56f, 0.44f, 0.3f, 0.17f, 0.06f, Ink).Circle(0.64f, 0.525f, 0.035f, Color.Black).Build("wallet");

    public static Picture Upi => field ??= new PictureBuilder()
        .BoxOutline(0.3f, 0.12f, 0.4f, 0.76f, 0.08f, Stroke, Ink).Line(0.44f, 0.74f, 0.56f, 0.74f, Stroke, Ink).Build("upi");

    public static Picture Bank => field ??= new PictureBuilder()
        .Line(0.14f, 0.36f, 0.5f, 0.16f, Stroke, Ink).Line(0.5f, 0.16f, 0.86f, 0.36f, Stroke, Ink)
        .Line(0.14f, 0.36f, 0.86f, 0.36f, Stroke, Ink)
        .Line(0.26f, 0.46f, 0.26f, 0.72f, Stroke, Ink).Line(0.5f, 0.46f, 0.5f, 0.72f, Stroke, Ink).Line(0.74f, 0.46f, 0.74f, 0.72f, Stroke, Ink)
        .Line(0.14f, 0.82f, 0.86f, 0.82f, Stroke, Ink).Build("bank");

    public static Picture History => field ??= new PictureBuilder()
        .Ring(0.5f, 0.5f, 0.34f, Stroke, Ink).Line(0.5f, 0.5f, 0.5f, 0.3f, Stroke, Ink).Line(0.5f, 0.5f, 0.65f, 0.6f, Stroke, Ink).Build("history");

    public static Picture Menu => field ??= new PictureBuilder()
        .Line(0.2f, 0.3f, 0.8f, 0.3f, Stroke, Ink).Line(0.2f, 0.5f, 0.8f, 0.5f, Stroke, Ink).Line(0.2f, 0.7f, 0.8f, 0.7f, Stroke, Ink).Build("menu");

    public static Picture Close => field ??= new PictureBuilder()
        .Line(0.28f, 0.28f, 0.72f, 0.72f, Stroke, Ink).Line(0.72f, 0.28f, 0.28f, 0.72f, Stroke, Ink).Build("close");

    public static Picture Back => field ??= new PictureBuilder()
        .Line(0.62f, 0.22f, 0.34f, 0.5f, Stroke, Ink).Line(0.34f, 0.5f, 0.62f, 0.78f, Stroke, Ink).Build("back");

    public static Picture Plus => field ??= new PictureBuilder()
        .Line(0.5f, 0.22f, 0.5f, 0.78f, Stroke, Ink).Line(0.22f, 0.5f, 0.78f, 0.5f, Stroke, Ink).Build("plus");

    /// <summary>
    /// The front sheet is a full outline; the one behind shows only its left and top edges. Those
    /// two strokes end 0.02 short of a shared corner, and their round ends close it.
    /// </summary>
    public static Picture Copy => field ??= new PictureBuilder()
        .BoxOutline(0.34f, 0.34f, 0.46f, 0.5f, 0.07f, Stroke, Ink).Line(0.2f, 0.64f, 0.2f, 0.22f, Stroke, Ink)
        .Line(0.2f, 0.2f, 0.56f, 0.2f, Stroke, Ink).Build("copy");

    /// <summary>
    /// The lid at 0.26 and the bin's top edge at 0.3 are closer than one stroke width, so they
    /// merge into one thick bar.
    /// </summary>
    public static Picture Trash => field ??= new PictureBuilder()
        .Line(0.2f, 0.26f, 0.8f, 0.26f, Stroke, Ink).Line(0.4f, 0.16f, 0.6f, 0.16f, Stroke, Ink)
        .BoxOutline(0.28f, 0.3f, 0.44f, 0.54f, 0.06f, Stroke, Ink).Build("trash");

    public static Picture Check => field ??= new PictureBuilder()
        .Line(0.26f, 0.52f, 0.43f, 0.69f, Stroke * 1.2f, Ink).Line(0.43f, 0.69f, 0.76f, 0.34f, Stroke * 1.2f, Ink).Build("check");

    public static Picture Cross => field ??= new PictureBuilder()
        .Line(0.32f, 0.32f, 0.68f, 0.68f, Stroke * 1.2f, Ink).Line(0.68f, 0.32f, 0.32f, 0.68f, Stroke * 1.2f, Ink).Build("cross");

    /// <summary>
    /// A plain disc needs less detail, hence 48 pixels. The radius of 0.46 leaves nearly 2 pixels
    /// at each side, so the soft edge is not cut off.
    /// </summary>
    public static Picture Dot => field ??= new PictureBuilder(48).Circle(0.5f, 0.5f, 0.46f, Ink).Build("dot");

    public static Picture User => field ??= new PictureBuilder()
        .Ring(0.5f, 0.36f, 0.16f, Stroke, Ink).Line(0.22f, 0.82f, 0.26f, 0.7f, Stroke, Ink)
        .Line(0.26f, 0.7f, 0.74f, 0.7f, Stroke, Ink).Line(0.74f, 0.7f, 0.78f, 0.82f, Stroke, Ink).Build("user");

    public static Picture Mail => field ??= new PictureBuilder()
        .BoxOutline(0.14f, 0.24f, 0.72f, 0.52f, 0.07f, Stroke, Ink)
        .Line(0.18f, 0.3f, 0.5f, 0.54f, Stroke, Ink).Line(0.5f, 0.54f, 0.82f, 0.3f, Stroke, Ink).Build("mail");

    /// <summary>
    /// The tail's two strokes start on the bubble's bottom edge, 0.18 + 0.5 = 0.68, so moving the
    /// box means moving them too.
    /// </summary>
    public static Picture Chat => field ??= new PictureBuilder()
        .BoxOutline(0.14f, 0.18f, 0.72f, 0.5f, 0.12f, Stroke, Ink).Line(0.3f, 0.68f, 0.24f, 0.84f, Stroke, Ink)
        .Line(0.24f, 0.84f, 0.46f, 0.68f, Stroke, Ink).Build("chat");
}
