using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>
/// Feeds the interface the mouse, keyboard and gamepad against the last frame's layout: hover, press and
/// click by mouse (a click counts only when pressed and released on the same button), dragging and wheeling
/// scroll bars, and focus moves and presses through the world's <see cref="UINavigator"/>. Higher sort
/// orders take the pointer first, since they draw on top.
/// </summary>
public sealed class UIInteraction
{
    private readonly World world;
    private readonly UIFrameLayout layout;
    private ScrollBar? dragging;
    private bool pressedHere;

    public UIInteraction(World world, UIFrameLayout layout)
    {
        this.world = world;
        this.layout = layout;
    }

    /// <summary>The button under the mouse now, if any.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The button the mouse went down on and is still held over, if any.</summary>
    public Button? Pressed { get; private set; }

    /// <summary>True when the pointer is over a widget that takes it (the game should not act on that click).</summary>
    public bool PointerOverWidget { get; private set; }

    public UIFocus Focus => UIFocus.Of(world);

    public void Handle(in UIPointer input)
    {
        var focus = Focus;
        if (focus.Focused is { } f && !IsShown(f))
        {
            focus.Focused = null;
        }

        Hovered = null;
        PointerOverWidget = false;
        if (input.Mouse is { } mouse)
        {
            for (var i = layout.Count - 1; i >= 0; i--)
            {
                var widget = layout[i];
                if (widget.Button is { } b && widget.Pixels.Contains(mouse.X, mouse.Y) && IsShown(b))
                {
                    Hovered = b;
                    PointerOverWidget = true;
                    break;
                }
            }

            HandleScrollBars(input, mouse);
            if (input.MousePressed)
            {
                Pressed = Hovered;
                pressedHere = Hovered is not null;
            }

            if (input.MouseReleased)
            {
                var clicked = Pressed;
                Pressed = null;
                dragging = null;
                if (pressedHere && clicked is not null && clicked == Hovered && clicked.interactable)
                {
                    focus.Focused = clicked;
                    clicked.Press();
                }

                pressedHere = false;
            }
        }
        else
        {
            Pressed = null;
            dragging = null;
        }

        // Keys and pad go through the engine's navigator, which headless runs drive the same way.
        var navigator = UINavigator.For(world);
        navigator.Refresh(layout.Screen);
        navigator.Navigate(input.MoveX, input.MoveY, input.Next ? 1 : input.Previous ? -1 : 0, input.Submit);
    }

    private void HandleScrollBars(in UIPointer input, Vector2 mouse)
    {
        for (var i = layout.Count - 1; i >= 0; i--)
        {
            var widget = layout[i];
            if (widget.ScrollBar is not { } bar || !bar.interactable || !bar.IsActiveAndEnabled)
            {
                continue;
            }

            var over = widget.Pixels.Contains(mouse.X, mouse.Y);
            if (over)
            {
                PointerOverWidget = true;
            }

            if (over && input.MousePressed)
            {
                dragging = bar;
            }

            if (dragging == bar && input.MouseDown)
            {
                bar.Value = ValueAt(widget.Pixels, bar, mouse);
            }

            // With a single bar on show the wheel scrolls it from anywhere.
            if (input.Wheel != 0f && (over || layout.ScrollBarCount == 1))
            {
                bar.Value -= input.Wheel * MathF.Max(0.05f, bar.size * 0.5f);
            }
        }
    }

    private static float ValueAt(Rect rect, ScrollBar bar, Vector2 mouse)
    {
        var vertical = rect.Height > rect.Width;
        var length = vertical ? rect.Height : rect.Width;
        var handle = length * Math.Clamp(bar.size, 0.05f, 1f);
        var along = (vertical ? mouse.Y - rect.Y : mouse.X - rect.X) - (handle / 2f);
        return length - handle > 0f ? along / (length - handle) : 0f;
    }

    private bool IsShown(Button b) => b.IsActiveAndEnabled && layout.Contains(b);
}
