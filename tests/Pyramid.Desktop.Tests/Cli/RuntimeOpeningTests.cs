using Pyramid.Desktop.Cli;
using Pyramid.Game.Platform;

namespace Pyramid.Desktop.Tests.Cli;

/// <summary>The runtime and fonts made on a worker while the window opens: handed over as if made here.</summary>
public sealed class RuntimeOpeningTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pyramid-opening-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task The_runtime_made_on_a_worker_is_the_current_world_here_with_its_stores_and_fonts_ready()
    {
        // Each test body runs in a flow of its own; nothing here has made a world current yet.
        await Task.Yield();
        GameWorld.Use(null);
        using var opening = RuntimeOpening.Start(worldMade => new GameRuntime(folder, echoLog: false, worldMade: worldMade), "GameSplash");

        var runtime = opening.Runtime;
        Assert.Same(runtime.World, GameWorld.Current);
        Assert.Same(runtime.Preferences, opening.WindowOwner().Preferences);
        runtime.Progress.SaveBool(true, "Level1Clear");
        Assert.True(runtime.Progress.LoadBool("Level1Clear"));

        using var text = opening.TakeText();
        Assert.True(text.Measure("Level 1", 20, bold: false) > 20f);

        // The first scene was built beside the runtime; its load here joins it to the world.
        runtime.World.Scenes.LoadNow("GameSplash");
        Assert.Equal("GameSplash", runtime.World.Scenes.ActiveSceneName);
        Assert.NotNull(runtime.World.Find("SplashCanvas"));
    }

    [Fact]
    public void A_runtime_that_cannot_open_throws_its_own_error_where_it_is_asked_for_and_disposing_is_quiet()
    {
        var opening = RuntimeOpening.Start(_ => throw new IOException("the data folder is read-only"), "GameSplash");

        var error = Assert.Throws<IOException>(() => opening.WindowOwner());
        Assert.Equal("the data folder is read-only", error.Message);
        Assert.Throws<IOException>(() => opening.Runtime);
        opening.Dispose();
    }

    [Fact]
    public void A_runtime_failing_after_its_world_was_made_throws_its_own_error_though_the_fonts_were_loading()
    {
        var opening = RuntimeOpening.Start(
            worldMade =>
            {
                var world = new Engine.Core.World();
                world.Scenes.Library = new Engine.Scenes.SceneLibrary(GameRuntime.ScenesFolder);
                worldMade(world);
                throw new IOException("the stores could not open");
            },
            "GameSplash");

        var error = Assert.Throws<IOException>(() => opening.Runtime);
        Assert.Equal("the stores could not open", error.Message);
        opening.Dispose();
    }

    [Fact]
    public void An_opening_never_handed_on_closes_its_stores_when_disposed()
    {
        using (var opening = RuntimeOpening.Start(worldMade => new GameRuntime(folder, echoLog: false, worldMade: worldMade), "GameSplash"))
        {
            opening.Runtime.Progress.SaveBool(true, "Level2Clear");
        }

        // Closed stores leave their journal folded back into the file, which a new runtime then reads.
        var journal = new FileInfo(Path.Combine(folder, "progress.db-wal"));
        Assert.True(!journal.Exists || journal.Length == 0, "the progress store was left open");
        using var again = new GameRuntime(folder, echoLog: false);
        Assert.True(again.Progress.LoadBool("Level2Clear"));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
