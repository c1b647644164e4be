using System.Numerics;
using Raylib_cs;

namespace Pyramid.Desktop.Input;

/// <summary>
/// What the input mapper reads of keyboard, mouse and pads: Raylib's calls in the window, a scripted
/// stand-in in tests. Held state is sampled once a frame; the queues hold every press since the last
/// frame, so a tap that went down and up between two frames still counts.
/// </summary>
public interface IInputDevices
{
    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key pressed since the last frame, in order, or <see cref="KeyboardKey.Null"/> once the queue is empty.</summary>
    KeyboardKey NextPressedKey();

    bool IsMouseButtonDown(MouseButton button);

    /// <summary>How many times the button went down and up since the last frame.</summary>
    MouseClicks TakeMouseClicks(MouseButton button);

    Vector2 MousePosition { get; }

    Vector2 MouseDelta { get; }

    float MouseWheel { get; }

    bool IsCursorOnScreen { get; }

    bool IsPadAvailable(int pad);

    bool IsPadButtonDown(int pad, GamepadButton button);

    bool IsPadButtonPressed(int pad, GamepadButton button);

    float PadAxis(int pad, GamepadAxis axis);
}
