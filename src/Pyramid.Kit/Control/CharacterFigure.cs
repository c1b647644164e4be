/*
 * Each frame the character's state picks one set of target angles: dead, rising or just past the
 * top of a jump, falling, or walking. The kept angles ease towards those targets, and Apply writes
 * them to whichever limb transforms Awake found. Damage only stamps a time that Update turns into
 * a short flinch, while a revival clears the pose at once. The collapse runs on its own clock from
 * the first dead frame and tips the whole figure, not the limbs.
 */
using System.Numerics;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;

namespace Pyramid.Kit.Control;

/// <summary>
/// Poses the player's figure from how the character moves: arms and legs swing with the stride, a tuck
/// when jumping, arms thrown up when falling, a flinch when hit, a collapse at death. The figure is made of
/// child objects named "Figure" (the root, at the feet, turned to the character's facing), "Torso", "Head", "ArmL", "ArmR", "LegL" and "LegR",
/// each pivoting at its joint.
/// </summary>
public sealed class CharacterFigure : Behaviour
{
    /// <summary>Metres covered by one full stride (both feet).</summary>
    public float strideLength = 1.6f;

    /// <summary>Leg swing at walking speed, degrees.</summary>
    public float swingDegrees = 34f;

    /// <summary>How quickly limbs follow their pose; higher is snappier.</summary>
    public float sharpness = 14f;

    /// <summary>Seconds the collapse takes.</summary>
    public float collapseSeconds = 0.5f;

    /// <summary>
    /// Optional: without a clip the steps are still counted, just silent.
    /// </summary>
    public AudioClip? footstepSound;

    private PlayerCharacter? character;
    private AudioSource? voice;
    private Transform? figure;
    private Transform? torso;
    private Transform? head;
    private Transform? armL;
    private Transform? armR;
    private Transform? legL;
    private Transform? legR;
    /// <summary>
    /// Stride position in radians: 2π is one full stride, and a foot lands at each multiple of π.
    /// </summary>
    private float phase;
    /// <summary>
    /// Negative means no death is being timed.
    /// </summary>
    private float deathTime = -1f;
    /// <summary>
    /// Negative infinity keeps the flinch test false until the first hit.
    /// </summary>
    private float hurtTime = float.NegativeInfinity;
    private Vector3 torsoAngles;
    private Vector3 headAngles;
    private Vector3 armLAngles;
    private Vector3 armRAngles;
    private Vector3 legLAngles;
    private Vector3 legRAngles;
    private float collapse;

    /// <summary>0 standing, 1 lying (the death collapse).</summary>
    public float Collapse => collapse;

    /// <summary>Footsteps played, for tests.</summary>
    public int Footsteps { get; private set; }

    protected override void Awake()
    {
        character = GetComponent<PlayerCharacter>();
        voice = GetComponent<AudioSource>();
        figure = PrefabParts.FindDescendant(Transform, "Figure");
        torso = PrefabParts.FindDescendant(Transform, "Torso");
        head = PrefabParts.FindDescendant(Transform, "Head");
        armL = PrefabParts.FindDescendant(Transform, "ArmL");
        armR = PrefabParts.FindDescendant(Transform, "ArmR");
        legL = PrefabParts.FindDescendant(Transform, "LegL");
        legR = PrefabParts.FindDescendant(Transform, "LegR");
        if (character is not null)
        {
            character.Damaged += OnCharacterDamaged;
            character.Revived += OnCharacterRevived;
        }
    }

    protected override void OnDestroy()
    {
        if (character is not null)
        {
            // Undoes the subscriptions made in Awake, so the character's events no longer reach a
            // destroyed figure.
            character.Damaged -= OnCharacterDamaged;
            character.Revived -= OnCharacterRevived;
        }
    }

    private void OnCharacterDamaged(float amount) => hurtTime = Time.Time;

    private void OnCharacterRevived()
    {
        // Skips the easing, so the figure stands upright at the respawn instead of getting up from
        // the floor.
        deathTime = -1f;
        collapse = 0f;
        torsoAngles = headAngles = armLAngles = armRAngles = legLAngles = legRAngles = Vector3.Zero;
        Apply();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // With no time passed the last pose holds.
        if (dt <= 0f || character is null)
        {
            return;
        }

        var now = Time.Time;
        var torsoTarget = Vector3.Zero;
        var headTarget = Vector3.Zero;
        Vector3 armLTarget;
        Vector3 armRTarget;
        Vector3 legLTarget;
        Vector3 legRTarget;

        if (character.IsDead)
        {
            // Stamped only on the first dead frame; later frames measure the collapse from it.
            if (deathTime < 0f)
            {
                deathTime = now;
            }

            // The floor of 0.01 keeps a collapse time of zero from dividing by zero.
            collapse = MathUtil.Clamp01((now - deathTime) / MathF.Max(0.01f, collapseSeconds));
            armLTarget = new Vector3(-160f, 0f, -30f);
            armRTarget = new Vector3(-160f, 0f, 30f);
            legLTarget = new Vector3(0f, 0f, -8f);
            legRTarget = new Vector3(0f, 0f, 8f);
            headTarget = new Vector3(-20f, 0f, 0f);
        }
        else if (!character.IsGrounded && character.Velocity.Y > -2f)
        {
            // Jumping: one knee up, arms lifted.
            armLTarget = new Vector3(-40f, 0f, -25f);
            armRTarget = new Vector3(-40f, 0f, 25f);
            legLTarget = new Vector3(-40f, 0f, 0f);
            legRTarget = new Vector3(15f, 0f, 0f);
        }
        else if (!character.IsGrounded)
        {
            // Falling: arms thrown up and out.
            armLTarget = new Vector3(-10f, 0f, -110f);
            armRTarget = new Vector3(-10f, 0f, 110f);
            legLTarget = new Vector3(-15f, 0f, -6f);
            legRTarget = new Vector3(10f, 0f, 6f);
            torsoTarget = new Vector3(-6f, 0f, 0f);
        }
        else
        {
            var speed = character.GroundSpeed;
            var before = phase;
            // Distance walked sets the pace: at 4 m/s with a 1.6 m stride, 2.5 strides pass each
            // second, which gives 5 footsteps.
            phase += speed / MathF.Max(0.1f, strideLength) * MathF.Tau * dt;
            // A step sounds when the phase crosses a multiple of π; the speed check mutes
            // crossings made while barely creeping.
            if (speed > 0.3f && MathF.Floor(phase / MathF.PI) != MathF.Floor(before / MathF.PI))
            {
                Footsteps++;
                if (footstepSound is not null)
                {
                    voice?.PlayOneShot(footstepSound, 0.6f);
                }
            }

            // Taking off whole strides leaves the sine unchanged and keeps the float small enough
            // to stay precise. It comes after the footstep test, so the jump back is not heard as
            // a step.
            if (phase > MathF.Tau * 64f)
            {
                phase -= MathF.Tau * 64f;
            }

            var amount = MathUtil.Clamp01(speed / MathF.Max(0.1f, character.moveSpeed));
            // At 2 m/s with a moveSpeed of 4, amount is 0.5 and the swing peaks at 34 * 0.675,
            // about 23 degrees. The last factor fades the swing out below 0.5 m/s, so a standing
            // figure's legs come to rest together.
            var swing = MathF.Sin(phase) * swingDegrees * (0.35f + (0.65f * amount)) * MathUtil.Clamp01(speed * 2f);
            legLTarget = new Vector3(swing, 0f, 0f);
            legRTarget = new Vector3(-swing, 0f, 0f);
            // Each arm swings against the leg on its own side.
            armLTarget = new Vector3(-swing * 0.8f, 0f, -4f);
            armRTarget = new Vector3(swing * 0.8f, 0f, 4f);

            // Leaning into a run; breathing when standing.
            torsoTarget = new Vector3(8f * amount, 0f, 0f);
            if (speed < 0.2f)
            {
                torsoTarget.X = MathF.Sin(now * 1.8f) * 1.5f;
            }
        }

        // Subtracted from the chosen targets, so the flinch bends whatever pose is playing.
        if (now - hurtTime < 0.25f && !character.IsDead)
        {
            torsoTarget.X -= 18f;
            headTarget.X -= 12f;
        }

        // Exponential easing keeps the follow speed the same at any frame rate: at 60 frames a
        // second and sharpness 14, each frame closes about 21% of the gap.
        var blend = 1f - MathF.Exp(-sharpness * dt);
        torsoAngles = Vector3.Lerp(torsoAngles, torsoTarget, blend);
        headAngles = Vector3.Lerp(headAngles, headTarget, blend);
        armLAngles = Vector3.Lerp(armLAngles, armLTarget, blend);
        armRAngles = Vector3.Lerp(armRAngles, armRTarget, blend);
        legLAngles = Vector3.Lerp(legLAngles, legLTarget, blend);
        legRAngles = Vector3.Lerp(legRAngles, legRTarget, blend);
        if (!character.IsDead)
        {
            // Rearms the timer, so the next death starts its collapse from zero.
            collapse = 0f;
            deathTime = -1f;
        }

        Apply();
    }

    private void Apply()
    {
        if (figure is not null)
        {
            // Falls forward about the feet, easing in like a body giving way.
            var eased = collapse * collapse;
            // All three angles are written together, so the yaw has to be repeated here or the
            // facing would be lost. Halfway through the collapse, eased is 0.25 and the tilt 22
            // degrees.
            figure.LocalEulerAngles = new Vector3(88f * eased, character?.Yaw ?? 0f, 0f);
            figure.LocalPosition = new Vector3(0f, 0.12f * eased, 0f);
        }

        Set(torso, torsoAngles);
        Set(head, headAngles);
        Set(armL, armLAngles);
        Set(armR, armRAngles);
        Set(legL, legLAngles);
        Set(legR, legRAngles);
    }

    private static void Set(Transform? limb, Vector3 angles)
    {
        // A figure without this part simply goes unposed there.
        if (limb is not null)
        {
            limb.LocalEulerAngles = angles;
        }
    }
}
