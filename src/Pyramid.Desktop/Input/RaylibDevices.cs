using System.Numerics;
using Raylib_cs;

namespace Pyramid.Desktop.Input;

/// <summary>
/// The devices through Raylib. Raylib keeps every key press in a queue but a mouse button only as its state
/// at each frame; <see cref="ExtraClicks"/>, where the platform offers one, adds the clicks that went down and
/// up within a frame.
/// </summary>
public sealed class RaylibDevices : IInputDevices
{
    /// <summary>Clicks that Raylib's per-frame state cannot see, or null.</summary>
    public IClickSource? ExtraClicks { get; set; }

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public KeyboardKey NextPressedKey() => (KeyboardKey)Raylib.GetKeyPressed();

    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    public MouseClicks TakeMouseClicks(MouseButton button)
    {
        var pressed = Raylib.IsMouseButtonPressed(button);
        var released = Raylib.IsMouseButtonReleased(button);
        var hidden = ExtraClicks?.TakeClicks(button) ?? 0;
        if (hidden > 0 && !pressed && !released && !Raylib.IsMouseButtonDown(button))
        {
            // Down and up again between two frames: Raylib saw neither edge.
            return new MouseClicks(true, true);
        }

        return new MouseClicks(pressed, released);
    }

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public float MouseWheel => Raylib.GetMouseWheelMove();

    public bool IsCursorOnScreen => Raylib.IsCursorOnScreen();

    public bool IsPadAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public bool IsPadButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    public bool IsPadButtonPressed(int pad, GamepadButton button) => Raylib.IsGamepadButtonPressed(pad, button);

    public float PadAxis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}
