using Pyramid.Engine.Core;

namespace Pyramid.Engine.Video;

/// <summary>
/// Plays a video: here an animated sequence that the window draws by <see cref="clip"/> name over the whole
/// screen. The playhead runs on the game clock, so a headless run and the console step through it frame by
/// frame. Before it is prepared the player reports no frame count (0) and frame -1, as video players do.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>The sequence the window draws ("StudioLogo", "Promotion").</summary>
    public string clip = "";

    /// <summary>Length of the sequence, seconds.</summary>
    public float length = 3f;

    /// <summary>Frames a second.</summary>
    public float frameRate = 30f;

    /// <summary>Game time before the frame count is known, seconds.</summary>
    public float prepareSeconds;

    public bool playOnAwake = true;

    private double elapsed;
    private double preparing;
    private bool ended;

    /// <summary>Raised once when the playhead reaches the end of the sequence.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public bool IsPlaying { get; private set; }

    public bool IsPrepared => preparing >= prepareSeconds;

    /// <summary>The number of frames, 0 until prepared.</summary>
    public ulong FrameCount => IsPrepared ? (ulong)Math.Max(0, Math.Round(length * frameRate)) : 0UL;

    /// <summary>The frame on screen, -1 before the first one. Setting it seeks there.</summary>
    public long Frame
    {
        get
        {
            var count = FrameCount;
            if (count == 0 || (!IsPlaying && !ended && elapsed <= 0))
            {
                return -1;
            }

            var frame = (long)Math.Floor((elapsed * frameRate) + 1e-6);
            return Math.Min(frame, (long)count - 1);
        }

        set
        {
            // The middle of the frame, so rounding never reports the one before.
            elapsed = Math.Max(0, value + 0.5) / frameRate;
        }
    }

    /// <summary>Seconds into the sequence, for drawing.</summary>
    public float Seconds => (float)elapsed;

    /// <summary>0 to 1 through the sequence, for drawing.</summary>
    public float Progress => length > 0f ? (float)Math.Clamp(elapsed / length, 0, 1) : 1f;

    public bool HasEnded => ended;

    public void Play()
    {
        if (ended)
        {
            ended = false;
            elapsed = 0;
        }

        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        ended = false;
        elapsed = 0;
    }

    protected internal override void Awake()
    {
        if (playOnAwake)
        {
            IsPlaying = true;
        }
    }

    protected internal override void Update()
    {
        var dt = World.Clock.DeltaTime;
        if (!IsPrepared)
        {
            preparing += dt;
            return;
        }

        if (!IsPlaying)
        {
            return;
        }

        elapsed += dt;
        var count = FrameCount;
        if (count > 0 && elapsed * frameRate >= count)
        {
            elapsed = count / (double)frameRate;
            IsPlaying = false;
            ended = true;
            LoopPointReached?.Invoke(this);
        }
    }
}
