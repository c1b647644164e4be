namespace Pyramid.Desktop.Graphics;

/// <summary>What the last frame drew: for the overlay, the benchmark and the tests.</summary>
public struct FrameStats
{
    public int DrawCalls;
    public int Triangles;
    public int Culled;
    public int Flushes;
    public int Lights;
    public int LightsOffered;
    public int Particles;
    public int Merged;
    public int Chunks;
    public bool HasCamera;
}
