namespace Pyramid.Desktop.Graphics;

/// <summary>
/// The internal scale of the 3D pass. A fixed setting is used as it is; Auto keeps frames within the
/// frame-time budget: when most of the last half second of frames ran long it draws the scene one step
/// smaller, and after a quiet spell it tries one step larger again, going back at once if that runs
/// long. A try counts as failed when its step runs long within <see cref="TrialFrames"/> of it (on a
/// machine whose load comes and goes, a step that fits for a few seconds at a time), and each failed
/// try doubles the wait before the next, so the picture does not keep changing. A lone slow frame (a
/// scene load, a hitch) changes nothing. Allocates nothing per frame.
/// A frame is told by the time of its own work, and runs long past <see cref="Headroom"/> of the
/// budget: a scale whose frames only just fit would miss the display's frame whenever one is a little
/// slower. Where the swap waits for the display, the work's time includes that wait, so a frame that
/// fits takes the whole budget; there a frame runs long only past the budget and a little more
/// (<see cref="LateAt"/> set to <see cref="DisplayWaitSlack"/>).
/// </summary>
public sealed class RenderScaler
{
    /// <summary>The player's setting: Auto, or a fixed percentage.</summary>
    public const int Auto = 0;

    /// <summary>The scales Auto moves between, largest first.</summary>
    public static readonly float[] Steps = [1f, 0.85f, 0.75f, 0.6f, 0.5f, 0.4f];

    /// <summary>The frames a decision looks back over (half a second at 60 fps).</summary>
    public const int Window = 30;

    /// <summary>The share of the budget a frame's own work may take, leaving room for the odd slower one.</summary>
    public const double Headroom = 0.9;

    /// <summary>How far past the budget a frame may run when its time includes waiting for the display.</summary>
    public const double DisplayWaitSlack = 1.06;

    /// <summary>How long a step tried must keep within the budget before the wait for a try is short again (half a minute at 60 fps).</summary>
    public const int TrialFrames = 1800;

    private const int FirstHold = 300;
    private const int LongestHold = 3600;
    private const int ProbeFrames = 120;

    private readonly bool[] late = new bool[Window];
    private int filled;
    private int next;
    private int lateCount;
    private int step;
    private int quietFrames;
    private int hold = FirstHold;
    private int probing;
    private int trial;

    /// <summary>Auto (0) or 100, 75, 50.</summary>
    public int Setting { get; set; } = Auto;

    /// <summary>The time one frame may take, milliseconds (the display's frame at the target rate).</summary>
    public double BudgetMs { get; set; } = 1000.0 / 60.0;

    /// <summary>The share of <see cref="BudgetMs"/> past which a frame counts as long.</summary>
    public double LateAt { get; set; } = Headroom;

    /// <summary>The scale to draw the 3D pass at this frame.</summary>
    public float Scale => Setting == Auto ? Steps[step] : Math.Clamp(Setting, 25, 100) / 100f;

    /// <summary>Times Auto stepped down or up since the start (for the bench and the console).</summary>
    public int Changes { get; private set; }

    /// <summary>Tells how long the last frame's work took, from its start until it was handed to the display.</summary>
    public void Frame(double milliseconds)
    {
        if (Setting != Auto)
        {
            return;
        }

        var isLate = milliseconds > BudgetMs * LateAt;
        if (filled == Window)
        {
            lateCount -= late[next] ? 1 : 0;
        }
        else
        {
            filled++;
        }

        late[next] = isLate;
        lateCount += isLate ? 1 : 0;
        next = (next + 1) % Window;

        if (filled == Window && lateCount * 3 >= Window * 2)
        {
            if (trial > 0)
            {
                // The larger step did not fit: back, and a longer wait before the next try.
                hold = Math.Min(hold * 2, LongestHold);
            }

            if (step < Steps.Length - 1)
            {
                step++;
                Changes++;
            }

            probing = 0;
            trial = 0;
            Restart();
            return;
        }

        if (probing > 0)
        {
            probing--;
        }

        if (trial > 0 && --trial == 0)
        {
            // The larger step held: the next try comes at the first wait again.
            hold = FirstHold;
        }

        if (step > 0 && probing == 0 && ++quietFrames >= hold)
        {
            step--;
            Changes++;
            probing = ProbeFrames;
            trial = TrialFrames;
            Restart();
        }
    }

    private void Restart()
    {
        Array.Clear(late);
        filled = 0;
        next = 0;
        lateCount = 0;
        quietFrames = 0;
    }
}
