/*
 * Tests how UIStack gathers hint panels from several canvases into one column, sizes them to their
 * text and folds them away on the hints key. ApplyAll does the placing, so a test calls it after a
 * change and before it reads rectangles through RectOf. The key is handled in World.Step, so a tap
 * needs a step to take effect. CountingMetrics stands in for font measuring, which keeps the
 * expected heights exact.
 */
using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Engine.UI;

namespace Pyramid.Engine.Tests.UI;

public sealed class UIStackTests
{
    // Two hint panels placed on the same spot by the scene, a third on a canvas of its own, and the key tab.
    private const string Scene = """
        object Hud {
            Canvas { }
            UIStack { foldable: true; gather: true; width: 400; spacing: 10 }
            object HintKey { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 24 24; offsetMax: 184 52 }; object Label { Text { text: "H  hide hints" } } }
            object First { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 24 24; offsetMax: 504 124 }; Image { }; UIFitText { }
                object Text { UIRect { offsetMin: 16 10; offsetMax: -16 -10 }; Text { text: "four lines" } } }
            object Second { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 24 24; offsetMax: 504 124 }; Image { }; UIFitText { }
                object Text { UIRect { offsetMin: 16 10; offsetMax: -16 -10 }; Text { text: "one" } } }
            object Timer { UIRect { anchorMin: 0.5 0; anchorMax: 0.5 0; offsetMin: -140 16; offsetMax: 140 72 }; Text { text: "05 : 00" } }
        }
        object Other {
            Canvas { }
            object Third { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 24 136; offsetMax: 504 236 }; Image { }; UIFitText { }
                object Text { UIRect { offsetMin: 16 10; offsetMax: -16 -10 }; Text { text: "two lines" } } }
        }
        """;

    /// <summary>
    /// At this size the canvas scale is 1, so scene units and screen units are the same numbers.
    /// </summary>
    private static readonly Vector2 Screen = new(1280f, 720f);

    [Fact]
    public void Panels_stand_in_one_column_as_tall_as_their_text_closing_up_when_one_goes()
    {
        var host = TestWorld.Load(Scene);
        var world = host.World;
        UIStack.ApplyAll(world, new CountingMetrics(), Screen);

        // Each height is the text plus the 10 inset above and below: 80 + 20 = 100. The stack's
        // width of 400 replaces the panel's own 480.
        Assert.Equal(new Rect(24f, 24f, 400f, 100f), RectOf(world, "Hud/First"));
        // Each panel starts 10 below the one before: 24 + 100 + 10 = 134, then 134 + 40 + 10 = 184
        // for Third.
        Assert.Equal(new Rect(24f, 134f, 400f, 40f), RectOf(world, "Hud/Second"));
        Assert.Equal(new Rect(24f, 184f, 400f, 60f), RectOf(world, "Other/Third"));
        // The tab closes the column, 184 + 60 + 10 = 254, though the scene declares it first.
        // Timer is left where its own anchors put it.
        Assert.Equal(254f, RectOf(world, "Hud/HintKey").Y);
        Assert.Equal(new Rect(500f, 16f, 280f, 56f), RectOf(world, "Hud/Timer"));

        // With First inactive, Second takes the top at 24 and Third follows at 24 + 40 + 10 = 74.
        world.FindByPath("Hud/First")!.SetActive(false);
        UIStack.ApplyAll(world, new CountingMetrics(), Screen);
        Assert.Equal(24f, RectOf(world, "Hud/Second").Y);
        Assert.Equal(74f, RectOf(world, "Other/Third").Y);
    }

    [Fact]
    public void The_hints_key_folds_every_panel_away_but_the_tab_that_says_how_to_get_them_back()
    {
        var host = TestWorld.Load(Scene);
        var world = host.World;
        world.Input.Tap(InputAction.Hints);
        world.Step();
        UIStack.ApplyAll(world, new CountingMetrics(), Screen);

        Assert.True(UIStack.IsFoldedAway(world.FindByPath("Hud/First")!));
        Assert.True(UIStack.IsFoldedAway(world.FindByPath("Other/Third")!));
        Assert.False(UIStack.IsFoldedAway(world.FindByPath("Hud/HintKey")!));
        Assert.False(UIStack.IsFoldedAway(world.FindByPath("Hud/Timer")!));
        Assert.Equal(24f, RectOf(world, "Hud/HintKey").Y);
        Assert.Equal("H  show hints", world.FindByPath("Hud/HintKey/Label")!.GetComponent<Text>()!.text);

        // Not while a menu holds the keys; and then nothing of the column shows, not even the tab.
        world.Input.Blocked = true;
        // A tap that counted while blocked would unfold the stack here, so Folded staying true
        // shows it was ignored.
        world.Input.Tap(InputAction.Hints);
        world.Step();
        world.Input.Blocked = true;
        Assert.True(world.FindByPath("Hud")!.GetComponent<UIStack>()!.Folded);
        Assert.True(UIStack.IsFoldedAway(world.FindByPath("Hud/HintKey")!));
        world.Input.Blocked = false;
        world.Input.Tap(InputAction.Hints);
        world.Step();
        // No ApplyAll has run since the second tap, so unfolding takes effect with the step alone.
        Assert.False(UIStack.IsFoldedAway(world.FindByPath("Hud/First")!));
    }

    /// <summary>
    /// Fails the test when the widget has no place on screen, so callers can compare the rectangle
    /// without checking first.
    /// </summary>
    private static Rect RectOf(World world, string path)
    {
        Assert.True(UILayout.TryGetScreenRect(world.FindByPath(path)!, Screen, out var r));
        return r;
    }

    // One line of 20 units per word.
    private sealed class CountingMetrics : ITextMetrics
    {
        public float WrappedHeight(Text label, float width, float scale) =>
            label.text switch { "four lines" => 80f, "two lines" => 40f, _ => 20f };
    }
}
