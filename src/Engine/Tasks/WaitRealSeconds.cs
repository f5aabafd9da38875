namespace Engine.Tasks;

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed record WaitRealSeconds(double Seconds);
