/*
 * Checks the screen rectangles that UILayout.TryGetScreenRect works out for widgets under a
 * canvas. Each test loads scene text into a TestWorld and asks for rectangles straight away,
 * without stepping a frame. One shared scene serves the scaling and no-canvas tests; the
 * right-to-left test has its own scene and adds a localisation service that reports right-to-left
 * text.
 */
using System.Numerics;
using Pyramid.Engine.UI;

namespace Pyramid.Engine.Tests.UI;

public sealed class UILayoutTests
{
    private const string Scene = """
        object Hud {
            Canvas { }
            object Corner { UIRect { anchorMin: 1 1; anchorMax: 1 1; offsetMin: -100 -50; offsetMax: 0 0 }
                object Inner { object Deeper { UIRect { offsetMin: 10 10; offsetMax: -10 -10 } } }
            }
        }
        object Loose { UIRect { } }
        """;

    /// <summary>
    /// At 1280 by 720 Corner spans x 1180 to 1280 and y 670 to 720. Inner has no UIRect and passes
    /// that on, and Deeper insets it by 10 a side, giving 1190, 680, 80, 30. At 1280 by 1024 the
    /// scale stays 1 and only y moves: 1024 - 50 + 10 = 984.
    /// </summary>
    public static TheoryData<float, float, Rect> Windows => new()
    {
        // The reference size, twice it, and a taller window: anchors keep to the window's corner.
        { 1280f, 720f, new Rect(1190f, 680f, 80f, 30f) },
        { 2560f, 1440f, new Rect(2380f, 1360f, 160f, 60f) },
        { 1280f, 1024f, new Rect(1190f, 984f, 80f, 30f) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Widgets_are_laid_out_from_the_windows_edges_at_the_canvas_scale(float width, float height, Rect expected)
    {
        var host = TestWorld.Load(Scene);
        Assert.True(UILayout.TryGetScreenRect(host.Get("Deeper"), new Vector2(width, height), out var rect));
        Assert.Equal(expected, rect);
    }

    /// <summary>
    /// Loose has a UIRect but no Canvas on itself or above it, so the lookup returns false.
    /// </summary>
    [Fact]
    public void A_widget_without_a_canvas_has_no_place_on_screen()
    {
        var host = TestWorld.Load(Scene);
        Assert.False(UILayout.TryGetScreenRect(host.Get("Loose"), new Vector2(800f, 600f), out _));
    }

    [Fact]
    public void Right_to_left_each_widget_takes_the_mirror_place_in_its_parent_but_what_points_a_way_keeps_its_side()
    {
        var host = TestWorld.Load("""
            object Hud {
                Canvas { }
                object Row { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 20 10; offsetMax: 420 50 }
                    object Label { UIRect { anchorMin: 0 0; anchorMax: 0.5 1 } }
                    object Back { UIRect { anchorMin: 0.5 0; anchorMax: 0.5 1; offsetMax: 40 0; mirror: false } }
                }
            }
            """);
        var screen = new Vector2(1280f, 720f);
        host.World.AddService<Pyramid.Engine.Localization.ILocalization>(new ArabicLocalization());

        Assert.True(UILayout.TryGetScreenRect(host.Get("Row"), screen, out var row));
        // Row spans x 20 to 420, so its mirrored left edge is 1280 - 420 = 860.
        Assert.Equal(new Rect(860f, 10f, 400f, 40f), row);
        Assert.True(UILayout.TryGetScreenRect(host.Get("Label"), screen, out var label));
        // Label fills the left half of Row, which mirrors to the right half: 860 + 200 = 1060.
        Assert.Equal(new Rect(1060f, 10f, 200f, 40f), label);
        Assert.True(UILayout.TryGetScreenRect(host.Get("Back"), screen, out var back));
        // Back starts at Row's middle, 1060, and still runs 40 to the right; mirrored it would
        // start at 1020.
        Assert.Equal(new Rect(1060f, 10f, 40f, 40f), back);
    }

    private sealed class ArabicLocalization : Pyramid.Engine.Localization.ILocalization
    {
        public string CurrentLanguage => "Arabic";

        public string CurrentCulture => "ar";

        public bool RightToLeft => true;

        public int Revision => 1;

        public bool HasLanguage(string name, bool skipRegion = true, bool initialize = true, bool skipDisabled = true) => name == "Arabic";

        public string CultureOf(string name) => name == "Arabic" ? "ar" : "";

        public void SetCurrentLanguage(string name)
        {
        }

        public string Translate(string source) => source;

        public string ShapeRightToLeft(string text, bool keepVowelMarks, bool arabicIndicDigits) => text;
    }
}
