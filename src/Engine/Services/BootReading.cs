namespace Engine.Services;

/// <summary>A reading of the machine's boot-time clock: which boot, and how long since it, sleep included.</summary>
public readonly record struct BootReading(string BootId, TimeSpan SinceBoot);
