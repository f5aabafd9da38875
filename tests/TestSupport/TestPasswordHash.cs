namespace TestSupport;

/// <summary>
/// The work factor the tests' identity services hash with: a thousandth of the real one, since the tests sign up
/// and in hundreds of times and check what a password does, not how long it takes to guess.
/// </summary>
public static class TestPasswordHash
{
    public const int Iterations = 600;
}
