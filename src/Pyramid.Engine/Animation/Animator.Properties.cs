using System.Numerics;

namespace Pyramid.Engine.Animation;

// The controller's settings beyond states and speed. Those that mean nothing to this engine's
// controllers (root motion, humanoid body, feet, recorder, culling) still hold and return their value,
// so saved component state comes back exactly as it was written.
public sealed partial class Animator
{
    /// <summary>Seconds into the current state; setting it moves the state's clip there at once.</summary>
    public float PlaybackTime
    {
        get => stateTime;
        set
        {
            if (current is null || !float.IsFinite(value))
            {
                return;
            }

            stateTime = current.loop && current.Duration > 0f ? value % current.Duration : Math.Clamp(value, 0f, current.Duration);
            Sample(current, stateTime);
        }
    }

    /// <summary>When set, switching the controller off and on again goes on from the state it was in.</summary>
    public bool KeepAnimatorControllerStateOnDisable { get; set; }

    /// <summary>Warnings about missing states and children go to the log.</summary>
    public bool LogWarnings { get; set; } = true;

    public bool FireEvents { get; set; } = true;

    public Vector3 RootPosition { get; set; }

    public Quaternion RootRotation { get; set; } = Quaternion.Identity;

    public bool ApplyRootMotion { get; set; }

    public AnimatorUpdateMode UpdateMode { get; set; }

    public Vector3 BodyPosition { get; set; }

    public Quaternion BodyRotation { get; set; } = Quaternion.Identity;

    public bool StabilizeFeet { get; set; }

    public float FeetPivotActive { get; set; }

    public AnimatorCullingMode CullingMode { get; set; }

    public float RecorderStartTime { get; set; } = -1f;

    public float RecorderStopTime { get; set; } = -1f;

    public bool LayersAffectMassCenter { get; set; }

    private bool AllowConstantClipSamplingOptimization { get; set; } = true;

    private Vector3 BodyPositionInternal { get; set; }

    private Quaternion BodyRotationInternal { get; set; } = Quaternion.Identity;
}
