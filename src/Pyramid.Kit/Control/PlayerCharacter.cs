using System.Numerics;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Engine.Physics;
using Pyramid.Kit.Camera;

namespace Pyramid.Kit.Control;

/// <summary>
/// The player character: walks and runs relative to the camera, jumps, falls, collides with solids and
/// steps up small ledges; has health, takes damage and dies. Its object carries the tag "Player", a
/// <see cref="Body"/> and a solid <see cref="BoxCollider"/> whose bottom is the object's position (the feet).
/// The object itself never turns, so its box stays upright and square to the walls; the child "Figure"
/// turns to face where the character walks.
/// </summary>
public sealed class PlayerCharacter : Behaviour
{
    /// <summary>Metres per second at full tilt of the stick.</summary>
    public float moveSpeed = 4f;

    /// <summary>Metres per second while the run action is held.</summary>
    public float runSpeed = 6.5f;

    /// <summary>How fast the walk speed follows the stick on the ground, metres per second squared.</summary>
    public float acceleration = 30f;

    /// <summary>The same in the air, so a jump keeps its line.</summary>
    public float airAcceleration = 8f;

    /// <summary>Height of a jump, metres.</summary>
    public float jumpHeight = 1.1f;

    /// <summary>Metres per second squared; stronger than the world's so jumps feel firm.</summary>
    public float gravity = 20f;

    public float maxFallSpeed = 40f;

    /// <summary>Ledges up to this height (metres) are walked up without a jump.</summary>
    public float stepHeight = 0.35f;

    /// <summary>Degrees per second the figure turns towards where it walks.</summary>
    public float turnSpeed = 720f;

    /// <summary>A jump still works this long after walking off an edge, seconds.</summary>
    public float coyoteSeconds = 0.12f;

    public float maxHealth = 100f;

    /// <summary>Seconds after a respawn during which nothing hurts.</summary>
    public float respawnGraceSeconds = 1.5f;

    /// <summary>Seconds a knock-back has the character, before the stick steers again.</summary>
    public float knockSeconds = 0.3f;

    public AudioClip? hurtSound;

    public AudioClip? deathSound;

    public AudioClip? jumpSound;

    private BoxCollider? body;
    private Transform? facing;
    private AudioSource? voice;
    private PlayerCamera? camera;
    private long lastCameraSearch = -100;
    private Vector3 velocity;
    private float yaw;
    private float lastGroundedTime = float.NegativeInfinity;
    private float invulnerableUntil;
    private float knockedUntil = float.NegativeInfinity;
    private Vector2 knockedAway;
    private bool recovering;
    private bool started;

    /// <summary>Raised after each movement step, so the camera and the display weapon follow without lag.</summary>
    public event Action? Moved;

    /// <summary>Raised with the health taken by each hit.</summary>
    public event Action<float>? Damaged;

    public event Action? Died;

    public event Action? Revived;

    /// <summary>Raised the frame a jump leaves the ground.</summary>
    public event Action? Jumped;

    public float Health { get; private set; }

    public bool IsDead { get; private set; }

    public bool IsGrounded { get; private set; }

    public Vector3 Velocity => velocity;

    /// <summary>Metres per second along the ground.</summary>
    public float GroundSpeed => new Vector2(velocity.X, velocity.Z).Length();

    /// <summary>The way the figure faces, degrees (see <see cref="CameraRelative"/>).</summary>
    public float Yaw => yaw;

    /// <summary>Where the player stood when the scene started; the respawn point without a "SpawnPoint".</summary>
    public Vector3 StartPosition { get; private set; }

    public float StartYaw { get; private set; }

    public BoxCollider? BodyCollider => body;

    /// <summary>How many hits were taken since the scene started, for tests and the console.</summary>
    public int HitCount { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<BoxCollider>();
        voice = GetComponent<AudioSource>();
        Health = maxHealth;
        yaw = MathUtil.Normalize(Transform.EulerAngles.Y);
        facing = PrefabParts.FindDescendant(Transform, "Figure") ?? Transform;
        if (facing != Transform)
        {
            Transform.LocalEulerAngles = Vector3.Zero;
        }

        ApplyFacing();
        StartPosition = Transform.Position;
        StartYaw = yaw;
    }

    protected override void Start()
    {
        started = true;
    }

    /// <summary>The camera whose yaw turns the stick into a direction; found by its tag when needed.</summary>
    private PlayerCamera? ViewCamera
    {
        get
        {
            if (camera is not null && (camera.GameObject.IsDestroyed || !camera.GameObject.ActiveInHierarchy))
            {
                camera = null;
            }

            // A scene without the kit's camera walks relative to the figure; no search every frame.
            if (camera is null && World.Clock.FrameCount - lastCameraSearch >= 30)
            {
                lastCameraSearch = World.Clock.FrameCount;
                camera = FindWithTag(KitNames.MainCameraTag)?.GetComponent<PlayerCamera>();
            }

            return camera;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var blocked = IsDead || KitInput.IsBlocked(World);
        var move = blocked ? Vector2.Zero : KitInput.Move(World);
        var view = ViewCamera;
        var viewYaw = view?.Yaw ?? yaw;
        var speed = KitInput.IsRunHeld(World) ? runSpeed : moveSpeed;
        var wish = CameraRelative.ToWorld(move, viewYaw) * speed;

        var horizontal = new Vector2(velocity.X, velocity.Z);
        var target = new Vector2(wish.X, wish.Z);
        var knocked = Time.Time < knockedUntil;
        if (knocked)
        {
            // Thrown back: the stick cannot walk the character straight back into what hit it.
            wish = Vector3.Zero;
            target = horizontal;
        }
        else if (recovering)
        {
            // A stick still held from before the hit steers aside or away, never back in, until it is let go:
            // a player who keeps pushing into a flame stops outside it instead of burning hit after hit.
            if (move.LengthSquared() < 0.01f)
            {
                recovering = false;
            }
            else
            {
                var into = -Vector2.Dot(target, knockedAway);
                if (into > 0f)
                {
                    target += knockedAway * into;
                    wish = new Vector3(target.X, 0f, target.Y);
                }
            }
        }

        var rate = (IsGrounded ? acceleration : airAcceleration) * dt;
        var change = target - horizontal;
        var length = change.Length();
        horizontal = length <= rate ? target : horizontal + (change * (rate / length));
        velocity.X = horizontal.X;
        velocity.Z = horizontal.Y;

        var jumped = false;
        if (!blocked && KitInput.WasPressed(World, InputAction.Jump) && (IsGrounded || Time.Time - lastGroundedTime <= coyoteSeconds) && velocity.Y <= 0.01f)
        {
            velocity.Y = MathF.Sqrt(2f * gravity * jumpHeight);
            lastGroundedTime = float.NegativeInfinity;
            jumped = true;
            Play(jumpSound);
            Jumped?.Invoke();
        }

        velocity.Y = MathF.Max(velocity.Y - (gravity * dt), -maxFallSpeed);
        Step(velocity * dt, jumped);

        if (wish.LengthSquared() > 0.01f)
        {
            var wanted = CameraRelative.YawOf(wish);
            var turn = CameraRelative.DeltaAngle(yaw, wanted);
            var maxTurn = turnSpeed * dt;
            yaw += Math.Clamp(turn, -maxTurn, maxTurn);
            yaw = MathUtil.Normalize(yaw);
            ApplyFacing();
        }

        Moved?.Invoke();
    }

    // Moves the body box through the solids: stepping up small ledges and keeping to the floor on the way down.
    private void Step(Vector3 delta, bool jumped)
    {
        var physics = World.Physics;
        var box = BodyBounds;
        var wasGrounded = IsGrounded;
        var moved = physics.MoveBox(box, delta, out var grounded, out var hitWall);

        var flat = new Vector2(delta.X, delta.Z);
        if (hitWall && (wasGrounded || grounded) && stepHeight > 0f && flat.LengthSquared() > 0f)
        {
            var up = physics.MoveBox(box, new Vector3(0f, stepHeight, 0f), out _, out _);
            var raised = Shift(box, up);
            var across = physics.MoveBox(raised, new Vector3(delta.X, 0f, delta.Z), out _, out _);
            var over = Shift(raised, across);
            var down = physics.MoveBox(over, new Vector3(0f, -(up.Y + 0.05f), 0f), out var landed, out _);
            var before = new Vector2(moved.X, moved.Z).LengthSquared();
            var after = new Vector2(across.X, across.Z).LengthSquared();
            if (landed && after > before + 1e-8f)
            {
                moved = up + across + down;
                grounded = true;
            }
        }

        if (!grounded && wasGrounded && !jumped && velocity.Y <= 0f && stepHeight > 0f)
        {
            var snap = physics.MoveBox(Shift(box, moved), new Vector3(0f, -stepHeight, 0f), out var snapped, out _);
            if (snapped)
            {
                moved += snap;
                grounded = true;
            }
        }

        if (moved != Vector3.Zero)
        {
            Transform.Position += moved;
        }

        if (grounded && velocity.Y < 0f)
        {
            velocity.Y = 0f;
        }
        else if (delta.Y > 0f && moved.Y < delta.Y - 1e-5f)
        {
            // Head against a ceiling: the jump ends there.
            velocity.Y = 0f;
        }

        var stoppedX = MathF.Abs(moved.X) < MathF.Abs(delta.X) - 1e-5f;
        var stoppedZ = MathF.Abs(moved.Z) < MathF.Abs(delta.Z) - 1e-5f;
        if (stoppedX)
        {
            velocity.X = 0f;
        }

        if (stoppedZ)
        {
            velocity.Z = 0f;
        }

        IsGrounded = grounded;
        if (grounded)
        {
            lastGroundedTime = Time.Time;
        }
    }

    /// <summary>The body box in the world, upright whatever the figure does.</summary>
    public Bounds BodyBounds
    {
        get
        {
            var scale = Transform.LossyScale;
            var centre = Transform.Position + (body is null ? new Vector3(0f, 0.9f, 0f) : body.center * scale);
            return Bounds.FromCenterSize(centre, body is null ? new Vector3(0.6f, 1.8f, 0.6f) : body.size * scale);
        }
    }

    private void ApplyFacing() => facing!.LocalEulerAngles = new Vector3(0f, yaw, 0f);

    private static Bounds Shift(in Bounds box, Vector3 by) => new(box.Min + by, box.Max + by);

    /// <summary>Takes health; at zero the character dies. Nothing while dead or just respawned.</summary>
    public void TakeDamage(float amount)
    {
        if (IsDead || !(amount > 0f) || Time.Time < invulnerableUntil)
        {
            return;
        }

        Health = MathF.Max(0f, Health - amount);
        HitCount++;
        Damaged?.Invoke(amount);
        if (Health <= 0f)
        {
            Die();
        }
        else
        {
            Play(hurtSound);
        }
    }

    /// <summary>
    /// Throws the character away from what hit it: <paramref name="away"/> along the ground at
    /// <paramref name="speed"/> metres per second, with a small hop, for <see cref="knockSeconds"/>.
    /// </summary>
    public void KnockBack(Vector3 away, float speed)
    {
        var flat = new Vector2(away.X, away.Z);
        if (IsDead || !(speed > 0f) || flat.LengthSquared() < 1e-6f)
        {
            return;
        }

        flat = Vector2.Normalize(flat) * speed;
        velocity.X = flat.X;
        velocity.Z = flat.Y;
        velocity.Y = MathF.Max(velocity.Y, speed * 0.45f);
        knockedUntil = Time.Time + knockSeconds;
        knockedAway = Vector2.Normalize(flat);
        recovering = true;
    }

    /// <summary>Health to zero and the death; the game controller takes it from there.</summary>
    public void Die()
    {
        if (IsDead)
        {
            return;
        }

        Health = 0f;
        IsDead = true;
        velocity.X = 0f;
        velocity.Z = 0f;
        Play(deathSound);
        Died?.Invoke();
    }

    /// <summary>Back to life at full health, standing at <paramref name="position"/> facing <paramref name="facingYaw"/>.</summary>
    public void Revive(Vector3 position, float facingYaw)
    {
        Health = maxHealth;
        IsDead = false;
        invulnerableUntil = Time.Time + respawnGraceSeconds;
        SetPose(position, facingYaw);
        Revived?.Invoke();
    }

    /// <summary>Puts the character somewhere at once, standing still (the console's teleport).</summary>
    public void Teleport(Vector3 position) => SetPose(position, yaw);

    /// <summary>The same, turned to face <paramref name="facingYaw"/> degrees.</summary>
    public void Teleport(Vector3 position, float facingYaw) => SetPose(position, facingYaw);

    private void SetPose(Vector3 position, float facingYaw)
    {
        velocity = Vector3.Zero;
        knockedUntil = float.NegativeInfinity;
        recovering = false;
        yaw = MathUtil.Normalize(facingYaw);
        Transform.Position = position;
        ApplyFacing();
        IsGrounded = false;
        lastGroundedTime = float.NegativeInfinity;
        if (started)
        {
            Moved?.Invoke();
        }
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            voice?.PlayOneShot(clip);
        }
    }
}
