/*
 * Takes screenshots of one frozen scene at several render scales and compares them pixel by pixel,
 * to show that a scale used before reuses its texture and gives the same picture. Everything that
 * needs the window runs inside window.Run, which hands back the texture count and the decoded
 * pictures for the asserts.
 */
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Tests.Window;
using Pyramid.Desktop.Window;

namespace Pyramid.Desktop.Tests.Graphics;

/// <summary>The 3D pass below full scale: a texture for each step, made once and drawn into the same way again.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScaledScenePassTests(WindowThread window)
{
    [Fact]
    public void A_step_used_again_makes_no_texture_and_draws_the_same_picture()
    {
        var (made, first, again, larger) = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            using var session = new GameSession(runtime, window.Window, withSound: false);
            runtime.World.Scenes.LoadNow("EgyptLevel1");
            for (var i = 0; i < 30; i++)
            {
                runtime.World.Step();
            }

            // The world stands still between the pictures, so only the scale can change a pixel.
            string Picture(int percent, string name)
            {
                session.Scaler.Setting = percent;
                var path = Path.Combine(runtime.DataFolder, name);
                session.SaveScreenshot(path, 480, 270);
                return path;
            }

            // The other scales come between the two pictures at 50, so the second one returns to a
            // texture after others have been made and used.
            var half = Picture(50, "half.png");
            var threeQuarters = Picture(75, "three-quarters.png");
            _ = Picture(60, "sixty.png");
            _ = Picture(85, "eighty-five.png");
            var halfAgain = Picture(50, "half-again.png");
            _ = Picture(75, "three-quarters-again.png");
            return (session.SceneTexturesMade, new PngPixels(half), new PngPixels(halfAgain), new PngPixels(threeQuarters));
        });

        // Six pictures use four different scales (50, 75, 60 and 85); a texture made per picture
        // would give 6.
        Assert.Equal(4, made);
        Assert.Equal(0, Differing(first, again));
        // Without this check, a renderer that ignored the setting would still pass the comparison
        // above.
        Assert.True(Differing(first, larger) > 0, "the pictures at 50 % and 75 % are the same: the scale was not used");
    }

    private static int Differing(PngPixels a, PngPixels b)
    {
        // Walks the size of a, so b must be at least as large; here both are 480 by 270.
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                differing += a.At(x, y) != b.At(x, y) ? 1 : 0;
            }
        }

        return differing;
    }
}
