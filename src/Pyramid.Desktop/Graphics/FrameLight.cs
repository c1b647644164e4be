using System.Numerics;

namespace Pyramid.Desktop.Graphics;

/// <summary>A point light as the shader gets it: world position, linear colour times intensity and flicker, reach.</summary>
public struct FrameLight
{
    public Vector3 Position;
    public Vector3 Color;
    public float Range;
    public float Score;
}
