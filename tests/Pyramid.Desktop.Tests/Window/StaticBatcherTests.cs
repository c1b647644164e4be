using System.Numerics;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Window;
using Raylib_cs;

namespace Pyramid.Desktop.Tests.Window;

/// <summary>Merged scenery still follows the engine: hidden, moved or recoloured parts show as they are.</summary>
[Collection(WindowCollection.Name)]
public sealed class StaticBatcherTests(WindowThread window)
{
    [Fact]
    public void MergedSceneryFollowsWhatTheEngineChanges()
    {
        var (atLoad, afterHide, afterShow, triangles, afterMove, trianglesBefore, trianglesAfter) = window.Run(() =>
        {
            using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false);
            using var session = new GameSession(runtime, window.Window, withSound: false);
            var world = runtime.World;
            world.Scenes.LoadNow("Showcase");
            var batcher = session.Renderer.Batcher;
            Draw(session);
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
            water.Transform.LocalPosition += new Vector3(0f, 0.2f, 0f);
            Draw(session);
            var evicted = batcher.Evictions;
            Draw(session);
            return (load, hidden, shown, (trianglesAtLoad, trianglesHidden, trianglesShown), evicted, trianglesAtLoad, session.Renderer.Stats.Triangles);
        });

        Assert.Equal(0, atLoad);
        Assert.True(afterHide > 0);
        Assert.Equal(2 * afterHide, afterShow);
        Assert.True(triangles.Item2 < triangles.Item1, $"hiding the wall drew {triangles.Item2} triangles, as many as {triangles.Item1}");
        Assert.Equal(triangles.Item1, triangles.Item3);
        Assert.Equal(1, afterMove);
        // Still drawn, now on its own: the same triangles as before.
        Assert.Equal(trianglesBefore, trianglesAfter);
    }

    private static void Draw(GameSession session)
    {
        Raylib.BeginDrawing();
        session.DrawFrame(WindowThread.Width, WindowThread.Height, toTexture: false);
        Raylib.EndDrawing();
    }
}
