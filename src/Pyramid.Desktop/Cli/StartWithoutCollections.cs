using System.Runtime;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// A start allocates a few tens of megabytes on several threads at once (the fonts, the textures read
/// from their cache, the first scene built while the window opens), and left to itself the runtime
/// collects two or three times meanwhile, each time stopping every thread, the window's too. So the
/// start runs in a region without collections, ended once the first frame is out. Should the start
/// allocate past <see cref="Budget"/>, the runtime just collects as it would have and the region is over.
/// </summary>
public sealed class StartWithoutCollections : IDisposable
{
    /// <summary>What a start may allocate before the runtime collects after all: twice what level 1's takes.</summary>
    public const long Budget = 96L << 20;

    private bool active;

    private StartWithoutCollections(bool active) => this.active = active;

    public static StartWithoutCollections Begin()
    {
        // Asking again inside a region would end it: the one already open stays the only one.
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            return new(false);
        }

        try
        {
            return new(GC.TryStartNoGCRegion(Budget));
        }
        catch (ArgumentOutOfRangeException)
        {
            // A runtime that cannot set the budget aside starts as it always did.
            return new(false);
        }
    }

    /// <summary>Whether the start is still without collections.</summary>
    public bool Active => active && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    /// <summary>Ends the region (the first frame is out); nothing once ended.</summary>
    public void End()
    {
        if (!active)
        {
            return;
        }

        active = false;
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }

        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The budget ran out and the runtime collected, which already ended it.
        }
    }

    public void Dispose() => End();
}
