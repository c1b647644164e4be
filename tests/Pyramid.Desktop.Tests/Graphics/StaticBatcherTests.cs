/*
 * Draws real scenes through a GameSession and checks that merging static scenery doesn't alter
 * what is seen. The tests run their engine and drawing work inside window.Run and hand plain
 * numbers or decoded pixels back to be asserted outside. Two kinds of evidence are used: counters
 * from the batcher and renderer after a drawn frame, and pixel-by-pixel comparison of two
 * screenshots of one unchanged world. A tiny BuildBudget stretches the merge over many frames so
 * that its intermediate states can be tested.
 */
using System.Numerics;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Graphics;
using Pyramid.Desktop.Tests.Window;
using Pyramid.Desktop.Window;
using Pyramid.Engine.Rendering;
using Raylib_cs;

namespace Pyramid.Desktop.Tests.Graphics;

/// <summary>Merged scenery still follows the engine: hidden, moved or recoloured parts show as they are.</summary>
[Collection(WindowCollection.Name)]
public sealed class StaticBatcherTests(WindowThread window)
{
    [Fact]
    public void Merged_scenery_follows_what_the_engine_changes()
    {
        // Assigned inside the lambda but needed by the range check at the end, so it lives
        // outside.
        var waterTriangles = 0;
        var (atLoad, afterHide, afterShow, triangles, afterMove, trianglesBefore, trianglesAfter) = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            using var session = new GameSession(runtime, window.Window, withSound: false);
            var world = runtime.World;
            world.Scenes.LoadNow("Showcase");
            var batcher = session.Renderer.Batcher;
            Draw(session);
            // Read after the first draw and expected to be 0: the initial merge isn't counted as a
            // rebuild.
            var load = batcher.Rebuilds;
            var trianglesAtLoad = session.Renderer.Stats.Triangles;

            // A static wall hidden, then shown: the patches it lies in are rebuilt each time, nothing is evicted.
            var wall = world.FindByPath("Chamber/Wall West")!;
            wall.SetActive(false);
            Draw(session);
            var hidden = batcher.Rebuilds;
            var trianglesHidden = session.Renderer.Stats.Triangles;
            wall.SetActive(true);
            Draw(session);
            var shown = batcher.Rebuilds;
            var trianglesShown = session.Renderer.Stats.Triangles;

            // Water merged only because it kept still: once it moves it is drawn on its own.
            var water = world.FindByPath("Basin/Water")!;
            // Three indices make one triangle. The count bounds how many more triangles may be
            // sent once the water is drawn by itself.
            waterTriangles = ShapeBuilder.Build(water.GetComponent<Renderer>()!.mesh, water.GetComponent<Renderer>()!.size, 0f).Indices.Count / 3;
            water.Transform.LocalPosition += new Vector3(0f, 0.2f, 0f);
            Draw(session);
            var evicted = batcher.Evictions;
            // A second draw, so the triangle count comes from a frame after the one that noticed
            // the move.
            Draw(session);
            return (load, hidden, shown, (trianglesAtLoad, trianglesHidden, trianglesShown), evicted, trianglesAtLoad, session.Renderer.Stats.Triangles);
        });

        Assert.Equal(0, atLoad);
        Assert.True(afterHide > 0);
        // Rebuilds is a running total: if hiding rebuilds 3 patches, showing rebuilds the same 3
        // and the total reads 6.
        Assert.Equal(2 * afterHide, afterShow);
        Assert.True(triangles.Item2 < triangles.Item1, $"hiding the wall drew {triangles.Item2} triangles, as many as {triangles.Item1}");
        // Showing the wall again must restore the exact count, so nothing is lost or drawn twice.
        Assert.Equal(triangles.Item1, triangles.Item3);
        Assert.Equal(1, afterMove);
        // Still drawn, now on its own: as before, plus at most its own faces turned away from the eye,
        // which merged scenery does not send.
        Assert.InRange(trianglesAfter, trianglesBefore, trianglesBefore + waterTriangles);
    }

    [Theory]
    [InlineData("EgyptLevel1")]
    [InlineData("Showcase")]
    public void Leaving_out_the_faces_turned_away_changes_no_pixel(string scene)
    {
        var (culled, everything, trianglesCulled, trianglesAll) = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            using var session = new GameSession(runtime, window.Window, withSound: false);
            runtime.World.Scenes.LoadNow(scene);
            // All stepping happens before the first screenshot. The world then stands still, so
            // the two pictures can differ only through SendTurnedAwayFaces.
            for (var i = 0; i < 30; i++)
            {
                runtime.World.Step();
            }

            var first = Path.Combine(runtime.DataFolder, "culled.png");
            var second = Path.Combine(runtime.DataFolder, "all.png");
            session.SaveScreenshot(first, 480, 270);
            // Stats describe the latest drawing, so this must be read before the second screenshot
            // replaces it.
            var fewer = session.Renderer.Stats.Triangles;
            session.Renderer.SendTurnedAwayFaces = true;
            session.SaveScreenshot(second, 480, 270);
            return (new PngPixels(first), new PngPixels(second), fewer, session.Renderer.Stats.Triangles);
        });

        // Without this check the pixel comparison would pass even if culling did nothing. At least
        // a fifth of the triangles must be left out.
        Assert.True(trianglesCulled < trianglesAll * 0.8f, $"{trianglesCulled} of {trianglesAll} triangles sent: the turned-away faces were not left out");
        var differing = 0;
        for (var y = 0; y < culled.Height; y++)
        {
            for (var x = 0; x < culled.Width; x++)
            {
                if (culled.At(x, y) != everything.At(x, y))
                {
                    differing++;
                }
            }
        }

        Assert.Equal(0, differing);
    }

    [Fact]
    public void Scenery_merged_a_slice_a_frame_ends_as_the_same_picture()
    {
        var (slicedFrames, sliced, whole) = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            var first = Path.Combine(runtime.DataFolder, "sliced.png");
            var second = Path.Combine(runtime.DataFolder, "whole.png");
            var frames = 0;
            using var session = new GameSession(runtime, window.Window, withSound: false);
            // One tick is 100 nanoseconds, so the budget runs out almost at once and the merge
            // spreads over many frames.
            session.Renderer.BuildBudget = TimeSpan.FromTicks(1);
            runtime.World.Scenes.LoadNow("EgyptLevel1");
            // The body runs before the test because the build gets going only through drawing. The
            // cap of 10,000 frames turns a build that never finishes into a failure later on
            // instead of a hang.
            do
            {
                Draw(session);
                frames++;
            }
            while (session.Renderer.Batcher.IsBuilding && frames < 10_000);

            session.SaveScreenshot(first, 480, 270);

            // The same world merged in one go.
            session.Renderer.Batcher.Build(runtime.World);
            session.SaveScreenshot(second, 480, 270);
            return (frames, new PngPixels(first), new PngPixels(second));
        });

        // Proves the merge really was sliced; if it ended in a few frames, the comparison below
        // would say little about slicing.
        Assert.True(slicedFrames > 20, $"the build took only {slicedFrames} frames of one tick each");
        Assert.Equal(sliced.Width, whole.Width);
        var differing = 0;
        for (var y = 0; y < sliced.Height; y++)
        {
            for (var x = 0; x < sliced.Width; x++)
            {
                differing += sliced.At(x, y) != whole.At(x, y) ? 1 : 0;
            }
        }

        Assert.Equal(0, differing);
    }

    [Fact]
    public void A_wall_hidden_while_the_scenery_is_merged_stays_hidden()
    {
        var (hidden, shown) = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            using var session = new GameSession(runtime, window.Window, withSound: false);
            session.Renderer.BuildBudget = TimeSpan.FromTicks(1);
            runtime.World.Scenes.LoadNow("Showcase");
            var wall = runtime.World.FindByPath("Chamber/Wall West")!;
            // The i == 0 clause lets the first pass through before any build has begun; after that
            // the loop follows IsBuilding, up to the cap.
            for (var i = 0; i == 0 || (session.Renderer.Batcher.IsBuilding && i < 10_000); i++)
            {
                // Three frames have been drawn by now, so the wall is switched off while the merge
                // is under way, and the coming Draw has to cope with it.
                if (i == 3)
                {
                    wall.SetActive(false);
                }

                runtime.World.Step();
                Draw(session);
            }

            // One more frame after the loop, so the count is taken with the build finished.
            Draw(session);
            var without = session.Renderer.Stats.Triangles;
            wall.SetActive(true);
            Draw(session);
            return (without, session.Renderer.Stats.Triangles);
        });

        // Had the merge kept the wall's faces despite the change, showing it again would add no
        // triangles and the counts would be equal.
        Assert.True(hidden < shown, $"the wall hidden during the build still drew ({hidden} triangles, {shown} with it shown)");
    }

    /// <summary>
    /// Draws one frame without stepping the world. Raylib needs the Begin and End pair around it,
    /// and callers must be inside window.Run.
    /// </summary>
    private static void Draw(GameSession session)
    {
        Raylib.BeginDrawing();
        session.DrawFrame(WindowThread.Width, WindowThread.Height);
        Raylib.EndDrawing();
    }
}
