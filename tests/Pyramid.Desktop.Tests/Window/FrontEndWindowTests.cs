/*
 * Covers two paths through the front end on the shared window's thread. The first presses the quit
 * buttons, runs the session loop to its end and then inspects the store's files from outside. The
 * second captures the level selection to a PNG and measures both that picture and the cached
 * thumbnail.
 */
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Window;
using Pyramid.Engine.UI;

namespace Pyramid.Desktop.Tests.Window;

/// <summary>The front end in a real window: the splash's Quit ends the loop with the stores written out, and the cards show the levels.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrontEndWindowTests(WindowThread window)
{
    [Fact]
    public void Quit_on_the_splash_ends_the_window_loop_and_leaves_the_stores_checkpointed()
    {
        var folder = window.NewDataFolder();
        window.Run(() =>
        {
            // This block closes the session and then the runtime before the journal is measured
            // and the folder is opened again.
            using (var runtime = new GameRuntime(folder, echoLog: false))
            {
                using var session = new GameSession(runtime, window.Window, withSound: false);
                runtime.World.Scenes.LoadNow("GameSplash");
                runtime.Progress.SaveBool(true, "Level1Clear");
                // Quitting takes two presses: the menu's button, then the one in the confirmation
                // box.
                Assert.True(runtime.World.FindByPath("SplashCanvas/Menu/Quit")!.GetComponent<Button>()!.Press());
                Assert.True(runtime.World.FindByPath("QuitConfirm/Box/QuitGame")!.GetComponent<Button>()!.Press());

                // Returns at once: the game asked to quit.
                session.Run();
            }

            return 0;
        });

        // SQLite keeps writes in the -wal file until a checkpoint moves them into the database. A
        // missing file and an empty one both count as checkpointed. The length is read before the
        // folder is reopened, since a new runtime could write to the journal again.
        var journal = new FileInfo(Path.Combine(folder, "progress.db-wal"));
        var left = journal.Exists ? journal.Length : 0;
        Assert.True(left == 0, $"the journal still holds {left} bytes");
        using var again = new GameRuntime(folder, echoLog: false);
        Assert.True(again.Progress.LoadBool("Level1Clear"));
    }

    [Fact]
    public void The_level_cards_show_pictures_of_the_levels_made_once_and_cached()
    {
        var folder = window.NewDataFolder();
        var (path, picture) = window.Run(() =>
        {
            using var runtime = new GameRuntime(folder, echoLog: false);
            using var session = new GameSession(runtime, window.Window, withSound: false);
            var file = Path.Combine(runtime.DataFolder, "choice.png");
            var code = ScreenshotVerb.Capture(runtime, session, "LevelSelection", file, 0.5f, 640, 360, null, TextWriter.Null, TextWriter.Null);
            Assert.Equal(0, code);
            // Single throws on no match and on more than one, so exactly one cached picture of
            // level 1 must exist.
            return (file, Directory.GetFiles(Path.Combine(runtime.CacheFolder, "thumbnails"), "EgyptLevel1-*.png").Single());
        });

        // Card 1 sits in the middle of the row; its picture is the lit first chamber, not a flat fill.
        var png = new PngPixels(path);
        // In a 640 by 360 picture this covers about x 268 to 371 and y 108 to 180. A flat fill
        // would have a deviation near 0.
        var (_, detail) = png.Luminance(0.42f, 0.3f, 0.58f, 0.5f);
        Assert.True(detail > 0.04f, $"card 1 shows no picture (deviation {detail:0.000})");
        var thumbnail = new PngPixels(picture);
        Assert.Equal(480, thumbnail.Width);
        Assert.True(thumbnail.Share(PngPixels.IsWarmBright) > 0.01f, "the level's picture shows no torch-lit stone");
    }
}
