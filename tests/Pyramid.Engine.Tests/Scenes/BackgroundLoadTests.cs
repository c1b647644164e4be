/*
 * Checks loading a scene in the background while another one runs: when the swap happens, what
 * survives it and how a failed read is reported. SceneFolder writes scene texts to a temporary
 * folder, builds a world on it and loads the first one. The tests then start a load, step the host
 * so that it can progress, and compare the world with the order of events that Recorder components
 * leave in one shared list.
 */
using Pyramid.Engine.Core;
using Pyramid.Engine.Hosting;
using Pyramid.Engine.Scenes;
using Pyramid.Engine.Tests.Core;

namespace Pyramid.Engine.Tests.Scenes;

/// <summary>
/// Its target is written in a scene as an object path, which shows whether the loader could resolve
/// it.
/// </summary>
public sealed class Pointer : Behaviour
{
    public GameObject? target;
}

/// <summary>A folder of scene files and a world on it, running the first scene.</summary>
internal sealed class SceneFolder : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pyramid-scenes-").FullName;

    /// <summary>
    /// The first scene given is the one that runs, so at least one is needed. Components of this
    /// assembly are registered before the load because the scene texts name them.
    /// </summary>
    public SceneFolder(params (string Name, string Text)[] scenes)
    {
        ComponentRegistry.Register(typeof(SceneFolder).Assembly);
        foreach (var (name, text) in scenes)
        {
            File.WriteAllText(Path.Combine(folder, name + SceneLibrary.SceneExtension), text);
        }

        var world = new World(randomSeed: 1);
        world.Scenes.Library = new SceneLibrary(folder);
        // Set before the tests start their loads: some of them look at the result after two or
        // three steps, so a read must not lag behind the host.
        world.Scenes.WaitForReads = true;
        world.Scenes.LoadNow(scenes[0].Name);
        Host = new HeadlessHost(world);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public void Dispose() => Directory.Delete(folder, recursive: true);
}

/// <summary>
/// Recorder.Events is shared by all users of Recorder; xUnit doesn't run classes of one collection
/// in parallel, so they can't mix their events.
/// </summary>
[Collection("Recorder")]
public sealed class BackgroundLoadTests
{
    private const string Old = "object Old { Recorder { label: old } }";

    [Fact]
    public void A_scene_read_in_the_background_stays_out_of_the_world_until_its_swap()
    {
        using var scenes = new SceneFolder(("Old", Old), ("New", "object Fresh { Recorder { label: fresh }; BoxCollider { } }"));
        var world = scenes.World;
        var colliders = world.Physics.ColliderCount;
        // Loading the first scene has already recorded events, which would spoil the comparison
        // below.
        Recorder.Events.Clear();

        var op = world.Scenes.LoadSceneAsync("New");
        // Holds back the swap for as long as the test wants; progress then stays at 0.9, and
        // setting this to 0 below lets the swap go ahead.
        op.ActivateNotBefore = double.MaxValue;
        scenes.Host.Step(3);

        // Built on the worker and waiting: nothing of it has woken, can be found or collides.
        Assert.Equal(0.9f, op.Progress);
        Assert.Empty(Recorder.Events);
        Assert.Null(world.Find("Fresh"));
        Assert.Equal(colliders, world.Physics.ColliderCount);
        Assert.NotNull(world.Find("Old"));

        op.ActivateNotBefore = 0;
        scenes.Host.Step(2);

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        // The old scene is disabled and destroyed before anything of the new one wakes.
        Assert.Equal(["disable old", "destroy old", "awake fresh", "enable fresh", "start fresh"], Recorder.Events);
        Assert.NotNull(world.Find("Fresh"));
        Assert.Equal(1, world.Physics.ColliderCount);
    }

    [Fact]
    public void A_scene_read_in_the_background_finds_an_object_kept_across_loads_by_its_path()
    {
        using var scenes = new SceneFolder(
            ("Old", "object Keeper { object Hand { } }"),
            ("New", "object Finger { Pointer { target: Keeper/Hand } }"));
        var world = scenes.World;
        // The text of New has no Keeper, so its path can be resolved only against the object that
        // stays in the world.
        world.DontDestroyOnLoad(world.Find("Keeper")!);

        var op = world.Scenes.LoadSceneAsync("New");
        scenes.Host.Step(60);

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        var pointer = world.Find("Finger")!.GetComponent<Pointer>()!;
        Assert.Same(world.FindByPath("Keeper/Hand"), pointer.target);
    }

    [Fact]
    public void A_scene_that_fails_its_checks_in_the_background_leaves_the_running_one_and_says_why()
    {
        using var scenes = new SceneFolder(("Old", Old), ("Broken", "object Wrong { NoSuchKind { } }"));
        var world = scenes.World;
        Recorder.Events.Clear();

        var op = world.Scenes.LoadSceneAsync("Broken");
        scenes.Host.Step(60);

        // A failed load counts as done too; Error tells it apart from a successful one.
        Assert.True(op.IsDone);
        Assert.Contains("unknown component 'NoSuchKind'", op.Error, StringComparison.Ordinal);
        Assert.Contains(world.Log.Last(20), line => line.Contains("'Broken' couldn't be loaded", StringComparison.Ordinal));
        Assert.Equal("Old", world.Scenes.ActiveSceneName);
        Assert.NotNull(world.Find("Old"));
        Assert.Empty(Recorder.Events);
        Assert.Null(world.Scenes.Loading);
    }

    [Fact]
    public void A_prepared_scene_is_what_its_load_joins_and_a_failed_one_fails_that_load()
    {
        using var scenes = new SceneFolder(("Old", Old), ("New", "object Fresh { Recorder { label: fresh } }"), ("Broken", "object Wrong { NoSuchKind { } }"));
        var world = scenes.World;
        Recorder.Events.Clear();

        world.Scenes.Prepare("New");
        scenes.Host.Step(2);
        Assert.Empty(Recorder.Events);

        // No host step follows, so the whole swap, up to "start fresh", must happen inside this
        // call.
        world.Scenes.LoadNow("New");
        Assert.Equal(["disable old", "destroy old", "awake fresh", "enable fresh", "start fresh"], Recorder.Events);

        // Preparing a broken scene doesn't throw here; the error comes out of the load that asks
        // for it.
        world.Scenes.Prepare("Broken");
        var error = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadNow("Broken"));
        Assert.Contains("unknown component 'NoSuchKind'", error.Message, StringComparison.Ordinal);
        Assert.NotNull(world.Find("Fresh"));
    }
}
