using System.Numerics;
using Pyramid.Desktop.UI;
using Pyramid.Engine.Input;
using Pyramid.Engine.UI;
using Raylib_cs;

namespace Pyramid.Desktop.Input;

/// <summary>
/// Reads keyboard, mouse and gamepads each frame and writes them to the engine as actions: move, look,
/// jump, use, run, pause, console, submit, cancel. Pads are looked for every frame, so one plugged in
/// while the game runs works at once. Look is raw degrees at the default sensitivity; the camera
/// applies the player's setting. Every key press counts, however short: a key that went down and up
/// between two frames reads as down for the frame after (from the devices' press queue), so the world sees it.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Degrees per mouse pixel at 100 % sensitivity.</summary>
    public const float MouseDegreesPerPixel = 0.12f;

    /// <summary>Degrees per second at full right-stick deflection.</summary>
    public const float StickDegreesPerSecond = 160f;

    private const float DeadZone = 0.2f;
    private const int MaxPads = 4;
    private const float RepeatDelay = 0.4f;
    private const float RepeatPeriod = 0.12f;

    // The pad's buttons that skip a video (any but the sticks' and triggers' axes).
    private static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
    ];

    private readonly IInputDevices devices;
    private readonly bool[] tapped = new bool[512];
    private MouseClicks leftClicks;
    private int padStickX;
    private int padStickY;
    private float padRepeat;
    private bool wasBlocked;

    public InputMapper()
        : this(new RaylibDevices())
    {
    }

    public InputMapper(IInputDevices devices)
    {
        this.devices = devices;
    }

    public IInputDevices Devices => devices;

    /// <summary>
    /// Reads this frame's presses from the devices' queue; call once a frame before anything asks for a key.
    /// </summary>
    public void BeginFrame()
    {
        Array.Clear(tapped);
        for (var key = devices.NextPressedKey(); key != KeyboardKey.Null; key = devices.NextPressedKey())
        {
            var i = (int)key;
            if (i > 0 && i < tapped.Length)
            {
                tapped[i] = true;
            }
        }

        leftClicks = devices.TakeMouseClicks(MouseButton.Left);
    }

    /// <summary>True in the frame the key went down, however briefly it was held.</summary>
    public bool Pressed(KeyboardKey key) => tapped[(int)key];

    /// <summary>Held now, or tapped since the last frame (down and up again in between).</summary>
    public bool Down(KeyboardKey key) => devices.IsKeyDown(key) || tapped[(int)key];

    /// <summary>The pad used last, or -1.</summary>
    public int ActivePad { get; private set; } = -1;

    /// <summary>Fills the world's input for this frame. <paramref name="lookFromMouse"/> while the mouse is captured;
    /// <paramref name="blocked"/> while a menu or the console has the keys (no movement); <paramref name="typing"/> while
    /// the console takes every key, Esc included (it closes the console, not the game's pause).</summary>
    public void Update(InputState input, float frameSeconds, bool lookFromMouse, bool blocked, bool typing = false)
    {
        if (blocked != wasBlocked)
        {
            // A menu or the console took the keys, or gave them back: nothing stays held across.
            input.ReleaseAll();
            wasBlocked = blocked;
        }

        input.Blocked = blocked;
        var move = Vector2.Zero;
        var look = Vector2.Zero;
        var pad = FindPad();
        if (!blocked)
        {
            if (Down(KeyboardKey.W) || Down(KeyboardKey.Up))
            {
                move.Y += 1f;
            }

            if (Down(KeyboardKey.S) || Down(KeyboardKey.Down))
            {
                move.Y -= 1f;
            }

            if (Down(KeyboardKey.D) || Down(KeyboardKey.Right))
            {
                move.X += 1f;
            }

            if (Down(KeyboardKey.A) || Down(KeyboardKey.Left))
            {
                move.X -= 1f;
            }

            if (lookFromMouse)
            {
                var delta = devices.MouseDelta;
                look += new Vector2(delta.X, -delta.Y) * MouseDegreesPerPixel;
            }
        }

        if (pad >= 0)
        {
            var stick = Stick(pad, GamepadAxis.LeftX, GamepadAxis.LeftY);
            var lookStick = Stick(pad, GamepadAxis.RightX, GamepadAxis.RightY);
            if (!blocked)
            {
                move += new Vector2(stick.X, -stick.Y);
                look += new Vector2(lookStick.X, -lookStick.Y) * (StickDegreesPerSecond * frameSeconds);
            }
        }

        if (move.LengthSquared() > 1f)
        {
            move = Vector2.Normalize(move);
        }

        input.Move = move;
        input.Look += look;

        var padA = PadDown(pad, GamepadButton.RightFaceDown);
        var padX = PadDown(pad, GamepadButton.RightFaceLeft);
        var padB = PadDown(pad, GamepadButton.RightFaceRight);
        var enter = Down(KeyboardKey.Enter) || Down(KeyboardKey.KpEnter);
        input.Set(InputAction.Jump, !blocked && (Down(KeyboardKey.Space) || padA));
        input.Set(InputAction.Use, !blocked && (Down(KeyboardKey.E) || enter || padX));
        input.Set(InputAction.Run, !blocked && (Down(KeyboardKey.LeftShift) || Down(KeyboardKey.RightShift) || PadDown(pad, GamepadButton.LeftThumb) || PadDown(pad, GamepadButton.LeftTrigger1)));
        var escape = !typing && Down(KeyboardKey.Escape);
        input.Set(InputAction.Pause, escape || PadDown(pad, GamepadButton.MiddleRight));
        input.Set(InputAction.Console, Down(KeyboardKey.Grave));
        input.Set(InputAction.Submit, !typing && (enter || padA));
        input.Set(InputAction.Cancel, escape || padB);
        input.Set(InputAction.Screenshot, Down(KeyboardKey.F12));
        input.Set(InputAction.Fullscreen, Down(KeyboardKey.F11));
        input.Set(InputAction.Hints, !blocked && (Down(KeyboardKey.H) || PadDown(pad, GamepadButton.MiddleLeft)));
        if (!typing && AnyPressed(pad))
        {
            input.Tap(InputAction.AnyButton);
        }
    }

    // Any key (but the console's), click or pad button this frame: what skips a video. Keys come from this
    // frame's presses, so a tap shorter than a frame counts here too.
    private bool AnyPressed(int pad)
    {
        for (var key = 1; key < tapped.Length; key++)
        {
            if (tapped[key] && key != (int)KeyboardKey.Grave)
            {
                return true;
            }
        }

        if (leftClicks.Pressed || devices.IsMouseButtonDown(MouseButton.Right))
        {
            return true;
        }

        if (pad < 0)
        {
            return false;
        }

        foreach (var button in PadButtons)
        {
            if (devices.IsPadButtonPressed(pad, button))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The pointer for the on-screen controls, in the same logical pixels the interface is laid out in;
    /// nothing while the mouse is captured for looking.
    /// </summary>
    public void UpdatePointer(InputState input, Vector2 screenSize, bool mouseFree, bool overWidget)
    {
        input.ScreenSize = screenSize;
        input.Pointer = mouseFree ? devices.MousePosition : Vector2.Zero;
        input.PointerHeld = mouseFree && !overWidget && (devices.IsMouseButtonDown(MouseButton.Left) || leftClicks.Pressed);
    }

    /// <summary>Focus moves and presses for the interface: arrows and Tab, Enter, the d-pad and stick, A.</summary>
    public UIPointer ReadInterface(bool mouseFree, float frameSeconds)
    {
        var ui = new UIPointer();
        if (mouseFree && devices.IsCursorOnScreen)
        {
            ui.Mouse = devices.MousePosition;
            ui.MouseDown = devices.IsMouseButtonDown(MouseButton.Left);
            ui.MousePressed = leftClicks.Pressed;
            ui.MouseReleased = leftClicks.Released;
            ui.Wheel = devices.MouseWheel;
        }

        var shift = Down(KeyboardKey.LeftShift) || Down(KeyboardKey.RightShift);
        if (Pressed(KeyboardKey.Tab))
        {
            ui.Next = !shift;
            ui.Previous = shift;
        }

        ui.MoveX = (Pressed(KeyboardKey.Right) ? 1 : 0) - (Pressed(KeyboardKey.Left) ? 1 : 0);
        ui.MoveY = (Pressed(KeyboardKey.Down) ? 1 : 0) - (Pressed(KeyboardKey.Up) ? 1 : 0);
        ui.Submit = Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter);

        var pad = FindPad();
        if (pad >= 0)
        {
            ui.Submit |= devices.IsPadButtonPressed(pad, GamepadButton.RightFaceDown);
            var dx = (devices.IsPadButtonDown(pad, GamepadButton.LeftFaceRight) ? 1 : 0) - (devices.IsPadButtonDown(pad, GamepadButton.LeftFaceLeft) ? 1 : 0);
            var dy = (devices.IsPadButtonDown(pad, GamepadButton.LeftFaceDown) ? 1 : 0) - (devices.IsPadButtonDown(pad, GamepadButton.LeftFaceUp) ? 1 : 0);
            var stick = Stick(pad, GamepadAxis.LeftX, GamepadAxis.LeftY);
            if (dx == 0 && MathF.Abs(stick.X) > 0.5f)
            {
                dx = MathF.Sign(stick.X);
            }

            if (dy == 0 && MathF.Abs(stick.Y) > 0.5f)
            {
                dy = MathF.Sign(stick.Y);
            }

            // A held direction steps once, then repeats.
            if (dx != padStickX || dy != padStickY)
            {
                padStickX = dx;
                padStickY = dy;
                padRepeat = RepeatDelay;
                if (ui.MoveX == 0 && ui.MoveY == 0)
                {
                    ui.MoveX = dx;
                    ui.MoveY = dy;
                }
            }
            else if (dx != 0 || dy != 0)
            {
                padRepeat -= frameSeconds;
                if (padRepeat <= 0f)
                {
                    padRepeat = RepeatPeriod;
                    ui.MoveX = dx;
                    ui.MoveY = dy;
                }
            }
        }

        return ui;
    }

    private int FindPad()
    {
        if (ActivePad >= 0 && devices.IsPadAvailable(ActivePad))
        {
            return ActivePad;
        }

        ActivePad = -1;
        for (var i = 0; i < MaxPads; i++)
        {
            if (devices.IsPadAvailable(i))
            {
                ActivePad = i;
                break;
            }
        }

        return ActivePad;
    }

    private Vector2 Stick(int pad, GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(devices.PadAxis(pad, x), devices.PadAxis(pad, y));
        var length = v.Length();
        if (length < DeadZone)
        {
            return Vector2.Zero;
        }

        // Rescaled past the dead zone, so small deflections still move slowly.
        return v / length * MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
    }

    private bool PadDown(int pad, GamepadButton button) => pad >= 0 && devices.IsPadButtonDown(pad, button);
}
