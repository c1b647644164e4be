/*
 * Measures the managed memory allocated by 300 frames of level 10, each a world step and a draw,
 * after a warm-up. The countdown's text is read on both sides of the measurement to prove that it
 * changed meanwhile.
 */
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Window;
using Raylib_cs;

namespace Pyramid.Desktop.Tests.Window;

/// <summary>A level left running makes no garbage, its countdown's new seconds included.</summary>
[Collection(WindowCollection.Name)]
public sealed class SteadyFrameAllocationTests(WindowThread window)
{
    [Fact]
    public void Level_tens_steady_frames_allocate_nothing_while_its_countdown_ticks()
    {
        var (allocated, first, last) = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            using var session = new GameSession(runtime, window.Window, withSound: false);
            var world = runtime.World;
            world.Scenes.LoadNow("EgyptLevel10");
            // The warm-up lets one-time allocations, such as those of first use, happen before
            // counting starts.
            for (var i = 0; i < 240; i++)
            {
                Frame(session, world);
            }

            var display = world.Find("TimerText")!.GetComponent<Pyramid.Engine.UI.Text>()!;
            var shownFirst = display.text;
            // This counter covers the calling thread only, so the frames must run on the same
            // thread as both readings. Work on other threads is not counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 300; i++)
            {
                Frame(session, world);
            }

            // The tuple is evaluated left to right, so the counter is read before the text.
            return (GC.GetAllocatedBytesForCurrentThread() - before, shownFirst, display.text);
        });

        // Five new seconds were shaped and drawn in those frames.
        Assert.NotEqual(first, last);
        Assert.Equal(0, allocated);
    }

    private static void Frame(GameSession session, Pyramid.Engine.Core.World world)
    {
        world.Step();
        Raylib.BeginDrawing();
        session.DrawFrame(WindowThread.Width, WindowThread.Height);
        Raylib.EndDrawing();
    }
}
