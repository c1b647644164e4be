using Pyramid.Engine.Core;

namespace Pyramid.Kit.Camera;

/// <summary>The over-the-shoulder camera on the scene camera tagged "MainCamera".</summary>
public class PlayerCamera : Behaviour
{
    /// <summary>How many times the level asked the camera to find its target again.</summary>
    public int ReinitializeCount { get; private set; }

    /// <summary>Finds the player character again and snaps behind it (a level calls this at start-up).</summary>
    public virtual void Reinitialize()
    {
        ReinitializeCount++;
    }
}
