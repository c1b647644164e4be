/*
 * Checks how a LoadingScreenSceneLoader drives a real World from one scene to another while a
 * loading screen lies over it. The constructor writes two small scene files into a temporary
 * folder, points the world's library at it and makes Old the active scene, so a test begins with
 * something to load away from. A test then asks the loader for a scene, advances the world by hand
 * with Step and looks objects up by path to see what the player would see. Simulated time moves
 * only through Step, while the scene file is read on another thread, so loops mix steps with short
 * sleeps or yields.
 */
using Pyramid.Engine.Core;
using Pyramid.Engine.Scenes;
using Pyramid.Engine.UI;
using Pyramid.Services.Loading;

namespace Pyramid.Services.Tests.Loading;

public sealed class LoadingScreenSceneLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so folder and world are never
    /// shared between tests.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pyramid-scenes-").FullName;
    private readonly World world = new();

    public LoadingScreenSceneLoaderTests()
    {
        // The scene text names FrameCounter, so the assembly that holds it has to be registered
        // before Old is loaded.
        ComponentRegistry.Register(typeof(FrameCounter).Assembly);
        File.WriteAllText(Path.Combine(folder, "Old.scene"), "object OldThing { FrameCounter { } }\n");
        File.WriteAllText(Path.Combine(folder, "New.scene"), "object NewThing { }\n");
        // The library must be in place before LoadNow, which finds "Old" through it. LoadNow has
        // the scene active on return, so tests can look up OldThing without stepping first.
        world.Scenes.Library = new SceneLibrary(folder);
        world.Scenes.LoadNow("Old");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_bar_follows_the_load_while_the_old_scene_runs_and_the_screen_goes_after_the_swap()
    {
        // Long enough in frames that the file is read well before the screen may go.
        var loader = new LoadingScreenSceneLoader(world, minimumSeconds: 2f);
        // The reference is kept across the swap, so the frame count can still be read once Old is
        // no longer the active scene.
        var counter = world.Find("OldThing")!.GetComponent<FrameCounter>()!;

        loader.LoadWithLoadingScreen("New");
        // Operation and fill image are fetched before the first step and held, so the loop
        // compares the same two objects on each frame.
        var op = loader.Current!;
        var fill = world.FindByPath("LoadingScreen/ProgressBar/Fill")!.GetComponent<Image>()!;
        Assert.True(loader.Screen!.IsPersistent);
        Assert.Equal("Loading…", world.FindByPath("LoadingScreen/LoadingText")!.GetComponent<Text>()!.text);
        Assert.Equal(0f, fill.fillAmount);

        var seen = new List<float>();
        var framesBefore = counter.Frames;
        // The count of 5000 only stops a hang. If the swap never comes, the assertion on the
        // active scene's name after the loop fails.
        for (var i = 0; i < 5000 && world.ActiveScene.Name == "Old"; i++)
        {
            world.Step();
            if (world.ActiveScene.Name == "Old")
            {
                // Until the swap the old scene is stepped as usual and the bar shows the load's progress.
                Assert.Equal(op.Progress, fill.fillAmount);
                seen.Add(fill.fillAmount);
                // Steps run far faster than real time; the pause gives the thread that reads the
                // file a chance to finish while the old scene is still running.
                Thread.Sleep(1);
            }
        }

        Assert.Equal("New", world.ActiveScene.Name);
        // FrameCounter adds one per Update, so an old scene that was frozen behind the screen
        // would fall short of the frames recorded here.
        Assert.True(counter.Frames - framesBefore >= seen.Count);
        // The step that performs the swap is not recorded in seen, so the bound is 119 and not
        // 120.
        Assert.True(seen.Count >= 119, $"the screen stayed only {seen.Count} frames");
        // A list equal to its own sorted copy never goes down, though it may repeat a value. The
        // next check wants exactly 0.9 among the values, so the bar must have stood there for at
        // least one frame.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Contains(0.9f, seen);

        // The frame that swapped still shows the full bar over the new scene; the next one has no screen.
        Assert.Equal(1f, fill.fillAmount);
        Assert.NotNull(world.FindByPath("LoadingScreen"));
        world.Step();
        Assert.Null(world.FindByPath("LoadingScreen"));
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void A_second_request_during_a_load_is_ignored()
    {
        File.WriteAllText(Path.Combine(folder, "Other.scene"), "object OtherThing { }\n");
        var loader = new LoadingScreenSceneLoader(world, minimumSeconds: 0.2f);

        loader.LoadWithLoadingScreen("New");
        // Other has a valid file, so a loader that queued or switched to this request would end in
        // that scene and fail the name check below.
        loader.LoadWithLoadingScreen("Other");
        StepUntil(() => !loader.IsLoading);
        // One more step after the load ends, since the screen outlives the swap by a frame.
        world.Step();

        Assert.Equal("New", world.ActiveScene.Name);
        Assert.Null(world.FindByPath("LoadingScreen"));
    }

    [Fact]
    public void An_unknown_scene_shows_no_screen_and_keeps_the_current_one()
    {
        var loader = new LoadingScreenSceneLoader(world);

        // No file of this name is in the folder, so the request has to fail without leaving the
        // loader busy.
        loader.LoadWithLoadingScreen("Nowhere");
        world.Step();

        Assert.Null(world.FindByPath("LoadingScreen"));
        Assert.False(loader.IsLoading);
        Assert.Equal("Old", world.ActiveScene.Name);

        // And the loader is free for the next request.
        loader.LoadWithLoadingScreen("New");
        Assert.True(loader.IsLoading);
    }

    [Fact]
    public void A_direct_load_that_replaces_the_pending_one_takes_the_screen_away()
    {
        // Five seconds is far more than the three steps below can use up, so the screen cannot
        // have gone because its own load finished.
        var loader = new LoadingScreenSceneLoader(world, minimumSeconds: 5f);
        loader.LoadWithLoadingScreen("New");
        world.Step();

        // The load bypasses the loader and names the scene that is already active. The name would
        // therefore prove nothing, and only the screen and IsLoading are checked.
        world.Scenes.LoadScene("Old");
        world.Step();
        world.Step();

        Assert.Null(world.FindByPath("LoadingScreen"));
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void A_caption_heads_the_next_screen_only()
    {
        var loader = new LoadingScreenSceneLoader(world, minimumSeconds: 0.2f);
        loader.SetCaption("Level 1 cleared", "Next: Level 2, the Hall of Swords");
        loader.LoadWithLoadingScreen("New");
        Assert.Equal("Level 1 cleared", world.FindByPath("LoadingScreen/CaptionTitle")!.GetComponent<Text>()!.text);
        Assert.Equal("Next: Level 2, the Hall of Swords", world.FindByPath("LoadingScreen/CaptionDetail")!.GetComponent<Text>()!.text);
        StepUntil(() => !loader.IsLoading);
        world.Step();

        loader.LoadWithLoadingScreen("Old");
        // Proves that a second screen is up; without it, the missing caption below could just mean
        // that there is no screen at all.
        Assert.NotNull(world.FindByPath("LoadingScreen/LoadingText"));
        Assert.Null(world.FindByPath("LoadingScreen/CaptionTitle"));
    }

    [Fact]
    public void The_first_level_s_screen_shows_the_controls_and_stays_until_read_or_pressed_on()
    {
        // Both files appear after the library was set up over the folder, so the test relies on
        // the library picking up later additions. The prefab's Jump object is what is looked up
        // under Controls/Sheet.
        File.WriteAllText(Path.Combine(folder, LoadingScreenSceneLoader.ControlsScene + ".scene"), "object First { }\n");
        File.WriteAllText(Path.Combine(folder, "kit.prefabs"), "prefab ControlsSheet { UIRect { }; object Jump { Text { text: \"Space\" } } }\n");
        var loader = new LoadingScreenSceneLoader(world, minimumSeconds: 0.2f);
        loader.LoadWithLoadingScreen(LoadingScreenSceneLoader.ControlsScene);
        Assert.Equal("Space", world.FindByPath("LoadingScreen/Controls/Sheet/Jump")!.GetComponent<Text>()!.text);

        // Ready long before, the level still waits while the controls can be read...
        for (var i = 0; i < 120; i++)
        {
            world.Step();
            Thread.Sleep(1);
        }

        Assert.Equal("Old", world.ActiveScene.Name);

        // ...until the player presses on.
        world.Input.Tap(Engine.Input.InputAction.Submit);
        StepUntil(() => world.ActiveScene.Name == LoadingScreenSceneLoader.ControlsScene);
        // Less simulated time than ControlsSeconds has passed, so it was the key press and not the
        // end of the reading time that let the level in.
        Assert.True(world.Clock.TimeExact < LoadingScreenSceneLoader.ControlsSeconds);
    }

    /// <summary>
    /// Steps the world until the condition holds and fails the test if it never does. The condition
    /// is tested before each step, so one that is already true costs no frame.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        // The scene file is read on a pool thread: on a busy machine that can outlast any count of quick
        // frames, so the bound is the frames or a generous wall-clock wait, whichever is longer.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The two bounds are joined by "or": if 5000 steps take one second, the loop goes on until
        // 20 seconds have passed, and it gives up only when both are spent.
        for (var i = 0; (i < 5000 || waited.Elapsed < TimeSpan.FromSeconds(20)) && !condition(); i++)
        {
            world.Step();
            Thread.Yield();
        }

        Assert.True(condition());
    }
}

/// <summary>Counts the frames its scene is stepped.</summary>
public sealed class FrameCounter : Behaviour
{
    public int Frames { get; private set; }

    /// <summary>
    /// Runs once for each step of the world in which the object's scene is updated, which makes
    /// Frames a measure of whether that scene is alive.
    /// </summary>
    protected override void Update() => Frames++;
}
