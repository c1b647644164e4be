using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>
/// Keyboard and gamepad navigation of the interface, the same for the window and headless runs: focus moves
/// by direction to the nearest shown button, cycles with Tab, and Enter presses it. Only the buttons of the
/// topmost canvas that offers one take part, so a dialog keeps the focus until it closes. A screen whose
/// focus is empty or gone gives it to its first interactable button, so Enter works at once.
/// </summary>
public sealed class UINavigator
{
    private readonly World world;
    private readonly List<Canvas> canvases = [];
    private readonly List<NavigableButton> all = [];
    private readonly List<NavigableButton> shown = [];
    private Vector2 screen;

    private UINavigator(World world)
    {
        this.world = world;
    }

    /// <summary>The world's navigator (added on first use).</summary>
    public static UINavigator For(World world)
    {
        var navigator = world.GetService<UINavigator>();
        if (navigator is null)
        {
            navigator = new UINavigator(world);
            world.AddService(navigator);
        }

        return navigator;
    }

    public UIFocus Focus => UIFocus.Of(world);

    /// <summary>The buttons navigation reaches now, in drawing order (after <see cref="Refresh"/>).</summary>
    public int Count => shown.Count;

    public Button this[int index] => shown[index].Button;

    /// <summary>Finds the shown buttons and their places for a screen of that size, and settles the focus.</summary>
    public void Refresh(Vector2 screenPixels)
    {
        screen = screenPixels;
        Collect();
        var focus = Focus;
        if (focus.Focused is not { } current || IndexOf(current) < 0)
        {
            focus.Focused = First();
        }
    }

    /// <summary>One frame of navigation input: a direction (-1, 0, 1 each, y down), Tab or Shift+Tab, Enter.</summary>
    public void Navigate(int moveX, int moveY, int cycle, bool submit)
    {
        Refresh(screen.X > 0f ? screen : world.Input.ScreenSize);
        if (cycle != 0)
        {
            Cycle(cycle);
        }
        else if (moveX != 0 || moveY != 0)
        {
            Move(moveX, moveY);
        }

        if (submit && Focus.Focused is { } target && IndexOf(target) >= 0)
        {
            target.Press();
        }
    }

    private void Collect()
    {
        all.Clear();
        shown.Clear();
        UILayout.CollectCanvases(world, canvases);

        // The topmost canvas with an interactable button holds the navigation.
        Canvas? top = null;
        foreach (var canvas in canvases)
        {
            var before = all.Count;
            CollectButtons(canvas.GameObject, canvas);
            for (var i = before; i < all.Count; i++)
            {
                if (all[i].Button.interactable && (top is null || canvas.sortOrder >= top.sortOrder))
                {
                    top = canvas;
                    break;
                }
            }
        }

        foreach (var entry in all)
        {
            if (top is not null && entry.Canvas.sortOrder == top.sortOrder)
            {
                shown.Add(entry);
            }
        }
    }

    private void CollectButtons(GameObject go, Canvas canvas)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        if (go.GetComponent<Button>() is { Enabled: true } button && UILayout.TryGetScreenRect(go, screen, out var rect))
        {
            all.Add(new NavigableButton(button, canvas, rect));
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectButtons(children[i].GameObject, canvas);
        }
    }

    private Button? First()
    {
        foreach (var entry in shown)
        {
            if (entry.Button.interactable)
            {
                return entry.Button;
            }
        }

        return null;
    }

    private int IndexOf(Button button)
    {
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i].Button == button)
            {
                return i;
            }
        }

        return -1;
    }

    private void Cycle(int direction)
    {
        var count = shown.Count;
        if (count == 0)
        {
            return;
        }

        var focus = Focus;
        var from = focus.Focused is null ? -1 : IndexOf(focus.Focused);
        var start = from < 0 ? (direction > 0 ? -1 : count) : from;
        for (var step = 1; step <= count; step++)
        {
            var i = (((start + (direction * step)) % count) + count) % count;
            if (shown[i].Button.interactable)
            {
                focus.Focused = shown[i].Button;
                return;
            }
        }
    }

    private void Move(int dx, int dy)
    {
        var focus = Focus;
        var from = focus.Focused is null ? -1 : IndexOf(focus.Focused);
        if (from < 0)
        {
            Cycle(1);
            return;
        }

        var origin = Center(shown[from].Rect);
        var direction = Vector2.Normalize(new Vector2(dx, dy));
        Button? best = null;
        var bestCost = float.MaxValue;
        for (var i = 0; i < shown.Count; i++)
        {
            var b = shown[i].Button;
            if (i == from || !b.interactable)
            {
                continue;
            }

            var delta = Center(shown[i].Rect) - origin;
            var along = Vector2.Dot(delta, direction);
            if (along <= 1f)
            {
                continue;
            }

            // Prefer buttons straight ahead over nearer ones off to the side.
            var across = MathF.Abs((delta.X * direction.Y) - (delta.Y * direction.X));
            var cost = along + (across * 2f);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = b;
            }
        }

        if (best is not null)
        {
            focus.Focused = best;
        }
    }

    private static Vector2 Center(Rect r) => new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));

    // A button navigation can reach, the canvas it belongs to and where it stands on screen.
    private readonly record struct NavigableButton(Button Button, Canvas Canvas, Rect Rect);
}
