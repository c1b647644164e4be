using System.Diagnostics;
using System.Numerics;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Window;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;
using Pyramid.Kit;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Pyramid.Benchmarks.Rendering;

/// <summary>
/// The frame cost of a level in a window (engine step plus drawing), against a bare Raylib loop that
/// draws one cube per renderer of the same level, each its own draw call with Raylib's default shader,
/// from the same view in the same window size. Prints both, their ratio, an empty frame, and the bytes
/// the game frame allocates. Needs a display (run it under xvfb-run on a machine without one).
/// </summary>
public static class FrameCostBench
{
    public static int Run(string[] options)
    {
        var args = options.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var scene = args.Length > 0 ? args[0] : "EgyptLevel1";
        var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600;
        var size = args.Length > 2 ? args[2].Split('x') : ["1280", "720"];
        var width = int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture);
        var height = int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture);
        var data = Path.Combine(Path.GetTempPath(), "pyramid-bench-" + Environment.ProcessId);
        try
        {
            using var runtime = new GameRuntime(data, echoLog: false);
            using var window = new GameWindow(runtime.Preferences, KitSettings.For(runtime.World));
            window.Open(new WindowOptions(width, height, false, "Pyramid frame cost", VSync: false));
            Raylib.SetTargetFPS(0);
            using var session = new GameSession(runtime, window, withSound: false);
            // --scale=PERCENT draws the 3D pass at that render scale (full scale otherwise).
            var scale = options.FirstOrDefault(o => o.StartsWith("--scale=", StringComparison.Ordinal));
            session.Scaler.Setting = scale is null ? 100 : int.Parse(scale["--scale=".Length..], System.Globalization.CultureInfo.InvariantCulture);
            var world = runtime.World;
            world.Scenes.LoadNow(scene);

            var (empty, _) = Time(frames, () =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.EndDrawing();
            });

            // With --turn the camera turns a full circle over the timed frames, so every side of the room is drawn.
            var turn = options.Contains("--turn") ? 360f / frames / (KitSettings.For(world).MouseSensitivity / 100f) : 0f;

            void GameFrame()
            {
                world.Input.Look = new Vector2(turn, 0f);
                world.Step();
                Raylib.BeginDrawing();
                session.DrawFrame(window.Width, window.Height);
                Raylib.EndDrawing();
            }

            for (var i = 0; i < 120; i++)
            {
                GameFrame();
            }

            using var ticks = options.Contains("--allocations") ? new AllocationTicks() : null;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var (game, gameCpu) = Time(frames, GameFrame);
            if (options.Contains("--game-only"))
            {
                // For profilers: nothing but the level's frames.
                System.Console.WriteLine($"game frame (step + draw): {game:0.00} ms ({1000.0 / game:0} fps)  main thread busy: {gameCpu:0.00} ms");
                return 0;
            }

            var allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            var stats = session.Renderer.Stats;
            before = GC.GetAllocatedBytesForCurrentThread();
            var (drawOnly, _) = Time(frames, () =>
            {
                Raylib.BeginDrawing();
                session.DrawFrame(window.Width, window.Height);
                Raylib.EndDrawing();
            });
            var drawAllocated = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            if (ticks is not null)
            {
                foreach (var (type, count) in ticks.Types.OrderByDescending(pair => pair.Value))
                {
                    System.Console.WriteLine($"allocation samples: {count} of {type}");
                }
            }

            // The bare loop: every renderer of the level as its own cube.
            var transforms = new List<Matrix4x4>();
            Collect(world, transforms);
            var view = session.Renderer.LastView;
            var camera = new Camera3D(Mirror(view.Eye), Mirror(view.Eye + view.Forward), Mirror(view.Up), view.FieldOfView, CameraProjection.Perspective);
            var cube = Raylib.GenMeshCube(1f, 1f, 1f);
            var material = Raylib.LoadMaterialDefault();
            var (bare, _) = Time(frames, () =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.BeginMode3D(camera);
                foreach (var m in transforms)
                {
                    Raylib.DrawMesh(cube, material, m);
                }

                Raylib.EndMode3D();
                Raylib.EndDrawing();
            });
            Raylib.UnloadMesh(cube);

            System.Console.WriteLine($"scene: {scene}  window: {width}x{height}  frames: {frames}");
            System.Console.WriteLine($"renderers: {transforms.Count} (merged: {stats.Merged} into {stats.Chunks} patches)  draws: {stats.DrawCalls} in {stats.Flushes + 1} parts  triangles: {stats.Triangles}  lights: {stats.Lights}  particles: {stats.Particles}  culled: {stats.Culled}");
            System.Console.WriteLine($"empty frame: {empty:0.00} ms");
            System.Console.WriteLine($"game frame (step + draw): {game:0.00} ms ({1000.0 / game:0} fps)  main thread busy: {gameCpu:0.00} ms  allocated per frame: {allocated:0} bytes");
            System.Console.WriteLine($"drawing alone: {drawOnly:0.00} ms  allocated per frame: {drawAllocated:0} bytes");
            System.Console.WriteLine($"bare raylib, {transforms.Count} meshes: {bare:0.00} ms ({1000.0 / bare:0} fps)");
            System.Console.WriteLine($"ratio game/bare: {game / bare:0.00}");
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Milliseconds per frame: on the clock, and of the calling thread's CPU time (the game's own work and
    // the driver's share that runs on it, without the time spent waiting for the rasterizer's threads).
    private static (double Wall, double Cpu) Time(int frames, Action frame)
    {
        var cpu = ThreadCpuMilliseconds();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            frame();
        }

        return (clock.Elapsed.TotalMilliseconds / frames, (ThreadCpuMilliseconds() - cpu) / frames);
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        clock_gettime(ThreadCpuClock, out var ts);
        return (ts.Seconds * 1000.0) + (ts.Nanoseconds / 1e6);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    private readonly struct TimeSpec
    {
        public readonly long Seconds;
        public readonly long Nanoseconds;
    }

    private static void Collect(World world, List<Matrix4x4> into)
    {
        foreach (var root in world.ActiveScene.Roots)
        {
            Walk(root, into);
        }
    }

    private static void Walk(GameObject go, List<Matrix4x4> into)
    {
        if (!go.ActiveSelf)
        {
            return;
        }

        foreach (var c in go.Components)
        {
            if (c is Renderer { Enabled: true } r)
            {
                // In the bare loop's right-handed space: mirror z, as the game's view does.
                var m = Matrix4x4.CreateScale(r.size) * Matrix4x4.CreateTranslation(r.offset) * r.Transform.WorldMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
                into.Add(Matrix4x4.Transpose(m));
            }
        }

        foreach (var child in go.Transform.Children)
        {
            Walk(child.GameObject, into);
        }
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
