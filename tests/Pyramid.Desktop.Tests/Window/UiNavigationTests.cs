/*
 * Feeds made-up UiPointer input to a UiLayer over a small scene of four buttons and checks which
 * one has the focus or was pressed. Load builds a new runtime, scene and layer for each case and
 * draws one frame, because input relies on the layout that drawing makes. After that the tests
 * call HandleInput directly, so no real keyboard or mouse is involved. Everything touching the
 * layer runs inside window.Run, on the thread that owns the window.
 */
using System.Numerics;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.UI;
using Pyramid.Desktop.Window;
using Pyramid.Engine.Scenes;
using Pyramid.Engine.UI;
using Raylib_cs;

namespace Pyramid.Desktop.Tests.Window;

/// <summary>Focus, keys and the mouse on laid-out buttons (the canvas scaled to the test window).</summary>
[Collection(WindowCollection.Name)]
public sealed class UiNavigationTests(WindowThread window)
{
    // 960x540 against the 1280x720 reference: everything at three quarters.
    private const float Scale = 0.75f;

    /// <summary>
    /// Each row holds the reason shown on failure, the moves, and the button expected to have the
    /// focus. Every row starts afresh on First. Three Tabs go to Second, then Third, passing over
    /// Locked, then back to First.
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
    public void KeysMoveFocusAmongButtonsThatCanBePressed(string why, string[] moves, string expected)
    {
        var focused = window.Run(() =>
        {
            using var ui = Load(out var world, out var runtime);
            foreach (var move in moves)
            {
                // Y grows downwards, so down is 1 and up is -1. The last arm takes any other word
                // as up, so a misspelt move in the table would not be noticed here. "none" still
                // sends one input, with nothing pressed.
                var input = move switch
                {
                    "none" => default,
                    "next" => new UiPointer { Next = true },
                    "previous" => new UiPointer { Previous = true },
                    "right" => new UiPointer { MoveX = 1 },
                    "left" => new UiPointer { MoveX = -1 },
                    "down" => new UiPointer { MoveY = 1 },
                    _ => new UiPointer { MoveY = -1 },
                };
                ui.HandleInput(input);
            }

            // The name is read before the runtime is disposed. With no focus it becomes "none",
            // which fails the assertion with a readable message.
            var name = world.GetService<UIFocus>()?.Focused?.Name ?? "none";
            runtime.Dispose();
            return name;
        });

        Assert.True(expected == focused, $"{why}: expected {expected}, got {focused}");
    }

    [Fact]
    public void EnterPressesTheFocusedButtonAndAClickPressesTheOneUnderTheMouse()
    {
        var (afterEnter, afterClick, afterLockedClick, afterMiss) = window.Run(() =>
        {
            using var ui = Load(out var world, out var runtime);
            var presses = new Dictionary<string, int>();
            foreach (var name in new[] { "First", "Second", "Locked", "Third" })
            {
                var button = world.FindByPath("Hud/" + name)!.GetComponent<Button>()!;
                presses[name] = 0;
                // The loop variable is new on each pass, so each handler counts under its own
                // button's name.
                button.Clicked += () => presses[name]++;
            }

            // No focus key comes first, so Submit goes to the button focused at the start.
            ui.HandleInput(new UiPointer { Submit = true });
            var enter = string.Join(",", presses.Values);

            // Points are written in the 1280x720 reference and scaled to the window: (500, 130)
            // becomes (375, 97.5).
            Click(ui, new Vector2(500, 130) * Scale);
            var click = string.Join(",", presses.Values);

            // This point lies on Locked, whose count must stay at 0.
            Click(ui, new Vector2(800, 130) * Scale);
            var locked = string.Join(",", presses.Values);

            // Pressed on one button, released over another: nothing.
            ui.HandleInput(new UiPointer { Mouse = new Vector2(200, 130) * Scale, MouseDown = true, MousePressed = true });
            ui.HandleInput(new UiPointer { Mouse = new Vector2(500, 330) * Scale, MouseReleased = true });
            var miss = string.Join(",", presses.Values);
            runtime.Dispose();
            return (enter, click, locked, miss);
        });

        // The counts stand in the order the buttons were added: First, Second, Locked, Third. They
        // add up through the test, so the 1 from Enter remains in the later strings.
        Assert.Equal("1,0,0,0", afterEnter);
        Assert.Equal("1,1,0,0", afterClick);
        Assert.Equal("1,1,0,0", afterLockedClick);
        Assert.Equal("1,1,0,0", afterMiss);
    }

    /// <summary>
    /// A click takes two inputs at the same point, the press and then the release.
    /// </summary>
    private static void Click(UiLayer ui, Vector2 at)
    {
        ui.HandleInput(new UiPointer { Mouse = at, MouseDown = true, MousePressed = true });
        ui.HandleInput(new UiPointer { Mouse = at, MouseReleased = true });
    }

    /// <summary>
    /// The caller owns both the returned layer and the runtime, and has to dispose of each.
    /// </summary>
    private UiLayer Load(out Pyramid.Engine.Core.World world, out GameRuntime runtime)
    {
        runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
        // The library is replaced before loading, so that the scene name is looked up in the test
        // folder.
        runtime.World.Scenes.Library = new SceneLibrary(TestScenes.Folder());
        runtime.World.Scenes.LoadNow(TestScenes.Buttons);
        world = runtime.World;
        var ui = new UiLayer(world, new NoText());

        // One frame drawn lays the buttons out; input uses that layout.
        Raylib.BeginDrawing();
        ui.Draw(WindowThread.Width, WindowThread.Height);
        Raylib.EndDrawing();
        return ui;
    }

    /// <summary>
    /// Stands in for real fonts. Widths depend only on length and size: 10 characters at 20 pixels
    /// measure 100, and nothing is drawn.
    /// </summary>
    private sealed class NoText : ITextDrawer
    {
        public float Measure(string text, int pixelSize, bool bold) => text.Length * pixelSize * 0.5f;

        public void Draw(string text, float x, float baseline, int pixelSize, bool bold, Raylib_cs.Color tint)
        {
        }
    }
}
