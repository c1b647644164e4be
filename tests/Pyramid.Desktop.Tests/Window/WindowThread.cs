using System.Collections.Concurrent;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Window;
using Pyramid.Kit;

namespace Pyramid.Desktop.Tests.Window;

/// <summary>
/// One real window for the window tests, on a thread of its own: an OpenGL context belongs to the thread
/// that made it, and test methods may run on any thread, so every call goes through <see cref="Run{T}"/>.
/// Needs a display; ./test starts a virtual one.
/// </summary>
public sealed class WindowThread : IDisposable
{
    public const int Width = 960;
    public const int Height = 540;

    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "pyramid-window-tests-" + Guid.NewGuid().ToString("N"));
    private Exception? startFailure;
    private GameRuntime? runtime;
    private GameWindow? window;

    public WindowThread()
    {
        using var started = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try
            {
                if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                {
                    throw new InvalidOperationException("The window tests need a display: run them through ./test (it starts Xvfb) or under xvfb-run.");
                }

                runtime = new GameRuntime(Path.Combine(dataFolder, "window"), echoLog: false);
                window = new GameWindow(runtime.Preferences, KitSettings.For(runtime.World));
                window.Open(new WindowOptions(Width, Height, false, "Pyramid window tests", VSync: false));
            }
            catch (Exception ex)
            {
                startFailure = ex;
            }

            started.Set();
            foreach (var action in work.GetConsumingEnumerable())
            {
                action();
            }

            window?.Dispose();
            runtime?.Dispose();
        })
        {
            IsBackground = true,
            Name = "window tests",
        };
        thread.Start();
        started.Wait();
    }

    public GameWindow Window => window ?? throw new InvalidOperationException("The window did not open.", startFailure);

    /// <summary>A fresh folder for one test's stores.</summary>
    public string NewDataFolder() => Path.Combine(dataFolder, Guid.NewGuid().ToString("N"));

    /// <summary>Runs <paramref name="body"/> on the window's thread and returns what it returned (or throws what it threw).</summary>
    public T Run<T>(Func<T> body)
    {
        if (startFailure is not null)
        {
            throw new InvalidOperationException("The window did not open: " + startFailure.Message, startFailure);
        }

        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                done.SetResult(body());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(30));
        work.Dispose();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
