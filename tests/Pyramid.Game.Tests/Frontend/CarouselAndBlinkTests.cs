/*
 * Tests the level carousel and the flashing text by stepping a GameTestHost one frame at a time.
 * The carousel tests cover both the choice of thumbnail from the scroll value and the scaling that
 * follows it; the blink test counts the frames a text stays visible and then hidden.
 */
using Pyramid.Engine.UI;
using Pyramid.Game.Frontend;

namespace Pyramid.Game.Tests.Frontend;

/// <summary>The carousel's bands and easing, and the blinking text.</summary>
public sealed class CarouselAndBlinkTests
{
    /// <summary>
    /// A band includes its lower limit: 0.2999 still gives 1, while 0.3 gives 2. The last band also
    /// includes 1, and anything above it, or NaN, gives -1.
    /// </summary>
    public static TheoryData<float, int> Bands() => new()
    {
        { 0f, 0 }, { 0.1249f, 0 }, { 0.125f, 1 }, { 0.2999f, 1 }, { 0.3f, 2 }, { 0.5f, 3 },
        { 0.7f, 4 }, { 0.8999f, 4 }, { 0.9f, 5 }, { 1f, 5 }, { 1.0001f, -1 }, { float.NaN, -1 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_scroll_value_picks_the_thumbnail_by_band(float value, int thumbnail) =>
        Assert.Equal(thumbnail, UIScroller.InFocus(value));

    private const string Carousel = """
        object Bar { ScrollBar { } }
        object Scroller { UIScroller { LevelSelctionScrollBar: Bar; LevelThumbnails: [T0, T1, T2, T3, T4, T5, T6] } }
        object T0 { Image { } }
        object T1 { Image { } }
        object T2 { Image { } }
        object T3 { Image { } }
        object T4 { Image { } }
        object T5 { Image { } }
        object T6 { Image { } }
        """;

    [Fact]
    public void The_thumbnail_in_focus_eases_a_tenth_of_the_gap_each_frame_and_the_others_ease_back()
    {
        using var host = new GameTestHost();
        host.LoadText(Carousel);
        host.Get<ScrollBar>("Bar").Value = 0.35f;

        host.Step();
        // Growth heads for 1.1: 1 + 0.1 * 0.1 = 1.01, then 1.019, then 1.0271 after three frames.
        // Z does not ease and reads 0 after the first step.
        Assert.Equal(1.01f, host.Get("T2").Transform.LocalScale.X, 5);
        Assert.Equal(0f, host.Get("T2").Transform.LocalScale.Z);
        host.Step(2);
        Assert.Equal(1.0271f, host.Get("T2").Transform.LocalScale.Y, 4);

        host.Get<ScrollBar>("Bar").Value = 0.55f;
        host.Step();
        // In the same frame T2 covers a tenth of its way back to 1, reaching about 1.0244, while
        // T3 starts growing.
        Assert.Equal(1.0271f + ((1f - 1.0271f) * 0.1f), host.Get("T2").Transform.LocalScale.X, 4);
        Assert.Equal(1.01f, host.Get("T3").Transform.LocalScale.X, 5);

        // Only the first six are animated.
        Assert.Equal(1f, host.Get("T6").Transform.LocalScale.X);
    }

    [Fact]
    public void A_blinking_text_shows_its_own_content_for_a_frame_and_the_pause_then_nothing()
    {
        using var host = new GameTestHost();
        host.LoadText("""object Blink { Text { text: "Press Enter" }; FlashingText { useThisText: true; useThisTextText: true } }""");
        var text = host.Get<Text>("Blink");

        // Emptied at start-up, shown again at once by the sequence's first step.
        Assert.Equal("Press Enter", text.text);
        var shown = 0;
        // Each loop counts the step on which the text changes, and the second starts on the first
        // empty frame, so no frame is missed between them.
        while (text.text.Length > 0)
        {
            host.Step();
            shown++;
        }

        var hidden = 0;
        while (text.text.Length == 0)
        {
            host.Step();
            hidden++;
        }

        // One frame plus half a second, at 60 frames a second.
        Assert.InRange(shown, 31, 32);
        Assert.InRange(hidden, 31, 32);
    }
}
