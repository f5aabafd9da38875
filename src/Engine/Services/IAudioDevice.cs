namespace Engine.Services;

/// <summary>The sound output: makes players. Where there is no sound hardware it is silent, never an error.</summary>
public interface IAudioDevice
{
    /// <summary>True when players are actually heard.</summary>
    bool IsAvailable { get; }

    IAudioPlayer CreatePlayer();
}
