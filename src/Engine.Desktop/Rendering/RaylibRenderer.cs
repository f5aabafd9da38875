using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Color = Engine.UI.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws the UI with raylib in framebuffer pixels: rounded rectangles and outlines, pictures as cached textures,
/// text in a TrueType face laid out by <see cref="TextLayout"/>, and nested clips as scissor rectangles.
/// Measuring uses the same layout and glyph advances as drawing. Rounded corners are smoothed by
/// <see cref="CornerMasks"/>, or, in a multisampled window, by raylib's own rounded shapes.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly FontFace _regular;
    private readonly FontFace _bold;
    private readonly bool _multisampled;
    private readonly TextureCache _textures = new();
    private readonly CornerMasks _corners = new();
    private readonly ClipStack _clips = new();
    private readonly List<TextLine> _lines = [];
    private float _framebufferHeight;

    public RaylibRenderer(FontSource regularFont, FontSource boldFont, bool multisampled = false)
    {
        _multisampled = multisampled;
        _regular = new FontFace(regularFont);
        _bold = ReferenceEquals(boldFont, regularFont) ? _regular : new FontFace(boldFont);
    }

    /// <summary>Starts a frame on a framebuffer of this height; unloads what went unused.</summary>
    public void BeginFrame(float framebufferHeight)
    {
        _framebufferHeight = framebufferHeight;
        _regular.Trim();
        _bold.Trim();
        _textures.NextFrame();
        _corners.NextFrame();
    }

    /// <summary>Sends the batched drawing to the GPU and lifts any clip left pushed.</summary>
    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_clips.IsEmpty)
        {
            _clips.Clear();
            Rlgl.DisableScissorTest();
        }
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold = false)
    {
        var font = Face(bold).At(fontSize);
        TextLayout.BreakLines(text, font, float.PositiveInfinity, wrap: false, _lines);
        var width = 0f;
        foreach (var line in _lines)
        {
            width = Math.Max(width, line.Width);
        }

        return new Vector2(width, _lines.Count * font.LineHeight);
    }

    public void FillRect(RectF rect, Color color, float cornerRadius)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0 || !_clips.Shows(rect))
        {
            return;
        }

        var shortSide = Math.Min(rect.Width, rect.Height);
        var radius = Math.Min(cornerRadius, shortSide / 2f);
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
            return;
        }

        if (!_multisampled)
        {
            DrawCornered(rect, radius, 0f, ToRaylib(color));
            return;
        }

        // raylib takes the radius as a fraction of half the shorter side; 0 segments lets it pick smooth corners.
        Raylib.DrawRectangleRounded(ToRaylib(rect), 2f * radius / shortSide, 0, ToRaylib(color));
    }

    public void StrokeRect(RectF rect, Color color, float cornerRadius, float thickness)
    {
        if (color.A == 0 || thickness <= 0 || !_clips.Shows(rect))
        {
            return;
        }

        // raylib strokes outside the rectangle it is given, so give it the rectangle inset by the thickness.
        var inner = new RectF(rect.X + thickness, rect.Y + thickness, rect.Width - (2 * thickness), rect.Height - (2 * thickness));
        if (inner.Width <= 0 || inner.Height <= 0)
        {
            FillRect(rect, color, cornerRadius);
            return;
        }

        if (!_multisampled)
        {
            DrawCornered(rect, Math.Clamp(cornerRadius, 0f, Math.Min(rect.Width, rect.Height) / 2f), thickness, ToRaylib(color));
            return;
        }

        var shortSide = Math.Min(inner.Width, inner.Height);
        var radius = Math.Clamp(cornerRadius - thickness, 0f, shortSide / 2f);
        Raylib.DrawRectangleRoundedLinesEx(ToRaylib(inner), 2f * radius / shortSide, 0, thickness, ToRaylib(color));
    }

    public void DrawPicture(Picture picture, RectF rect, Color tint)
    {
        if (tint.A == 0 || rect.Width <= 0 || rect.Height <= 0 || !_clips.Shows(rect))
        {
            return;
        }

        var texture = _textures.Get(picture);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, source, ToRaylib(rect), Vector2.Zero, 0f, ToRaylib(tint));
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0 || points.Length < 2)
        {
            return;
        }

        var ink = ToRaylib(color);
        for (var i = 1; i < points.Length; i++)
        {
            Raylib.DrawLineEx(points[i - 1], points[i], thickness, ink);
        }

        // A thick line bends with a notch unless each inner point is filled round.
        if (thickness >= 2)
        {
            for (var i = 1; i < points.Length - 1; i++)
            {
                Raylib.DrawCircleV(points[i], thickness / 2f, ink);
            }
        }
    }

    public void DrawText(string text, RectF rect, TextStyle style, Color color)
    {
        if (text.Length == 0 || color.A == 0 || !ShowsRows(rect))
        {
            return;
        }

        var font = Face(style.Bold).At(style.FontSize);
        TextLayout.BreakLines(text, font, rect.Width, style.Wrap, _lines);

        var lineHeight = font.LineHeight;
        var (count, top) = TextBlock.Place(_lines.Count, rect, style.Vertical, font.Size, lineHeight);
        var tint = ToRaylib(color);
        for (var i = 0; i < count; i++)
        {
            var line = _lines[i];
            var x = style.Horizontal switch
            {
                HorizontalAlignment.Center => rect.X + ((rect.Width - line.Width) / 2f),
                HorizontalAlignment.Right => rect.Right - line.Width,
                _ => rect.X,
            };
            font.DrawLine(text, line.Start, line.End, x, top + (i * lineHeight), tint);
        }
    }

    public void PushClip(RectF rect) => ApplyScissor(_clips.Push(rect));

    public void PopClip()
    {
        _clips.Pop();
        if (_clips.IsEmpty)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        else
        {
            ApplyScissor(_clips.Current);
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular))
        {
            _bold.Dispose();
        }
    }

    /// <summary>
    /// A rounded rectangle, filled (thickness 0) or outlined inside its edge: a corner mask in each corner, flipped
    /// to face it, and plain rectangles between them.
    /// </summary>
    private void DrawCornered(RectF rect, float radius, float thickness, RlColor color)
    {
        var mask = _corners.Get(radius, thickness);
        var size = CornerMasks.Size(radius, thickness);
        var (w, h) = (Math.Min(size, rect.Width / 2f), Math.Min(size, rect.Height / 2f));
        var (left, top, right, bottom) = (rect.X, rect.Y, rect.Right - w, rect.Bottom - h);
        Raylib.DrawTexturePro(mask, new Rectangle(0, 0, w, h), new Rectangle(left, top, w, h), Vector2.Zero, 0f, color);
        Raylib.DrawTexturePro(mask, new Rectangle(0, 0, -w, h), new Rectangle(right, top, w, h), Vector2.Zero, 0f, color);
        Raylib.DrawTexturePro(mask, new Rectangle(0, 0, w, -h), new Rectangle(left, bottom, w, h), Vector2.Zero, 0f, color);
        Raylib.DrawTexturePro(mask, new Rectangle(0, 0, -w, -h), new Rectangle(right, bottom, w, h), Vector2.Zero, 0f, color);

        var (midWidth, midHeight) = (rect.Width - (2 * w), rect.Height - (2 * h));
        if (thickness <= 0)
        {
            Band(rect.X + w, rect.Y, midWidth, rect.Height, color);
            Band(rect.X, rect.Y + h, w, midHeight, color);
            Band(right, rect.Y + h, w, midHeight, color);
            return;
        }

        // The sides, stretched from the mask's edge profiles: a texel-centre line, so no neighbour blends in.
        var edge = size + 0.5f;
        var (across, down) = (Math.Min(MathF.Ceiling(thickness), h), Math.Min(MathF.Ceiling(thickness), w));
        if (midWidth > 0)
        {
            Raylib.DrawTexturePro(mask, new Rectangle(edge, 0, 0, across), new Rectangle(rect.X + w, top, midWidth, across), Vector2.Zero, 0f, color);
            Raylib.DrawTexturePro(mask, new Rectangle(edge, 0, 0, -across), new Rectangle(rect.X + w, rect.Bottom - across, midWidth, across), Vector2.Zero, 0f, color);
        }

        if (midHeight > 0)
        {
            Raylib.DrawTexturePro(mask, new Rectangle(0, edge, down, 0), new Rectangle(left, rect.Y + h, down, midHeight), Vector2.Zero, 0f, color);
            Raylib.DrawTexturePro(mask, new Rectangle(0, edge, -down, 0), new Rectangle(rect.Right - down, rect.Y + h, down, midHeight), Vector2.Zero, 0f, color);
        }
    }

    private static void Band(float x, float y, float width, float height, RlColor color)
    {
        if (width > 0 && height > 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), color);
        }
    }

    private FontFace Face(bool bold) => bold ? _bold : _regular;

    // Text may run past its rectangle sideways (a label without wrapping), so only its rows decide whether it shows.
    private bool ShowsRows(RectF rect) =>
        _clips.IsEmpty || (rect.Bottom > _clips.Current.Y && rect.Y < _clips.Current.Bottom);

    private void ApplyScissor(RectF clip)
    {
        // What is batched so far was drawn under the previous clip.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        var left = (int)MathF.Floor(clip.X);
        var top = (int)MathF.Floor(clip.Y);
        var right = (int)MathF.Ceiling(clip.Right);
        var bottom = (int)MathF.Ceiling(clip.Bottom);

        // GL counts scissor rows from the bottom of the framebuffer.
        Rlgl.Scissor(left, (int)_framebufferHeight - bottom, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static Rectangle ToRaylib(RectF rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private static RlColor ToRaylib(Color color) => new(color.R, color.G, color.B, color.A);
}
