namespace Pyramid.Engine.Scenes;

/// <summary>A scene being loaded in the background; the old scene runs until it is ready.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    /// <summary>0 to 1: reading and checking the file, then building its objects.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Set when the scene could not be loaded.</summary>
    public string? Error { get; internal set; }

    /// <summary>Reading the file and building its objects away from the world, on a worker thread.</summary>
    internal Task<PreparedScene>? Reading { get; set; }

    /// <summary>Unscaled time at which the load may switch scenes (a loading screen can hold it briefly); a pause does not hold it.</summary>
    public double ActivateNotBefore { get; set; }
}
