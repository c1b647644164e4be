/*
 * Takes pictures through the screenshot verb and measures their pixels, or runs a console script
 * on the way and checks its effect. Work on the runtime and session is passed to the shared window
 * thread through window.Run, and only plain results come back to the test. Shoot serves the
 * picture tests, while the script tests call Capture themselves because they need the script
 * argument and the exit code.
 */
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Tests.Window;
using Pyramid.Desktop.Window;
using Pyramid.Engine.Scenes;

namespace Pyramid.Desktop.Tests.Cli;

/// <summary>The screenshot path end to end, in a real window: the picture must read as a lit tomb.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests(WindowThread window)
{
    [Fact]
    public void Showcase_is_lit_by_its_torches_with_dark_corners()
    {
        var png = Shoot("Showcase", 640, 360, seconds: 1f);

        Assert.Equal(640, png.Width);
        Assert.Equal(360, png.Height);
        var (mean, deviation) = png.Luminance();
        // The lower bound catches a picture that is almost black, the upper one a washed-out
        // picture.
        Assert.InRange(mean, 0.06f, 0.6f);
        Assert.True(deviation > 0.06f, $"the picture is nearly flat (luminance deviation {deviation:0.000})");

        // The two wall torches stand either side of the door, a little above the middle of the picture.
        var warmAtTorches = png.Share(PngPixels.IsWarmBright, 0.36f, 0.3f, 0.64f, 0.5f);
        // Regions are fractions of the picture: left, top, right, bottom. At 640 by 360 this one
        // spans about 179 by 72 pixels, so the share asks for roughly 26 warm ones.
        Assert.True(warmAtTorches > 0.002f, $"no fire by the door ({warmAtTorches:P2} warm bright pixels)");
        var (torchLit, _) = png.Luminance(0.33f, 0.28f, 0.67f, 0.55f);
        var (ceiling, _) = png.Luminance(0.05f, 0f, 0.3f, 0.12f);
        // Compares two regions of one picture, so a small shift in overall brightness does no
        // harm: 0.12 against 0.03 passes, 0.10 against 0.03 does not.
        Assert.True(torchLit > ceiling + 0.08f, $"the torch-lit wall ({torchLit:0.000}) is not brighter than the dark ceiling ({ceiling:0.000})");

        // Away from the torches the stone falls into shadow.
        var dark = png.Share(static c => PngPixels.Luminance(c) < 0.1f);
        Assert.True(dark > 0.03f, $"nothing is in shadow ({dark:P1} dark pixels)");

        // The masonry has detail: the wall beside the door is not one flat colour.
        var (_, wallDetail) = png.Luminance(0.36f, 0.28f, 0.44f, 0.55f);
        Assert.True(wallDetail > 0.03f, $"the lit wall shows no joints or relief (deviation {wallDetail:0.000})");
    }

    [Fact]
    public void Far_end_of_a_corridor_fades_into_the_fog()
    {
        // The corridor exists only in the test library, which Shoot puts in place of the runtime's
        // own.
        var png = Shoot(TestScenes.Corridor, 640, 360, seconds: 0.5f, library: TestScenes.Folder());

        // The vanishing point sits in the middle of the picture; the near floor at the bottom, by the lamp.
        var (far, _) = png.Luminance(0.45f, 0.42f, 0.55f, 0.52f);
        var (near, _) = png.Luminance(0.3f, 0.8f, 0.7f, 0.98f);
        Assert.True(far < 0.09f, $"the far end is not lost in dark fog (luminance {far:0.000})");
        Assert.True(near > far + 0.08f, $"the lamp-lit floor near the camera ({near:0.000}) is not brighter than the fog ({far:0.000})");
    }

    [Fact]
    public void A_console_script_runs_before_the_picture_is_taken()
    {
        var script = Path.Combine(window.NewDataFolder(), "open.con");
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        File.WriteAllText(script, "call Door Animator SetTrigger Open\n");
        // One writer serves as both output and error below, so the checks find a message whichever
        // way it was sent.
        var output = new StringWriter();

        var (code, door) = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            using var session = new GameSession(runtime, window.Window, withSound: false);
            var path = Path.Combine(runtime.DataFolder, "shot.png");
            // Three seconds of play follow the trigger, time enough for the door to finish
            // opening.
            var result = ScreenshotVerb.Capture(runtime, session, "Showcase", path, 3f, 320, 180, script, output, output);
            // The height is read here, before the runtime is disposed, and leaves the window
            // thread as a plain number.
            return (result, runtime.World.FindByPath("Door/Leaf")!.Transform.LocalPosition.Y);
        });

        Assert.Equal(0, code);
        Assert.Contains("called: Door Animator.SetTrigger", output.ToString(), StringComparison.Ordinal);
        // Compared to three decimals: 3.2998 would pass, 3.298 would not.
        Assert.Equal(3.3f, door, 3);
    }

    [Fact]
    public void A_failing_script_line_stops_with_its_line_number()
    {
        var script = Path.Combine(window.NewDataFolder(), "bad.con");
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        File.WriteAllText(script, "scene\ncall Nobody Animator SetTrigger Open\n");
        var output = new StringWriter();

        var code = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            using var session = new GameSession(runtime, window.Window, withSound: false);
            return ScreenshotVerb.Capture(runtime, session, "Showcase", Path.Combine(runtime.DataFolder, "x.png"), 0f, 320, 180, script, output, output);
        });

        Assert.Equal(1, code);
        Assert.Contains("line 2: unknown object 'Nobody'", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the pixels of a scene after the given seconds, failing the test with the verb's own
    /// output if the capture did not succeed. A null library keeps the runtime's own scenes.
    /// </summary>
    private PngPixels Shoot(string scene, int width, int height, float seconds, string? library = null)
    {
        var path = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            if (library is not null)
            {
                // Has to happen before Capture, which looks the scene up by name.
                runtime.World.Scenes.Library = new SceneLibrary(library);
            }

            using var session = new GameSession(runtime, window.Window, withSound: false);
            var file = Path.Combine(runtime.DataFolder, scene + ".png");
            var output = new StringWriter();
            var code = ScreenshotVerb.Capture(runtime, session, scene, file, seconds, width, height, null, output, output);
            Assert.True(code == 0, output.ToString());
            return file;
        });
        // By now the session and runtime are disposed, so the picture has to outlast them in its
        // data folder.
        return new PngPixels(path);
    }
}
