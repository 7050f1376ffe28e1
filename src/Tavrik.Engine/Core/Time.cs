namespace Tavrik.Engine;

/// <summary>
/// The one clock of a runtime, advanced by its host. Scaled time follows <see cref="TimeScale"/>
/// (0 freezes game time: waits, tweens and the duel timer); unscaled time always runs.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time since the last frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Seconds of game time since start, in double precision so that waits stay exact over hours.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal void Advance(TimeSpan elapsed)
    {
        var dt = (float)elapsed.TotalSeconds;
        if (dt < 0) dt = 0;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        UnscaledTime += elapsed.TotalSeconds;
        Time += elapsed.TotalSeconds * _timeScale;
        FrameCount++;
    }
}
