/*
 * Reads the clip catalogue's fields by reflection, so a group that is added or renamed, or a clip
 * that is filled in, fails here without the test having to name it.
 */
using System.Reflection;
using App.Shell;

namespace App.Tests.Audio;

public sealed class ClipCatalogueTests
{
    [Fact]
    public void EachGroupFieldIsNamedAfterItsGroupClassAndTheShippedCatalogueHoldsOnlyTheClick()
    {
        var groups = typeof(Clips).GetFields(BindingFlags.Public | BindingFlags.Instance);
        var shipped = Clips.CreateDefault();

        Assert.Equal(["MusicClips", "PopupClips", "ButtonClips", "GameClips"], groups.Select(f => f.Name));
        Assert.All(groups, f => Assert.Equal(f.FieldType.Name, f.Name));
        Assert.All(groups, f => Assert.Null(f.FieldType.DeclaringType));
        // Walks from group to clip, reading the values from the shipped instance, and keeps the
        // names of those that are not null.
        var filled = groups
            .SelectMany(g => g.FieldType.GetFields().Select(clip => (Name: $"{g.Name}.{clip.Name}", Value: clip.GetValue(g.GetValue(shipped)))))
            .Where(c => c.Value is not null)
            .Select(c => c.Name);
        Assert.Equal(["ButtonClips.ButtonNormal"], filled);
    }
}
