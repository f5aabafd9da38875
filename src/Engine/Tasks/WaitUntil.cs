namespace Engine.Tasks;

/// <summary>Waits until the predicate holds; it is tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}
