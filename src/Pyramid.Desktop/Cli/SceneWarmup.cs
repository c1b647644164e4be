using Pyramid.Engine.Scenes;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// Builds the scene a window is about to show once in a scratch world, on a worker, while the window
/// opens: the check `validate` makes. It loads and prepares every type, reader and prefab the real build
/// needs, which on a first start is most of that build's time, so the real build then runs warm. It
/// touches nothing of the running game; wait for it before the game's own objects are made.
/// </summary>
public sealed class SceneWarmup
{
    private readonly Task work;

    private SceneWarmup(Task work) => this.work = work;

    public static SceneWarmup Start(string scene) =>
        new(Task.Run(() =>
        {
            GameRuntime.RegisterComponentKinds();
            SceneManager.Validate(new SceneLibrary(GameRuntime.ScenesFolder), scene);
        }));

    /// <summary>Waits until it is done. Whatever went wrong is left to the real load, which meets it too and reports it.</summary>
    public void Wait() => ((IAsyncResult)work).AsyncWaitHandle.WaitOne();
}
