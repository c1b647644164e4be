using System.Numerics;

namespace Pyramid.Engine.Input;

/// <summary>
/// The player's input for this frame as actions: the window fills it from keyboard, mouse and gamepad,
/// the walkthrough bot and tests fill it directly, and the kit reads only this.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[Enum.GetValues<InputAction>().Length];
    private readonly bool[] pressed = new bool[Enum.GetValues<InputAction>().Length];
    private readonly HashSet<object> pointerHolders = new(ReferenceEqualityComparer.Instance);

    /// <summary>Walk direction: x to the right, y forward, each -1 to 1.</summary>
    public Vector2 Move { get; set; }

    /// <summary>Camera turn this frame, degrees: x yaw (right positive), y pitch (up positive).</summary>
    public Vector2 Look { get; set; }

    /// <summary>Set while a menu or the console has the keyboard; the kit ignores movement then.</summary>
    public bool Blocked { get; set; }

    /// <summary>Mouse or touch position in window pixels, y downward (the on-screen controls read it).</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>True while the mouse button or a touch is down.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The window's drawing size in pixels, for placing screen widgets (see UI.UILayout).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>True while some screen (the pause menu, an advertisement, a dialog) wants the mouse free: the
    /// window then lets go of it and shows the cursor. Each holder lets go for itself.</summary>
    public bool PointerWanted => pointerHolders.Count > 0;

    /// <summary>Asks the window to free the mouse until <see cref="LetPointerGo"/> with the same holder.</summary>
    public void WantPointer(object holder) => pointerHolders.Add(holder);

    public void LetPointerGo(object holder) => pointerHolders.Remove(holder);

    public bool IsHeld(InputAction action) => held[(int)action];

    /// <summary>True in the frame the action went down.</summary>
    public bool WasPressed(InputAction action) => pressed[(int)action];

    /// <summary>Sets an action's state for this frame; a press counts when it goes from up to down.</summary>
    public void Set(InputAction action, bool down)
    {
        var i = (int)action;
        pressed[i] |= down && !held[i];
        held[i] = down;
    }

    /// <summary>A press that lasts one frame (a tap of a key, or the bot's use).</summary>
    public void Tap(InputAction action)
    {
        pressed[(int)action] = true;
    }

    /// <summary>Called by the host after each frame step: presses last one frame.</summary>
    public void EndFrame()
    {
        Array.Clear(pressed);
        Look = Vector2.Zero;
    }

    /// <summary>Releases everything (the window lost focus): no key stays stuck.</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(pressed);
        Move = Vector2.Zero;
        Look = Vector2.Zero;
        PointerHeld = false;
    }
}
