namespace Engine.Core;

/// <summary>Frame timing: scaled and unscaled delta and totals, the time scale and the target frame rate.</summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;
    private int _targetFrameRate = 60;

    /// <summary>Seconds of scaled time since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time since the previous frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Total scaled seconds; stands still while the time scale is 0.</summary>
    public double Time { get; private set; }

    /// <summary>Total real seconds since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Raised when <see cref="TargetFrameRate"/> takes a new value, so that a keeper of the rate needs no per-frame check.</summary>
    public event Action? TargetFrameRateChanged;

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value == _targetFrameRate)
            {
                return;
            }

            _targetFrameRate = value;
            TargetFrameRateChanged?.Invoke();
        }
    }

    internal void Advance(double nowSeconds)
    {
        var unscaled = Math.Max(0, nowSeconds - UnscaledTime);
        UnscaledTime = nowSeconds;
        UnscaledDeltaTime = (float)unscaled;
        DeltaTime = (float)(unscaled * _timeScale);
        Time += unscaled * _timeScale;
        FrameCount++;
    }
}
