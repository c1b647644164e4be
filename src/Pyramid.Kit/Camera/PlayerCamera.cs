using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Kit.Control;

namespace Pyramid.Kit.Camera;

/// <summary>
/// The over-the-shoulder camera on the scene camera tagged "MainCamera". Mouse or right stick turn it
/// (the world input's look, in degrees); it sits behind and right of the player's head and is pulled in
/// front of any wall between the head and where it wants to be.
/// </summary>
public class PlayerCamera : Behaviour
{
    /// <summary>Metres behind the shoulder point.</summary>
    public float distance = 3.4f;

    /// <summary>Height of the point the camera turns about, metres above the feet.</summary>
    public float pivotHeight = 1.55f;

    /// <summary>Metres to the right of the head, so the figure does not hide what is ahead.</summary>
    public float shoulderOffset = 0.45f;

    /// <summary>Pitch limits, degrees: negative looks up from low, positive looks down from high.</summary>
    public float minPitch = -30f;

    public float maxPitch = 65f;

    public float defaultPitch = 12f;

    /// <summary>Metres kept between the camera and a wall.</summary>
    public float wallMargin = 0.25f;

    /// <summary>The camera never comes closer to the shoulder than this, metres.</summary>
    public float minDistance = 0.3f;

    /// <summary>How fast the camera eases back out after a wall no longer blocks it.</summary>
    public float easeOutSharpness = 5f;

    // Probe offsets around the line of sight, so the near plane does not graze a wall.
    private static readonly Vector2[] Probes = [new(0f, 0f), new(0.18f, 0f), new(-0.18f, 0f), new(0f, 0.14f), new(0f, -0.14f)];

    private PlayerCharacter? target;
    private float yaw;
    private float pitch;
    private float currentDistance;
    private bool hasPose;

    /// <summary>How many times the level asked the camera to find its target again.</summary>
    public int ReinitializeCount { get; private set; }

    /// <summary>Degrees about the vertical axis, the way the player walks when the stick is pushed forward.</summary>
    public float Yaw => yaw;

    /// <summary>Degrees down from the horizon.</summary>
    public float Pitch => pitch;

    /// <summary>The distance in use after walls, metres from the shoulder point.</summary>
    public float CurrentDistance => currentDistance;

    public PlayerCharacter? Target => target;

    protected override void Awake()
    {
        yaw = Transform.EulerAngles.Y;
        pitch = defaultPitch;
        currentDistance = distance;
    }

    protected override void OnDestroy() => Follow(null);

    /// <summary>Finds the player character again and snaps behind it (a level calls this at start-up).</summary>
    public virtual void Reinitialize()
    {
        ReinitializeCount++;
        Follow(FindPlayer());
        SnapBehindTarget();
    }

    /// <summary>Faces the way the player faces, at the resting pitch, and jumps there at once.</summary>
    public void SnapBehindTarget()
    {
        if (target is null)
        {
            return;
        }

        yaw = target.Yaw;
        pitch = defaultPitch;
        hasPose = false;
        Place(0f);
    }

    protected override void Update()
    {
        if (target is null || target.GameObject.IsDestroyed)
        {
            var found = FindPlayer();
            Follow(found);
            if (found is not null)
            {
                SnapBehindTarget();
            }
        }

        if (!KitInput.IsBlocked(World))
        {
            var look = KitInput.Look(World);
            if (look != Vector2.Zero)
            {
                var settings = KitSettings.For(World);
                var scale = settings.MouseSensitivity / 100f;
                yaw = MathUtil.Normalize(yaw + (look.X * scale));
                var up = settings.InvertLook ? -look.Y : look.Y;
                pitch = Math.Clamp(pitch - (up * scale), minPitch, maxPitch);
            }
        }

        Place(Time.DeltaTime);
    }

    private void OnTargetMoved() => Place(Time.DeltaTime);

    private void Follow(PlayerCharacter? next)
    {
        if (next == target)
        {
            return;
        }

        if (target is not null)
        {
            target.Moved -= OnTargetMoved;
        }

        target = next;
        if (target is not null)
        {
            target.Moved += OnTargetMoved;
        }
    }

    private PlayerCharacter? FindPlayer() => FindWithTag(KitNames.PlayerTag)?.GetComponent<PlayerCharacter>();

    private void Place(float dt)
    {
        if (target is null || target.GameObject.IsDestroyed)
        {
            return;
        }

        var physics = World.Physics;
        var pivot = target.Transform.Position + new Vector3(0f, pivotHeight, 0f);
        var right = CameraRelative.Right(yaw);
        var pitchRad = pitch * MathUtil.Deg2Rad;
        var flatForward = CameraRelative.Forward(yaw);
        var forward = (flatForward * MathF.Cos(pitchRad)) + new Vector3(0f, -MathF.Sin(pitchRad), 0f);
        var up = Vector3.Cross(forward, right);

        // The shoulder point itself must not sit inside a wall beside the player.
        var shoulder = pivot + (right * shoulderOffset);
        if (shoulderOffset > 0f && physics.Raycast(pivot, right, shoulderOffset + wallMargin, out var sideHit, out _))
        {
            shoulder = pivot + (right * MathF.Max(0f, sideHit - wallMargin));
        }

        var allowed = distance;
        var back = -forward;
        for (var i = 0; i < Probes.Length; i++)
        {
            var origin = shoulder + (right * Probes[i].X) + (up * Probes[i].Y);
            if (physics.Raycast(origin, back, distance + wallMargin, out var hit, out _))
            {
                allowed = MathF.Min(allowed, hit - wallMargin);
            }
        }

        allowed = MathF.Max(minDistance, allowed);
        if (!hasPose || allowed < currentDistance || dt <= 0f)
        {
            currentDistance = allowed;
        }
        else
        {
            currentDistance = MathUtil.Lerp(currentDistance, allowed, 1f - MathF.Exp(-easeOutSharpness * dt));
        }

        hasPose = true;
        Transform.Position = shoulder + (back * currentDistance);
        Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
    }
}
