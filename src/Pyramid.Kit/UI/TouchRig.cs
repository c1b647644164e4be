using System.Numerics;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Engine.Localization;
using Pyramid.Engine.UI;
using Pyramid.Kit.Control;

namespace Pyramid.Kit.UI;

/// <summary>
/// The on-screen controls rig ("CF2-Rig"): a stick to drag with the mouse or a finger, a look pad (a drag
/// anywhere else on the right of the screen) and buttons for jump, use, run and pause. It is shown when
/// the "TouchControls" setting is on and a player is in the scene; its child "Controls" holds the widgets,
/// so the rig's own object stays findable for the level exits that switch it off. It reads the world's
/// pointer itself: its buttons are pictures, not interface buttons, so showing them never counts as a
/// menu that takes the keyboard.
/// </summary>
public sealed class TouchRig : Behaviour
{
    [Localized]
    private const string RunLabel = "Run";
    [Localized]
    private const string WalkLabel = "Walk";

    /// <summary>Camera turn per pixel dragged on the look pad, degrees.</summary>
    public float lookDegreesPerPixel = 0.25f;

    /// <summary>How far the knob travels from the centre, canvas units.</summary>
    public float knobTravel = 80f;

    private GameObject? controls;
    private GameObject? stick;
    private UIRect? knob;
    private Vector2 knobMin;
    private Vector2 knobMax;
    private readonly List<RigButton> buttons = [];
    private readonly long[] pressFrames = new long[Enum.GetValues<InputAction>().Length];
    private Text? runLabel;
    private readonly PlayerLookup playerLookup = new();
    private bool wasHeld;
    private bool draggingStick;
    private bool draggingLook;
    private Vector2 lastPointer;
    private Vector2 pendingLook;

    /// <summary>The stick's value, x right and y forward, each -1 to 1.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>The run button is a toggle: a finger cannot hold it while steering.</summary>
    public bool RunOn { get; private set; }

    /// <summary>Whether the widgets are on screen now.</summary>
    public bool IsShown => controls?.ActiveSelf == true;

    /// <summary>The rig of the world when it is shown; its input joins the keyboard's.</summary>
    public static TouchRig? ShownIn(World world)
    {
        var rig = world.GetService<TouchRig>();
        return rig is not null && !rig.GameObject.IsDestroyed && rig.GameObject.ActiveInHierarchy && rig.IsShown ? rig : null;
    }

    protected override void Awake()
    {
        World.AddService(this);
        Array.Fill(pressFrames, long.MinValue);
        controls = PrefabParts.Require(GameObject, "Controls");
        stick = PrefabParts.Require(controls, "Stick");
        knob = PrefabParts.Require<UIRect>(stick, "Knob");
        knobMin = knob.offsetMin;
        knobMax = knob.offsetMax;
        AddButton("Jump", InputAction.Jump);
        AddButton("Use", InputAction.Use);
        AddButton("Pause", InputAction.Pause);
        runLabel = AddButton(RunLabel, InputAction.Run).Image.GameObject.GetComponentInChildren<Text>();
        controls.SetActive(false);
    }

    private sealed class RigButton
    {
        public required Image Image;
        public required InputAction Action;
        public required Color Normal;
        public float PressedAt = float.NegativeInfinity;
    }

    private RigButton AddButton(string name, InputAction action)
    {
        var image = PrefabParts.Require<Image>(controls!, name);
        var button = new RigButton { Image = image, Action = action, Normal = image.color };
        buttons.Add(button);
        return button;
    }

    /// <summary>
    /// True once for a press of a rig button in this frame or the last, so a reader that runs before the
    /// rig in a frame still gets it.
    /// </summary>
    public bool TakePress(InputAction action)
    {
        var i = (int)action;
        if (pressFrames[i] < World.Clock.FrameCount - 1)
        {
            return false;
        }

        pressFrames[i] = long.MinValue;
        return true;
    }

    private void Pressed(RigButton button)
    {
        button.PressedAt = Time.Time;
        if (GetComponent<AudioSource>() is { } click)
        {
            click.PlayOneShot(click.clip);
        }

        if (button.Action == InputAction.Run)
        {
            RunOn = !RunOn;
            if (runLabel is not null)
            {
                runLabel.text = RunOn ? WalkLabel : RunLabel;
            }
        }
        else
        {
            pressFrames[(int)button.Action] = World.Clock.FrameCount;
        }
    }

    /// <summary>The look pad's turn since the last call, degrees; the camera reads it once a frame.</summary>
    public Vector2 TakeLook()
    {
        var look = pendingLook;
        pendingLook = Vector2.Zero;
        return look;
    }

    protected override void Update()
    {
        var show = KitSettings.For(World).TouchControls && HasPlayer() && !PauseMenu.IsPaused(World);
        if (controls!.ActiveSelf != show)
        {
            controls.SetActive(show);
            if (!show)
            {
                Release();
            }
        }

        if (show)
        {
            ReadPointer();
            Light();
        }
    }

    // A pressed button lights up for a moment; the run button stays lit while running.
    private void Light()
    {
        foreach (var b in buttons)
        {
            var lit = World.Clock.Time - b.PressedAt < 0.15f || (b.Action == InputAction.Run && RunOn);
            var color = lit ? Color.Lerp(b.Normal, Color.White, 0.35f).WithAlpha(MathF.Min(1f, b.Normal.A + 0.3f)) : b.Normal;
            if (b.Image.color != color)
            {
                b.Image.color = color;
            }
        }
    }

    private bool HasPlayer() => playerLookup.Get(World) is not null;

    private void ReadPointer()
    {
        var input = World.Input;
        var held = input.PointerHeld;
        var p = input.Pointer;
        if (held && !wasHeld)
        {
            var button = ButtonAt(p);
            if (button is not null)
            {
                Pressed(button);
            }
            else if (UILayout.TryGetScreenRect(stick!, input.ScreenSize, out var area) && InsideCircle(area, p))
            {
                draggingStick = true;
            }
            else if (p.X > input.ScreenSize.X * 0.4f)
            {
                draggingLook = true;
                lastPointer = p;
            }
        }

        if (!held)
        {
            Release();
        }

        if (draggingStick && UILayout.TryGetScreenRect(stick!, input.ScreenSize, out var rect))
        {
            var radius = MathF.Max(1f, MathF.Min(rect.Width, rect.Height) * 0.5f);
            var centre = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
            var v = (p - centre) / radius;
            if (v.LengthSquared() > 1f)
            {
                v = Vector2.Normalize(v);
            }

            // Screen y grows downward; the stick's forward is up.
            Stick = new Vector2(v.X, -v.Y);
            MoveKnob();
        }

        if (draggingLook)
        {
            var delta = p - lastPointer;
            pendingLook += new Vector2(delta.X, -delta.Y) * lookDegreesPerPixel;
            lastPointer = p;
        }

        wasHeld = held;
    }

    private void Release()
    {
        draggingStick = false;
        draggingLook = false;
        wasHeld = false;
        if (Stick != Vector2.Zero)
        {
            Stick = Vector2.Zero;
            MoveKnob();
        }
    }

    private void MoveKnob()
    {
        var offset = new Vector2(Stick.X, -Stick.Y) * knobTravel;
        knob!.offsetMin = knobMin + offset;
        knob.offsetMax = knobMax + offset;
    }

    private RigButton? ButtonAt(Vector2 p)
    {
        foreach (var b in buttons)
        {
            if (UILayout.TryGetScreenRect(b.Image.GameObject, World.Input.ScreenSize, out var r) && r.Contains(p.X, p.Y))
            {
                return b;
            }
        }

        return null;
    }

    private static bool InsideCircle(Rect area, Vector2 p)
    {
        var centre = new Vector2(area.X + (area.Width * 0.5f), area.Y + (area.Height * 0.5f));
        var radius = MathF.Min(area.Width, area.Height) * 0.5f;
        return Vector2.DistanceSquared(p, centre) <= radius * radius;
    }
}
