using Pyramid.Engine.Core;

namespace Pyramid.Engine.Scenes;

/// <summary>
/// Loads scenes by name. A direct load replaces the scene at the end of the current frame; a load in
/// the background reads the file on a worker thread while the old scene keeps running, then swaps.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private string? pendingDirect;
    private SceneLoadOperation? background;

    internal SceneManager(World world)
    {
        this.world = world;
    }

    public SceneLibrary? Library { get; set; }

    /// <summary>
    /// A frame waits for a background read to finish instead of going on without it. Headless runs set it,
    /// so a script's frames see a load finish at the same frame however busy the machine is.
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

        op.Reading = Task.Run(() => library.LoadDocument(sceneName));
        background = op;
        return op;
    }

    /// <summary>Replaces the scene now: creation of every object, then the start-up of each.</summary>
    public void LoadNow(string sceneName)
    {
        var document = RequireLibrary().LoadDocument(sceneName);
        Swap(document, sceneName);
        world.RunPendingStarts();
    }

    /// <summary>Loads a scene from parsed text (tests and tools).</summary>
    public void LoadDocumentNow(SceneDocument document, string sceneName)
    {
        Swap(document, sceneName);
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
                Swap(RequireLibrary().LoadDocument(name), name);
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
            background = null;
            op.Error = reading.Exception?.GetBaseException().Message ?? "unknown error";
            op.IsDone = true;
            world.Log.Error($"Scene '{op.SceneName}' couldn't be loaded: {op.Error}");
            return;
        }

        op.Progress = 0.9f;
        if (world.Clock.UnscaledTimeExact < op.ActivateNotBefore)
        {
            return;
        }

        background = null;
        Swap(reading.Result, op.SceneName);
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void Swap(SceneDocument document, string sceneName)
    {
        // Build first: a scene that fails its checks leaves the running one in place.
        var builder = new SceneBuilder(world, RequireLibrary());
        world.BeginConstruction();
        Scene scene;
        try
        {
            scene = builder.Build(document, sceneName);
        }
        catch
        {
            world.AbortConstruction();
            throw;
        }

        world.UnloadActiveScene();
        world.EndConstruction(scene);
        world.Log.Info($"Scene loaded: {sceneName}");
        SceneLoaded?.Invoke(scene);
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
            scratch.BeginConstruction();
            new SceneBuilder(scratch, library).Build(document, sceneName);
            return [];
        }
        catch (SceneLoadException ex)
        {
            return ex.Errors;
        }
    }
}
