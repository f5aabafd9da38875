/*
 * Checks how nested clip rectangles combine, and how popping them brings back the wider one, by
 * pushing two onto one stack and asking what still shows.
 */
using Engine.Desktop.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests;

public sealed class ClipStackTests
{
    [Fact]
    public void NestedClipsIntersectAndPoppingRestoresTheOuterOne()
    {
        var clips = new ClipStack();
        var outer = new RectF(0, 100, 400, 300);

        clips.Push(outer);
        var inner = clips.Push(new RectF(50, 50, 500, 100));

        // Both rectangles overlap where x runs from 50 to 400 and y from 100 to 150.
        Assert.Equal(new RectF(50, 100, 350, 50), inner);
        Assert.False(clips.Shows(new RectF(0, 160, 400, 20)));
        Assert.True(clips.Shows(new RectF(0, 140, 400, 20)));

        clips.Pop();
        Assert.Equal(outer, clips.Current);
        Assert.True(clips.Shows(new RectF(0, 160, 400, 20)));

        clips.Pop();
        Assert.True(clips.IsEmpty);
        Assert.True(clips.Shows(new RectF(-1000, -1000, 1, 1)));
    }
}
