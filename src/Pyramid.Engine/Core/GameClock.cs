namespace Pyramid.Engine.Core;

/// <summary>The game clock, in seconds since the program started; advanced by the host's fixed step.</summary>
public sealed class GameClock
{
    /// <summary>Game time in seconds as a 32-bit float, as game code reads it.</summary>
    public float Time => (float)TimeExact;

    /// <summary>Game time kept in double so long runs do not drift.</summary>
    public double TimeExact { get; private set; }

    public float DeltaTime { get; private set; }

    /// <summary>Seconds of stepped time whatever the time scale: what runs while the game is paused (adverts, loading).</summary>
    public double UnscaledTimeExact { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Scales game time (0 pauses it); the fixed step stays the same.</summary>
    public float TimeScale { get; set; } = 1f;

    internal void Advance(float stepSeconds)
    {
        DeltaTime = stepSeconds * TimeScale;
        UnscaledDeltaTime = stepSeconds;
        UnscaledTimeExact += stepSeconds;
        TimeExact += DeltaTime;
        FrameCount++;
    }
}
