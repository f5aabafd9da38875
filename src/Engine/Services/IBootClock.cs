namespace Engine.Services;

/// <summary>
/// A clock that counts from the machine's boot, also while it sleeps, and that no one can set: two readings of one
/// boot tell how much time passed between them, however the device clock was moved meanwhile.
/// </summary>
public interface IBootClock
{
    /// <summary>The current reading, or null when the clock cannot be read now.</summary>
    BootReading? Read();
}
