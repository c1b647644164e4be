/*
 * Runs short console scripts in a game session, takes a 640 x 360 screenshot and checks where the
 * advert's colour lands. Each test calls Shoot for the pixels and then measures rectangles given
 * as fractions of the window: left, top, right, bottom.
 */
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Tests.Window;
using Pyramid.Desktop.Window;
using SkiaSharp;

namespace Pyramid.Desktop.Tests.Ads;

/// <summary>The adverts as the window draws them over a level.</summary>
[Collection(WindowCollection.Name)]
public sealed class AdScreenTests(WindowThread window)
{
    // The simulated AdMob's colour, and the HUD's health bar.
    private static bool IsAdMobBlue(SKColor c) => c.Blue > 150 && c.Blue > c.Red + 90 && c.Green is > 60 and < 130;

    private static bool IsHealthRed(SKColor c) => c.Red > 150 && c.Green < 60 && c.Blue < 50;

    [Fact]
    public void A_top_banner_takes_a_strip_that_the_health_bar_and_the_hints_stay_below()
    {
        var png = Shoot("ads consent true\nads init\nwait 3\nads banner top smart\n");

        // 640 x 360 gives a strip of 31 pixels.
        var inStrip = png.Share(IsAdMobBlue, 0f, 0.02f, 1f, 0.075f);
        // The sample spans 0.02 to 0.075 of the height, about rows 7 to 27, which keeps it clear
        // of the strip's edges.
        Assert.True(inStrip > 0.8f, $"the strip is not the banner ({inStrip:P0} banner pixels)");
        // 31 / 360 is about 0.086, the lower edge of the strip.
        Assert.Equal(0f, png.Share(IsHealthRed, 0f, 0f, 1f, 0.086f));
        Assert.True(png.Share(IsHealthRed, 0.6f, 0.086f, 1f, 0.2f) > 0.01f, "no health bar under the strip");
        Assert.True(png.Share(IsAdMobBlue, 0f, 0.1f, 1f, 1f) < 0.01f, "the banner spills into the level");
    }

    [Fact]
    public void An_interstitial_covers_the_level_with_its_card()
    {
        var png = Shoot("ads init\nwait 3\nads show interstitial\n");

        Assert.True(png.Share(IsAdMobBlue, 0.2f, 0.2f, 0.8f, 0.8f) > 0.7f, "no advert card in the middle of the window");
        // The left tenth of the window lies outside the card, so its luminance is that of the
        // level behind.
        var (edge, _) = png.Luminance(0f, 0f, 0.1f, 1f);
        Assert.True(edge < 0.12f, $"the level around the card is not dimmed (luminance {edge:0.000})");
    }

    private PngPixels Shoot(string script)
    {
        var folder = window.NewDataFolder();
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "ads.con");
        File.WriteAllText(file, script);
        var output = new StringWriter();
        // The session is built and disposed inside the delegate, so both happen where window.Run
        // executes it. The usings unwind in reverse, the session before the runtime it was given;
        // only the path comes out.
        var path = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            using var session = new GameSession(runtime, window.Window, withSound: false);
            var shot = Path.Combine(runtime.DataFolder, "ads.png");
            // A non-zero result fails the test here, before any pixel is read.
            Assert.Equal(0, ScreenshotVerb.Capture(runtime, session, "EgyptLevel1", shot, 0.2f, 640, 360, file, output, output));
            return shot;
        });
        return new PngPixels(path);
    }
}
