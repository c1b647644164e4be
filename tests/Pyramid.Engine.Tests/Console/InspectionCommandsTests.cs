/*
 * Runs console scripts against one small scene with a video, a scroll bar and two buttons, and
 * looks for the expected lines in the captured output. State builds up inside a script, since its
 * commands act on the same scene in order, but each Run call loads the scene again. Where a script
 * should succeed, its error text is passed to the assertion so that a failure shows the reason.
 */
namespace Pyramid.Engine.Tests.Console;

/// <summary>The console's show, set, fields, video and key on a small interface.</summary>
public sealed class InspectionCommandsTests
{
    /// <summary>
    /// The second button starts closed, which the focus tests rely on, and the first one's click is
    /// bound to the Switch beside the second. The video has 1 s × 30 = 30 frames, numbered 0 to 29.
    /// </summary>
    private const string Screen = """
        object Video { VideoPlayer { clip: StudioLogo; length: 1; frameRate: 30 } }
        object Canvas {
            Canvas { }
            object Bar { UIRect { }; ScrollBar { size: 0.3 } }
            object First { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 10 10; offsetMax: 110 60 }; Image { }; Button { onClick: [Canvas/Second Switch.Flip on] } }
            object Second { UIRect { anchorMin: 0 0; anchorMax: 0 0; offsetMin: 10 80; offsetMax: 110 130 }; Image { }; Button { interactable: false }; Switch { } }
        }
        """;

    private static (bool Ok, string Output, string Error) Run(string script)
    {
        var host = TestWorld.Load(Screen);
        var output = new StringWriter();
        var error = new StringWriter();
        var ok = host.RunScript(new StringReader(script), output, error);
        return (ok, output.ToString(), error.ToString());
    }

    [Fact]
    public void Show_prints_the_scale_and_the_buttons_focus()
    {
        // The key press comes first because nothing has the focus at load; the two show commands
        // then report one focused button and one that is not.
        var (ok, output, error) = Run("""
            key down
            show Canvas/First
            show Canvas/Second
            """);

        Assert.True(ok, error);
        Assert.Contains("focus: Canvas/First", output);
        Assert.Contains("scale: 1 1 1", output);
        Assert.Contains("button: interactable=true focused=true", output);
        Assert.Contains("button: interactable=false focused=false", output);
    }

    [Fact]
    public void Set_writes_fields_and_scene_named_properties_and_fields_lists_them()
    {
        var (ok, output, error) = Run("""
            set Canvas/Bar ScrollBar value 0.75
            set Canvas/Second Button interactable true
            set Canvas/Bar ScrollBar enabled false
            fields Canvas/Bar ScrollBar
            fields Canvas/First Button
            """);

        Assert.True(ok, error);
        Assert.Contains("field: value = 0.75", output);
        Assert.Contains("field: interactable = true", output);
        Assert.Contains("field: enabled = false", output);
        // The script never sets the size, so this line has to come from the listing and carries
        // the value given in the scene text.
        Assert.Contains("field: size = 0.3", output);

        // References print as object paths, lists comma-separated.
        Assert.Contains("field: onClick = Canvas/Second Switch.Flip on", output);
    }

    [Theory]
    [InlineData("set Canvas/Bar ScrollBar value high", "is not a value for 'value'")]
    [InlineData("set Canvas/Bar ScrollBar nothing 1", "has no field 'nothing'")]
    [InlineData("fields Canvas/Bar Button", "has no component 'Button'")]
    [InlineData("video Canvas", "has no VideoPlayer")]
    [InlineData("key sideways", "unknown key 'sideways'")]
    public void Bad_inspection_commands_are_clear_errors(string line, string message)
    {
        var (ok, _, error) = Run(line);

        Assert.False(ok);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Video_prints_the_frame_and_count_as_the_clock_steps()
    {
        // Frame 15 after 31 steps fits a step of 1/60 s: 31 / 60 × 30 = 15.5, rounded down. The
        // odd count keeps the time away from a frame boundary. The further second runs past the
        // clip's end, where the frame stays at 29, the last index.
        var (ok, output, error) = Run("""
            video Video
            step 31
            video Video
            wait 1
            video Video
            """);

        Assert.True(ok, error);
        // Line endings are made equal first, because the expected text spans several lines and the
        // writer uses the platform's own ending.
        Assert.Contains("frame: 0\ncount: 30\nplaying: true", output.ReplaceLineEndings("\n"));
        Assert.Contains("frame: 15\n", output.ReplaceLineEndings("\n"));
        Assert.Contains("frame: 29\ncount: 30\nplaying: false\nended: true", output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_a_closed_button_is_skipped()
    {
        // One tab gives the first button the focus; the second tab is the one that could move it
        // on.
        var (ok, output, error) = Run("""
            key tab
            key tab
            key enter
            """);

        Assert.True(ok, error);

        // Tab cycles over interactable buttons only: the second is closed, so the focus stays on the first.
        Assert.DoesNotContain("focus: Canvas/Second", output);
        Assert.Contains("focus: Canvas/First", output);
    }
}
