using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using Pyramid.Kit.Control;

namespace Pyramid.Kit.Camera;

/// <summary>
/// The over-the-shoulder camera on the scene camera tagged "MainCamera". Mouse or right stick turn it
/// (the world input's look, in degrees); walking never turns it, so strafing keeps its yaw. It sits behind
/// and right of the player's head and is pulled in front of any wall between the head and where it wants to
/// be; pulled in, it eases back out, and the shoulder offset does the same beside a wall. Where it must come
/// close to the character, the character fades out rather than filling the screen or being seen through.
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

    /// <summary>Metres between the camera and the character's body at which the character starts to fade.</summary>
    public float fadeStartDistance = 1.4f;

    /// <summary>At this distance or closer the character is gone from view, metres.</summary>
    public float fadeEndDistance = 0.45f;

    // Probe offsets around the line of sight, so the near plane does not graze a wall.
    private static readonly Vector2[] Probes = [new(0f, 0f), new(0.18f, 0f), new(-0.18f, 0f), new(0f, 0.14f), new(0f, -0.14f)];

    private PlayerCharacter? target;
    private float yaw;
    private float pitch;
    private float currentDistance;
    private float currentShoulder;
    private bool hasPose;
    private readonly List<Renderer> figure = [];
    private readonly List<float> figureAlpha = [];
    private GameObject? weapon;
    private float shownAlpha = 1f;
    private bool lateSubscribed;

    /// <summary>How many times the level asked the camera to find its target again.</summary>
    public int ReinitializeCount { get; private set; }

    /// <summary>Degrees about the vertical axis, the way the player walks when the stick is pushed forward.</summary>
    public float Yaw => yaw;

    /// <summary>Degrees down from the horizon.</summary>
    public float Pitch => pitch;

    /// <summary>The distance in use after walls, metres from the shoulder point.</summary>
    public float CurrentDistance => currentDistance;

    public PlayerCharacter? Target => target;

    /// <summary>How much of the character shows: 1 in full, 0 faded out because the camera is close to it.</summary>
    public float FigureAlpha => shownAlpha;

    /// <summary>Metres from the camera to the character's body box (0 inside it).</summary>
    public float DistanceToFigure { get; private set; } = float.MaxValue;

    protected override void Awake()
    {
        yaw = Transform.EulerAngles.Y;
        pitch = defaultPitch;
        currentDistance = distance;
        currentShoulder = shoulderOffset;
    }

    protected override void OnEnable()
    {
        if (!lateSubscribed)
        {
            World.FrameStepped += OnFrameStepped;
            lateSubscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (lateSubscribed)
        {
            World.FrameStepped -= OnFrameStepped;
            lateSubscribed = false;
        }
    }

    protected override void OnDestroy() => Follow(null);

    // Doors, gates and shelves move after the camera has placed itself: once the frame's movers are done,
    // anything that came between the character and the eye pulls the eye in at once.
    private void OnFrameStepped(World world) => Place(0f, pullInOnly: true);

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

        SetFigureAlpha(1f);
        figure.Clear();
        figureAlpha.Clear();
        weapon = null;
        target = next;
        if (target is not null)
        {
            target.Moved += OnTargetMoved;
            CollectFigure(target.GameObject);
        }
    }

    private void CollectFigure(GameObject root)
    {
        var count = figure.Count;
        root.GetComponents(figure);
        for (var i = count; i < figure.Count; i++)
        {
            figureAlpha.Add(figure[i].color.A);
        }

        foreach (var child in root.Transform.Children)
        {
            CollectFigure(child.GameObject);
        }
    }

    // The sword on the back follows the character from outside its hierarchy, and fades with it.
    private void CollectWeapon()
    {
        if (weapon is { IsDestroyed: false } || target is null)
        {
            return;
        }

        weapon = Find(KitNames.DisplayWeapon);
        if (weapon is not null)
        {
            CollectFigure(weapon);
        }
    }

    private void SetFigureAlpha(float alpha)
    {
        if (alpha == shownAlpha)
        {
            return;
        }

        shownAlpha = alpha;
        for (var i = 0; i < figure.Count; i++)
        {
            if (!figure[i].GameObject.IsDestroyed)
            {
                figure[i].color = figure[i].color.WithAlpha(figureAlpha[i] * alpha);
            }
        }
    }

    private PlayerCharacter? FindPlayer() => FindWithTag(KitNames.PlayerTag)?.GetComponent<PlayerCharacter>();

    private void Place(float dt, bool pullInOnly = false)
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

        // The shoulder point itself must not sit inside a wall beside the player; it comes in at once and
        // eases back out, so walking along a wall does not jerk the view from side to side.
        var side = shoulderOffset;
        if (shoulderOffset > 0f && physics.Raycast(pivot, right, shoulderOffset + wallMargin, ignoreEnclosing: true, out var sideHit, out _))
        {
            side = MathF.Max(0f, sideHit - wallMargin);
        }

        if (pullInOnly)
        {
            currentShoulder = MathF.Min(currentShoulder, side);
        }
        else
        {
            currentShoulder = !hasPose || side < currentShoulder || dt <= 0f
                ? side
                : MathUtil.Lerp(currentShoulder, side, 1f - MathF.Exp(-easeOutSharpness * dt));
        }

        var shoulder = pivot + (right * currentShoulder);

        var allowed = distance;
        var back = -forward;
        for (var i = 0; i < Probes.Length; i++)
        {
            var origin = shoulder + (right * Probes[i].X) + (up * Probes[i].Y);
            if (physics.Raycast(origin, back, distance + wallMargin, ignoreEnclosing: true, out var hit, out _))
            {
                allowed = MathF.Min(allowed, hit - wallMargin);
            }
        }

        allowed = MathF.Max(minDistance, allowed);
        if (pullInOnly)
        {
            currentDistance = MathF.Min(currentDistance, allowed);
        }
        else if (!hasPose || allowed < currentDistance || dt <= 0f)
        {
            currentDistance = allowed;
        }
        else
        {
            currentDistance = MathUtil.Lerp(currentDistance, allowed, 1f - MathF.Exp(-easeOutSharpness * dt));
        }

        hasPose = true;
        var position = shoulder + (back * currentDistance);
        var body = target.BodyBounds;
        if (Inside(position, body, 0.1f))
        {
            // Walls so close all round that the eye would sit in the character: look over its head instead.
            var over = body.Max.Y + 0.25f - pivot.Y;
            var lifted = physics.Raycast(pivot, Vector3.UnitY, over + wallMargin, ignoreEnclosing: true, out var ceiling, out _) ? MathF.Max(0f, ceiling - wallMargin) : over;
            position = new Vector3(pivot.X, pivot.Y + lifted, pivot.Z) + (back * MathF.Min(currentDistance, 0.2f));
        }

        Transform.Position = position;
        Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
        FadeFigure(position);
    }

    private static bool Inside(Vector3 point, in Bounds box, float margin) =>
        point.X > box.Min.X - margin && point.X < box.Max.X + margin && point.Y > box.Min.Y - margin && point.Y < box.Max.Y + margin
        && point.Z > box.Min.Z - margin && point.Z < box.Max.Z + margin;

    private void FadeFigure(Vector3 eye)
    {
        CollectWeapon();
        var body = target!.BodyBounds;
        var nearest = Vector3.Clamp(eye, body.Min, body.Max);
        DistanceToFigure = Vector3.Distance(eye, nearest);
        var span = fadeStartDistance - fadeEndDistance;
        var alpha = span > 0f ? MathUtil.Clamp01((DistanceToFigure - fadeEndDistance) / span) : DistanceToFigure > fadeEndDistance ? 1f : 0f;

        // Steps of a tenth, so the colours change only when the fade visibly does.
        SetFigureAlpha(MathF.Round(alpha * 10f) / 10f);
    }
}
