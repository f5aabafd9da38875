namespace Engine.Tasks;

/// <summary>Waits this many seconds of scaled time; stands still while the time scale is 0.</summary>
public sealed record WaitSeconds(double Seconds);
