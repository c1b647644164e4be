using Pyramid.Desktop.UI;
using Pyramid.Desktop.Window;
using Pyramid.Engine.Core;
using Pyramid.Game.Platform;
using Pyramid.Kit;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// Makes the runtime (the save stores, the settings, the translations) and the text layer's fonts on
/// workers while the window opens on this thread, which is most of a start's time either way, and has the
/// first scene built beside them, so its load on this thread only joins and wakes it. Owns what it made
/// until it is handed on; disposing it waits for the workers.
/// </summary>
public sealed class RuntimeOpening : IDisposable
{
    private readonly Task<(GameRuntime Runtime, LayerTextDrawer Text)> work;
    private LayerTextDrawer? text;
    private bool textTaken;

    private RuntimeOpening(Task<(GameRuntime, LayerTextDrawer)> work) => this.work = work;

    /// <summary>
    /// Starts making the runtime with <paramref name="make"/> on a worker; <paramref name="firstScene"/> is
    /// built for it from the moment <paramref name="make"/> hands on its world (the runtime's <c>worldMade</c>).
    /// </summary>
    public static RuntimeOpening Start(Func<Action<World>, GameRuntime> make, string firstScene)
    {
        return new(Task.Run(() =>
        {
            Task<LayerTextDrawer>? fonts = null;
            GameRuntime? runtime = null;
            try
            {
                runtime = make(world =>
                {
                    world.Scenes.Prepare(firstScene);
                    // The fonts need only the log: they load beside the stores and the translations.
                    fonts = Task.Run(() => WarmText(world.Log));
                });
                var drawer = fonts is null ? WarmText(runtime.Log) : fonts.GetAwaiter().GetResult();
                return (runtime, drawer);
            }
            catch
            {
                // The fonts may still be loading: wait for them, and close them if they loaded.
                ((IAsyncResult?)fonts)?.AsyncWaitHandle.WaitOne();
                if (fonts is { IsCompletedSuccessfully: true })
                {
                    fonts.Result.Dispose();
                }

                runtime?.Dispose();
                throw;
            }
        }));
    }

    private static LayerTextDrawer WarmText(Engine.Diagnostics.Log log)
    {
        var drawer = new LayerTextDrawer(log);
        try
        {
            drawer.Warm();
            return drawer;
        }
        catch
        {
            drawer.Dispose();
            throw;
        }
    }

    /// <summary>The runtime, once made, and its world the game's current one on this thread; a failure to make it is thrown as it was.</summary>
    public GameRuntime Runtime
    {
        get
        {
            var (runtime, drawer) = work.GetAwaiter().GetResult();
            text ??= drawer;
            // The world was made current in the worker's flow; the game reads it from this one.
            GameWorld.Use(runtime.World);
            return runtime;
        }
    }

    /// <summary>What the window keeps its size and mode in; waits for the runtime.</summary>
    public WindowOwner WindowOwner()
    {
        var runtime = Runtime;
        return new WindowOwner(runtime.Preferences, KitSettings.For(runtime.World), runtime.Log);
    }

    /// <summary>The text layer with its fonts loaded, for the session to own from now on.</summary>
    public LayerTextDrawer TakeText()
    {
        _ = Runtime;
        textTaken = true;
        return text!;
    }

    public void Dispose()
    {
        try
        {
            ((IAsyncResult)work).AsyncWaitHandle.WaitOne();
        }
        finally
        {
            if (work.IsCompletedSuccessfully)
            {
                if (!textTaken)
                {
                    work.Result.Text.Dispose();
                }

                work.Result.Runtime.Dispose();
            }
        }
    }
}
