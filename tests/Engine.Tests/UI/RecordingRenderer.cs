using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A renderer that records what it is asked to draw, in order; text measures like the headless measurer.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly ApproximateTextMeasurer _measurer = new();

    public List<DrawCall> Calls { get; } = [];

    public IEnumerable<DrawCall> Fills => Calls.Where(c => c.Kind == "fill");

    public IEnumerable<string> Texts => Calls.Where(c => c.Kind == "text").Select(c => c.Text!);

    public Vector2 MeasureText(string text, float fontSize, bool bold = false) => _measurer.MeasureText(text, fontSize, bold);

    public void FillRect(RectF rect, Color color, float cornerRadius) => Calls.Add(new DrawCall("fill", rect, color, null));

    public void StrokeRect(RectF rect, Color color, float cornerRadius, float thickness) => Calls.Add(new DrawCall("stroke", rect, color, null));

    public void DrawPicture(Picture picture, RectF rect, Color tint) => Calls.Add(new DrawCall("picture", rect, tint, picture.Name));

    public void DrawText(string text, RectF rect, TextStyle style, Color color) => Calls.Add(new DrawCall("text", rect, color, text));

    public void PushClip(RectF rect) => Calls.Add(new DrawCall("clip", rect, default, null));

    public void PopClip() => Calls.Add(new DrawCall("pop", default, default, null));
}

public sealed record DrawCall(string Kind, RectF Rect, Color Color, string? Text);
