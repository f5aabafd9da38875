namespace Engine.Services;

/// <summary>An audio device that plays nothing but keeps every player it made, so tests can read their state.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SilentAudioPlayer> _players = [];

    public bool IsAvailable => false;

    public IReadOnlyList<SilentAudioPlayer> Players => _players;

    public IAudioPlayer CreatePlayer()
    {
        var player = new SilentAudioPlayer();
        _players.Add(player);
        return player;
    }
}
