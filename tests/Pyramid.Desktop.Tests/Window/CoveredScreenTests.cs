/*
 * Follows one level change frame by frame on the window's thread and samples CoveredScreen before,
 * during and after the loading screen. Each sample is read after a drawn frame, and the three are
 * handed back through window.Run to be asserted on the test's own thread.
 */
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Window;
using Raylib_cs;

namespace Pyramid.Desktop.Tests.Window;

/// <summary>The loading screen's opaque backdrop hides the scene, so the scene is not drawn under it.</summary>
[Collection(WindowCollection.Name)]
public sealed class CoveredScreenTests(WindowThread window)
{
    [Fact]
    public void The_scene_is_left_out_only_while_the_loading_screen_covers_it()
    {
        var (before, during, after) = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            using var session = new GameSession(runtime, window.Window, withSound: false);
            var world = runtime.World;
            world.Scenes.LoadNow("EgyptLevel1");
            Frame(session, world);
            var shownBefore = session.Ui.CoveredScreen;
            Pyramid.Game.Platform.SceneLoader.LoadWithLoadingScreen("EgyptLevel2");
            Frame(session, world);
            var shownDuring = session.Ui.CoveredScreen;
            // Both conditions must be met: the new level is active and the loading screen object
            // is gone. The cap of 600 frames ends a load that never finishes instead of hanging
            // the test.
            for (var i = 0; i < 600 && (world.ActiveScene.Name != "EgyptLevel2" || world.Find("LoadingScreen") is not null); i++)
            {
                Frame(session, world);
            }

            Frame(session, world);
            return (shownBefore, shownDuring, session.Ui.CoveredScreen);
        });

        Assert.False(before);
        Assert.True(during);
        Assert.False(after);
    }

    /// <summary>
    /// Steps before drawing, so the picture shows the state the step has just made.
    /// </summary>
    private static void Frame(GameSession session, Pyramid.Engine.Core.World world)
    {
        world.Step();
        Raylib.BeginDrawing();
        session.DrawFrame(WindowThread.Width, WindowThread.Height);
        Raylib.EndDrawing();
    }
}
