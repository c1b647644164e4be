/*
 * Checks how InputMapper turns presses shorter than a frame into InputState actions and interface
 * input. Each test queues presses on ScriptedDevices, calls BeginFrame, and then Update (through
 * Frame) or ReadInterface. Two rhythms matter: BeginFrame opens a display frame, while
 * InputState.EndFrame closes a world step, and a press must stay visible until that step is
 * closed. ScriptedDevices keeps queued presses apart from held keys, so a tap can be in the queue
 * without the key ever being down.
 */
using System.Numerics;
using Pyramid.Desktop.Input;
using Pyramid.Engine.Input;
using Raylib_cs;

namespace Pyramid.Desktop.Tests.Input;

/// <summary>A key or click that goes down and up between two frames leaves no held state behind, only the queue's entry.</summary>
public sealed class ShortPressTests
{
    [Theory]
    [InlineData(KeyboardKey.E, InputAction.Use)]
    [InlineData(KeyboardKey.Space, InputAction.Jump)]
    [InlineData(KeyboardKey.Escape, InputAction.Pause)]
    [InlineData(KeyboardKey.Enter, InputAction.Submit)]
    [InlineData(KeyboardKey.Grave, InputAction.Console)]
    public void A_tap_within_one_frame_is_a_press_of_its_action(KeyboardKey key, InputAction action)
    {
        var devices = new ScriptedDevices();
        var mapper = new InputMapper(devices);
        var input = new InputState();

        devices.Tap(key);
        Frame(mapper, input);
        // Held is empty, so the press can only have come from the queue.
        Assert.True(input.WasPressed(action));

        // The world ran its step; the next frame has nothing held and no second press.
        input.EndFrame();
        Frame(mapper, input);
        Assert.False(input.WasPressed(action));
        Assert.False(input.IsHeld(action));
    }

    [Fact]
    public void A_tap_in_a_frame_without_a_world_step_reaches_the_next_step()
    {
        var devices = new ScriptedDevices();
        var mapper = new InputMapper(devices);
        var input = new InputState();
        devices.Tap(KeyboardKey.E);
        Frame(mapper, input);

        // A fast display: this frame is drawn before the next step falls due.
        Frame(mapper, input);
        // EndFrame was not called between the two frames, so the press has to survive an Update
        // that found the queue empty.
        Assert.True(input.WasPressed(InputAction.Use));
    }

    [Fact]
    public void Menu_keys_and_a_click_within_one_frame_reach_the_interface()
    {
        var devices = new ScriptedDevices();
        var mapper = new InputMapper(devices);
        devices.Tap(KeyboardKey.Enter);
        devices.Tap(KeyboardKey.Down);
        // Both edges are set at once, as when the button goes down and up between two frames.
        devices.Click = new MouseClicks(true, true);
        mapper.BeginFrame();
        var ui = mapper.ReadInterface(mouseFree: true, 1f / 60f);
        Assert.True(ui.Submit);
        // Down gives +1, so MoveY grows towards the bottom of the screen.
        Assert.Equal(1, ui.MoveY);
        Assert.True(ui.MousePressed && ui.MouseReleased);

        // The first frame used up the queue and the click, so a second one must find nothing left.
        mapper.BeginFrame();
        ui = mapper.ReadInterface(mouseFree: true, 1f / 60f);
        Assert.False(ui.Submit || ui.MousePressed || ui.MouseReleased);
        Assert.Equal(0, ui.MoveY);
    }

    [Fact]
    public void Keys_held_across_frames_press_once()
    {
        var devices = new ScriptedDevices();
        var mapper = new InputMapper(devices);
        var input = new InputState();
        devices.Tap(KeyboardKey.Space);
        // The key is now both queued and down, as with a real key that stays pressed; the two
        // signs must count as one press.
        devices.Held.Add(KeyboardKey.Space);
        Frame(mapper, input);
        Assert.True(input.WasPressed(InputAction.Jump));
        for (var i = 0; i < 3; i++)
        {
            // Ending the step clears the press, while Held still contains the key, so only the
            // held state may come back.
            input.EndFrame();
            Frame(mapper, input);
            Assert.True(input.IsHeld(InputAction.Jump));
            Assert.False(input.WasPressed(InputAction.Jump));
        }
    }

    /// <summary>
    /// Runs one display frame and leaves the world step open. Tests call EndFrame themselves, which
    /// lets them draw several frames within one step.
    /// </summary>
    private static void Frame(InputMapper mapper, InputState input)
    {
        mapper.BeginFrame();
        mapper.Update(input, 1f / 60f, lookFromMouse: true, blocked: false);
    }

    private sealed class ScriptedDevices : IInputDevices
    {
        private readonly Queue<KeyboardKey> queue = new();

        public HashSet<KeyboardKey> Held { get; } = [];

        public MouseClicks Click { get; set; }

        /// <summary>
        /// Leaves Held alone, so IsKeyDown stays false for a key that was only tapped.
        /// </summary>
        public void Tap(KeyboardKey key) => queue.Enqueue(key);

        public bool IsKeyDown(KeyboardKey key) => Held.Contains(key);

        /// <summary>
        /// Hands out one key per call in the order tapped; Null means the queue is empty.
        /// </summary>
        public KeyboardKey NextPressedKey() => queue.Count > 0 ? queue.Dequeue() : KeyboardKey.Null;

        public bool IsMouseButtonDown(MouseButton button) => false;

        /// <summary>
        /// Reading clears the click, so it is reported once. The button is ignored: the first
        /// caller gets the click whichever button it asks about.
        /// </summary>
        public MouseClicks TakeMouseClicks(MouseButton button)
        {
            var click = Click;
            Click = default;
            return click;
        }

        public Vector2 MousePosition => new(10f, 10f);

        public Vector2 MouseDelta => Vector2.Zero;

        public float MouseWheel => 0f;

        public bool IsCursorOnScreen => true;

        public bool IsPadAvailable(int pad) => false;

        public bool IsPadButtonDown(int pad, GamepadButton button) => false;

        public bool IsPadButtonPressed(int pad, GamepadButton button) => false;

        public float PadAxis(int pad, GamepadAxis axis) => 0f;
    }
}
