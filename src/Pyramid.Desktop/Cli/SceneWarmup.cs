using Pyramid.Engine.Scenes;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// Builds the scene a window is about to show once in a scratch world, on a worker, while the window
/// opens: the check `validate` makes. It loads and prepares every type, reader and prefab the real build
/// needs, which on a first start is most of that build's time, so the real build then runs warm. It
/// touches nothing of the running game; wait for it before the game's own objects are made.
/// </summary>
public static class SceneWarmup
{
    public static Task Start(string scene) => Task.Run(() =>
    {
        try
        {
            _ = SceneManager.Validate(new SceneLibrary(GameRuntime.ScenesFolder), scene);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The real load reads the same files and reports what is wrong with them.
        }
    });
}
