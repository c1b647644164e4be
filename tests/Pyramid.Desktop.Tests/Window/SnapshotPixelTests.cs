/*
 * Takes three screenshots of one level in one session: after a scripted half-solved puzzle, after
 * changing the world, and after loading the snapshot saved in between. The shots are written as
 * PNG files on the window's thread and compared afterwards on the test's thread. The first and
 * third must match exactly, while the second proves that there was something to restore.
 */
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Window;
using Pyramid.Engine.Console;
using Pyramid.Game.Tests.Serializers;

namespace Pyramid.Desktop.Tests.Window;

/// <summary>A snapshot restores what the window draws: the frame after loading is the frame before saving.</summary>
[Collection(WindowCollection.Name)]
public sealed class SnapshotPixelTests(WindowThread window)
{
    private const int Width = 640;
    private const int Height = 360;

    [Fact]
    public void A_level_mid_puzzle_saved_changed_and_loaded_draws_the_same_frame_pixel_for_pixel()
    {
        var (first, changed, restored) = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            using var session = new GameSession(runtime, window.Window, withSound: false);
            // Matches the size of the screenshots, not the 960 by 540 window.
            runtime.World.Input.ScreenSize = new System.Numerics.Vector2(Width, Height);
            var output = new ConsoleOutput(static _ => { });
            // The shared script holds one console command per line, run in order.
            foreach (var line in SnapshotChanges.Level1MidPuzzle.Split('\n'))
            {
                session.Console.Execute(line, output);
            }

            // Face the torch hall: the gate half sunk, three fires burning.
            session.Console.Execute("tp 0 0 -14", output);
            // The world is stepped before the first shot. The test gives no step command after it,
            // so time passing should not add differences of its own.
            session.Console.Execute("step 20", output);
            SnapshotChanges.KeepControllerStates(runtime.World);
            var folder = runtime.DataFolder;
            var snapshot = Path.Combine(folder, "level1.json");
            var shots = (Path.Combine(folder, "first.png"), Path.Combine(folder, "changed.png"), Path.Combine(folder, "restored.png"));
            session.SaveScreenshot(shots.Item1, Width, Height);
            // The path is quoted so that a space in the temporary folder's name does not split it.
            session.Console.Execute($"snapshot save \"{snapshot}\"", output);
            SnapshotChanges.ChangeEverything(runtime.World);
            session.SaveScreenshot(shots.Item2, Width, Height);
            session.Console.Execute($"snapshot load \"{snapshot}\"", output);
            session.SaveScreenshot(shots.Item3, Width, Height);
            return shots;
        });

        var before = new PngPixels(first);
        var after = new PngPixels(restored);
        // More than 640 * 360 / 200 = 1152 pixels must differ. Without this, a load that did
        // nothing would pass whenever the change was invisible.
        Assert.True(Differing(before, new PngPixels(changed)) > Width * Height / 200, "changing the level did not change the picture, so the test shows nothing");
        Assert.Equal(0, Differing(before, after));
    }

    /// <summary>
    /// Counts pixels whose colours are not identical, with no tolerance. The sizes are compared
    /// first because both pictures are read at the same coordinates.
    /// </summary>
    private static int Differing(PngPixels a, PngPixels b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var count = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (a.At(x, y) != b.At(x, y))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
