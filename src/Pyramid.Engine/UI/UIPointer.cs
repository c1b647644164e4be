using System.Numerics;

namespace Pyramid.Engine.UI;

/// <summary>This frame's pointer and navigation input for the interface, read from the devices by the window.</summary>
public struct UIPointer
{
    /// <summary>Mouse position in logical pixels; null while the mouse is captured or away.</summary>
    public Vector2? Mouse;
    public bool MouseDown;
    public bool MousePressed;
    public bool MouseReleased;
    public float Wheel;

    /// <summary>Focus moves: -1/0/1 on each axis (arrows, d-pad, stick), y down.</summary>
    public int MoveX;
    public int MoveY;
    public bool Next;
    public bool Previous;
    public bool Submit;
}
