using Pyramid.Engine.Core;

namespace Pyramid.Engine.Scenes;

/// <summary>
/// Loads scenes by name. A direct load replaces the scene at the end of the current frame; a load in
/// the background reads the file and builds its objects on a worker thread while the old scene keeps
/// running, and the frame that swaps only joins them to the world and wakes them.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private string? pendingDirect;
    private SceneLoadOperation? background;
    private Task<PreparedScene>? prepared;
    private string? preparedName;

    internal SceneManager(World world)
    {
        this.world = world;
    }

    public SceneLibrary? Library { get; set; }

    /// <summary>
    /// A frame waits for a background read and build to finish instead of going on without it. Headless runs
    /// set it, so a script's frames see a load finish at the same frame however busy the machine is.
    /// </summary>
    public bool WaitForReads { get; set; }

    /// <summary>Raised after a scene was built and woken, before its objects start.</summary>
    public event Action<Scene>? SceneLoaded;

    public string ActiveSceneName => world.ActiveScene.Name;

    public SceneLoadOperation? Loading => background;

    private SceneLibrary RequireLibrary() => Library ?? throw new InvalidOperationException("No scene folder is set.");

    /// <summary>Loads the scene at the end of this frame.</summary>
    public void LoadScene(string sceneName)
    {
        if (!RequireLibrary().Contains(sceneName))
        {
            world.Log.Error($"Scene '{sceneName}' couldn't be loaded: it is not in the scene list.");
            return;
        }

        pendingDirect = sceneName;
    }

    /// <summary>Starts reading a scene in the background; it replaces the current one when ready.</summary>
    public SceneLoadOperation LoadSceneAsync(string sceneName)
    {
        var library = RequireLibrary();
        var op = new SceneLoadOperation(sceneName);
        if (!library.Contains(sceneName))
        {
            op.Error = $"Scene '{sceneName}' couldn't be loaded: it is not in the scene list.";
            op.IsDone = true;
            world.Log.Error(op.Error);
            return op;
        }

        op.Reading = BuildAway(library, sceneName);
        background = op;
        return op;
    }

    /// <summary>
    /// Starts building a scene on a worker thread for a later <see cref="LoadNow"/> of it (the first
    /// scene, while the window opens): that load then only joins and wakes what was built.
    /// </summary>
    public void Prepare(string sceneName)
    {
        var library = RequireLibrary();
        if (library.Contains(sceneName))
        {
            preparedName = sceneName;
            prepared = BuildAway(library, sceneName);
            // What the scene's start makes from prefabs is read beside it.
            _ = Task.Run(library.WarmPrefabs);
        }
    }

    /// <summary>Replaces the scene now: creation of every object, then the start-up of each.</summary>
    public void LoadNow(string sceneName)
    {
        var early = preparedName == sceneName ? prepared : null;
        prepared = null;
        preparedName = null;
        if (early is not null)
        {
            // Whatever went wrong on the worker (a scene that fails its checks) is thrown here, as a build here would.
            Swap(early.GetAwaiter().GetResult());
        }
        else
        {
            Swap(Build(RequireLibrary().LoadDocument(sceneName), sceneName));
        }

        world.RunPendingStarts();
    }

    /// <summary>Loads a scene from parsed text (tests and tools).</summary>
    public void LoadDocumentNow(SceneDocument document, string sceneName)
    {
        Swap(Build(document, sceneName));
        world.RunPendingStarts();
    }

    internal void ApplyPending()
    {
        if (pendingDirect is not null)
        {
            var name = pendingDirect;
            pendingDirect = null;
            background = null;
            try
            {
                Swap(Build(RequireLibrary().LoadDocument(name), name));
            }
            catch (SceneLoadException ex)
            {
                world.Log.Error($"Scene '{name}' couldn't be loaded: {ex.Errors[0]}");
            }

            return;
        }

        if (background?.Reading is not { } reading)
        {
            return;
        }

        if (!reading.IsCompleted && WaitForReads)
        {
            ((IAsyncResult)reading).AsyncWaitHandle.WaitOne();
        }

        if (!reading.IsCompleted)
        {
            background.Progress = 0.6f;
            return;
        }

        var op = background;
        if (reading.IsFaulted)
        {
            Fail(op, reading.Exception?.GetBaseException());
            return;
        }

        op.Progress = 0.9f;
        if (world.Clock.UnscaledTimeExact < op.ActivateNotBefore)
        {
            return;
        }

        try
        {
            Swap(reading.Result);
        }
        catch (SceneLoadException ex)
        {
            // Built again here because it names a kept object, and failed: the running scene stays.
            Fail(op, ex);
            return;
        }

        background = null;
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void Fail(SceneLoadOperation op, Exception? error)
    {
        background = null;
        op.Error = error?.Message ?? "unknown error";
        op.IsDone = true;
        world.Log.Error($"Scene '{op.SceneName}' couldn't be loaded: {op.Error}");
    }

    // Reads and builds on a worker: a scene that fails its checks faults the task and changes nothing.
    private Task<PreparedScene> BuildAway(SceneLibrary library, string sceneName) =>
        Task.Run(() =>
        {
            var document = library.LoadDocument(sceneName);
            var builder = new SceneBuilder(world, library, awayFromWorld: true);
            try
            {
                var scene = builder.Build(document, sceneName);
                return new PreparedScene(sceneName, document, scene, builder.Created);
            }
            catch (SceneLoadException) when (builder.NeedsWorld)
            {
                return new PreparedScene(sceneName, document, null, []);
            }
        });

    private PreparedScene Build(SceneDocument document, string sceneName)
    {
        var builder = new SceneBuilder(world, RequireLibrary());
        var scene = builder.Build(document, sceneName);
        return new PreparedScene(sceneName, document, scene, builder.Created);
    }

    private void Swap(PreparedScene built)
    {
        // Built first: a scene that fails its checks leaves the running one in place.
        if (built.Scene is null)
        {
            built = Build(built.Document, built.Name);
        }

        world.UnloadActiveScene();
        world.Join(built.Scene!, built.Objects);
        world.Log.Info($"Scene loaded: {built.Name}");
        SceneLoaded?.Invoke(built.Scene!);
    }

    /// <summary>Builds a prefab into the running scene.</summary>
    public GameObject Instantiate(string prefabName, string? name = null, GameObject? parent = null) =>
        new SceneBuilder(world, RequireLibrary()).Instantiate(prefabName, name, parent);

    /// <summary>Checks a scene as a load would, in a scratch world; returns every error.</summary>
    public static IReadOnlyList<SceneError> Validate(SceneLibrary library, string sceneName)
    {
        try
        {
            var document = library.LoadDocument(sceneName);
            var scratch = new World();
            scratch.Scenes.Library = library;
            new SceneBuilder(scratch, library).Build(document, sceneName);
            return [];
        }
        catch (SceneLoadException ex)
        {
            return ex.Errors;
        }
    }
}
