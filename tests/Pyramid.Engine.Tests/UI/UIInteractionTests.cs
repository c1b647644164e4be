/*
 * Feeds made-up input to UIInteraction and checks focus, clicks, hidden buttons, stacked canvases
 * and a scroll bar. Laid loads a scene and lays it out once for a 960x540 screen; each call of
 * Handle then stands for one frame of input against that layout. Scene offsets are in reference
 * units and the mouse in screen pixels, so positions taken from a scene are multiplied by Scale.
 */
using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.UI;

namespace Pyramid.Engine.Tests.UI;

/// <summary>Focus, keys and the mouse on laid-out buttons, the canvas scaled to a 960x540 screen.</summary>
public sealed class UIInteractionTests
{
    // Three quarters of the 1280x720 reference.
    private const float Scale = 0.75f;

    // Three buttons in a row and a fourth that cannot be pressed.
    private const string Buttons = """
        object Hud {
            Canvas { }
            object First { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 100 100; offsetMax: 300 160 }; Image { }; Button { } }
            object Second { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 400 100; offsetMax: 600 160 }; Image { }; Button { } }
            object Locked { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 700 100; offsetMax: 900 160 }; Image { }; Button { interactable: false } }
            object Third { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 400 300; offsetMax: 600 360 }; Image { }; Button { } }
        }
        """;

    /// <summary>
    /// Columns are the reason shown on failure, the inputs in order and the button that must end up
    /// focused. The first button already has the focus when the first key is handled, which is why
    /// one "next" gives Second, not First. Locked lies between Second and Third in the scene and is
    /// passed over.
    /// </summary>
    public static TheoryData<string, string[], string> FocusMoves => new()
    {
        { "Nothing pressed: the first button has the focus, so Enter works at once", ["none"], "First" },
        { "Tab goes on in order", ["next"], "Second" },
        { "Tab skips a button that cannot be pressed", ["next", "next"], "Third" },
        { "Tab wraps round", ["next", "next", "next"], "First" },
        { "Shift-Tab goes back", ["previous"], "Third" },
        { "Right moves to the button beside", ["right"], "Second" },
        { "Down moves to the button below", ["right", "down"], "Third" },
        { "Up comes back", ["right", "down", "up"], "Second" },
        { "Right past the locked one finds nothing and stays", ["right", "right"], "Second" },
    };

    [Theory]
    [MemberData(nameof(FocusMoves))]
    public void Keys_move_focus_among_buttons_that_can_be_pressed(string why, string[] moves, string expected)
    {
        var (world, ui) = Laid(Buttons);
        foreach (var move in moves)
        {
            // Positive Y is down, as in the layout; the last arm serves "up".
            ui.Handle(move switch
            {
                "none" => default,
                "next" => new UIPointer { Next = true },
                "previous" => new UIPointer { Previous = true },
                "right" => new UIPointer { MoveX = 1 },
                "down" => new UIPointer { MoveY = 1 },
                _ => new UIPointer { MoveY = -1 },
            });
        }

        // Without a focus the failure message then says "none" instead of failing on null.
        var focused = world.GetService<UIFocus>()?.Focused?.Name ?? "none";
        Assert.True(expected == focused, $"{why}: expected {expected}, got {focused}");
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_a_click_only_a_button_pressed_and_released_over()
    {
        var (world, ui) = Laid(Buttons);
        // The joined counts below read in this order: First, Second, Locked, Third.
        var presses = CountPresses(world, "First", "Second", "Locked", "Third");

        ui.Handle(new UIPointer { Submit = true });
        Assert.Equal("1,0,0,0", string.Join(",", presses.Values));

        // Second spans 400 to 600 by 100 to 160, so this is its middle, (375, 97.5) on the screen.
        Click(ui, new Vector2(500, 130) * Scale);
        Assert.Equal("1,1,0,0", string.Join(",", presses.Values));
        // A click moves the focus as well, away from First.
        Assert.Equal("Second", world.GetService<UIFocus>()!.Focused!.Name);

        // The locked button, then pressed on one button and released over another: nothing.
        Click(ui, new Vector2(800, 130) * Scale);
        // Pressed on First; the next frame releases inside Third, which spans 300 to 360 in y.
        ui.Handle(new UIPointer { Mouse = new Vector2(200, 130) * Scale, MouseDown = true, MousePressed = true });
        ui.Handle(new UIPointer { Mouse = new Vector2(500, 330) * Scale, MouseReleased = true });
        Assert.Equal("1,1,0,0", string.Join(",", presses.Values));
    }

    [Fact]
    public void A_button_hidden_since_the_last_layout_neither_takes_the_mouse_nor_keeps_the_focus()
    {
        var (world, ui) = Laid(Buttons);
        var presses = CountPresses(world, "First");
        // The layout isn't built again after this, so it still holds First's rectangle and the
        // interaction itself has to notice that the button is gone.
        world.FindByPath("Hud/First")!.SetActive(false);

        ui.Handle(new UIPointer { Mouse = new Vector2(200, 130) * Scale });
        Assert.Null(ui.Hovered);
        Assert.False(ui.PointerOverWidget);
        Click(ui, new Vector2(200, 130) * Scale);
        // Enter may press whichever button has the focus now, so only First's count is checked.
        ui.Handle(new UIPointer { Submit = true });

        Assert.Equal(0, presses["First"]);
        Assert.NotEqual("First", world.GetService<UIFocus>()?.Focused?.Name);
    }

    [Fact]
    public void The_canvas_drawn_on_top_takes_the_pointer_and_the_focus()
    {
        var (world, ui) = Laid("""
            object Back { Canvas { }
                object Under { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 100 100; offsetMax: 300 160 }; Button { } } }
            object Dialog { Canvas { sortOrder: 5 }
                object Over { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 150 110; offsetMax: 350 170 }; Button { } } }
            """);
        var presses = CountPresses(world, "Under", "Over");

        // A frame without input is enough to give the focus, and it goes to the higher sortOrder
        // although Back comes first in the scene.
        ui.Handle(default);
        Assert.Equal("Over", world.GetService<UIFocus>()!.Focused!.Name);
        // (200, 130) lies inside both buttons.
        Click(ui, new Vector2(200, 130) * Scale);
        Assert.Equal("0,1", string.Join(",", presses.Values));

        // Where only the lower button lies, it still takes the click.
        Click(ui, new Vector2(110, 105) * Scale);
        Assert.Equal("1,1", string.Join(",", presses.Values));
    }

    [Fact]
    public void A_scroll_bar_follows_the_dragged_mouse_and_a_lone_bar_takes_the_wheel_anywhere()
    {
        var (world, ui) = Laid("""
            object Hud { Canvas { }
                object Bar { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 1200 100; offsetMax: 1220 500 }; ScrollBar { size: 0.25 } } }
            """);
        var bar = world.FindByPath("Hud/Bar")!.GetComponent<ScrollBar>()!;

        // The bar is 300 px tall at this scale with a 75 px handle: 75 px from its top, the handle's centre at 225 px is halfway.
        var x = 1210 * Scale;
        ui.Handle(new UIPointer { Mouse = new Vector2(x, 80), MouseDown = true, MousePressed = true });
        Assert.True(ui.PointerOverWidget);
        // The handle's centre goes to the mouse wherever it was grabbed: (225 - 75 - 37.5) / (300
        // - 75) = 0.5.
        ui.Handle(new UIPointer { Mouse = new Vector2(x, 225f), MouseDown = true });
        Assert.Equal(0.5f, bar.Value, 3);

        // Released, the bar no longer follows the mouse.
        ui.Handle(new UIPointer { Mouse = new Vector2(x, 225f), MouseReleased = true });
        // The button is down but MousePressed isn't set, so no new drag begins; a bar still
        // following would go to about 0.83.
        ui.Handle(new UIPointer { Mouse = new Vector2(x, 300f), MouseDown = true });
        Assert.Equal(0.5f, bar.Value, 3);

        // The mouse is far from the bar, which starts at x = 900 on the screen; one wheel unit
        // lowers the value by 0.125.
        ui.Handle(new UIPointer { Mouse = new Vector2(10, 10), Wheel = 1f });
        Assert.Equal(0.375f, bar.Value, 3);
    }

    /// <summary>
    /// Builds the layout once and hands it to the interaction. Changes a test makes to the world
    /// afterwards are not laid out again.
    /// </summary>
    private static (World World, UIInteraction Ui) Laid(string scene)
    {
        var world = TestWorld.Load(scene).World;
        var layout = new UIFrameLayout();
        layout.Build(world, new NoMetrics(), new Vector2(960, 540));
        return (world, new UIInteraction(world, layout));
    }

    private static Dictionary<string, int> CountPresses(World world, params string[] names)
    {
        var presses = new Dictionary<string, int>();
        foreach (var name in names)
        {
            var button = world.Find(name)!.GetComponent<Button>()!;
            // The entry must exist before a click, since ++ on a missing key throws, and it makes
            // an unpressed button count as 0.
            presses[name] = 0;
            // The loop variable is new in each round, so every handler counts for its own button.
            button.Clicked += () => presses[name]++;
        }

        return presses;
    }

    /// <summary>
    /// Takes two frames, as a click is complete only when the button is released over the widget it
    /// was pressed on.
    /// </summary>
    private static void Click(UIInteraction ui, Vector2 at)
    {
        ui.Handle(new UIPointer { Mouse = at, MouseDown = true, MousePressed = true });
        ui.Handle(new UIPointer { Mouse = at, MouseReleased = true });
    }

    /// <summary>
    /// The layout asks for text heights; the scenes here hold no Text, so zero will do.
    /// </summary>
    private sealed class NoMetrics : ITextMetrics
    {
        public float WrappedHeight(Text label, float width, float scale) => 0f;
    }
}
