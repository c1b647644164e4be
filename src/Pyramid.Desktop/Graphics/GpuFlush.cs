using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Hands the draws issued so far to the GPU driver (glFlush) part way through a frame. A software
/// renderer bins a whole frame before its threads shade any of it; flushed in parts, the threads shade
/// the nearest scenery while the rest is still being sent, instead of all of it after. A hardware
/// driver takes it as a hint. Where OpenGL's library is not found this does nothing.
/// </summary>
public sealed unsafe class GpuFlush
{
    /// <summary>Triangles sent since the last flush past which the next draw boundary flushes.</summary>
    public const int TrianglesPerPart = 4000;

    /// <summary>Draw calls since the last flush past which the next draw boundary flushes.</summary>
    public const int DrawsPerPart = 48;

    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlLibrary.Export("glFlush");
    private int triangles;
    private int draws;

    /// <summary>Flushes done this frame.</summary>
    public int Parts { get; private set; }

    public void BeginFrame()
    {
        triangles = 0;
        draws = 0;
        Parts = 0;
    }

    /// <summary>Counts a draw; flushes once enough work has piled up.</summary>
    public void Sent(int drawCalls, int triangleCount)
    {
        draws += drawCalls;
        triangles += triangleCount;
        if (triangles >= TrianglesPerPart || draws >= DrawsPerPart)
        {
            Now();
        }
    }

    /// <summary>Flushes what has been sent, if anything has since the last flush.</summary>
    public void Now()
    {
        if (triangles == 0 && draws == 0)
        {
            return;
        }

        triangles = 0;
        draws = 0;
        Parts++;
        Rlgl.DrawRenderBatchActive();
        if (Flush is not null)
        {
            Flush();
        }
    }
}
