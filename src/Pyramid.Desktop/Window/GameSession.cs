using System.Globalization;
using System.Numerics;
using Pyramid.Desktop.Ads;
using Pyramid.Desktop.Audio;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Graphics;
using Pyramid.Desktop.Input;
using Pyramid.Desktop.UI;
using Pyramid.Desktop.Video;
using Pyramid.Engine.Console;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Engine.Platform;
using Pyramid.Engine.Scenes;
using Pyramid.Kit;
using Pyramid.Kit.UI;
using Pyramid.Services.Ads;
using Pyramid.Services.Platform;
using Raylib_cs;

namespace Pyramid.Desktop.Window;

/// <summary>
/// The game in its window: the engine stepped at a fixed 1/60 s from an accumulator, drawn in between
/// (scene, interface, console), input mapped to actions, the mouse captured while playing, sound after
/// every step. The screenshot verb uses the same drawing into a render texture.
/// </summary>
public sealed class GameSession : IDisposable, IApplicationExit
{
    private const int MaxStepsPerFrame = 8;

    /// <summary>Ten seconds of game time: the most a `step` or `wait` typed in the window may hold a frame up.</summary>
    public const int WindowConsoleFrameLimit = 600;

    private readonly GameRuntime runtime;
    private readonly World world;
    private readonly GameWindow window;
    private readonly LayerTextDrawer text;
    private readonly SceneRenderer renderer;
    private readonly UiLayer ui;
    private readonly ConsoleOverlay overlay;
    private readonly InputMapper input;
    private readonly X11Clicks? clicks;
    private readonly SaveNotice saveNotice;
    private readonly SoundBridge? sound;
    private readonly AdScreen? ads;
    private readonly MouseCapture capture = new();
    private readonly LevelThumbnails thumbnails;
    private readonly QuitRequest quit;
    private readonly ScaledScenePass scenePass = new();
    private readonly NativeHeapTrimmer heapTrimmer = new();
    private readonly KitSettings settings;
    private bool captured;
    private bool hadFocus = true;
    private double accumulator;
    private bool quitting;

    /// <param name="text">The text layer, made while the window opened; the session owns it. Made here when null.</param>
    public GameSession(GameRuntime runtime, GameWindow window, bool withSound, LayerTextDrawer? text = null)
    {
        this.runtime = runtime;
        this.window = window;
        world = runtime.World;
        clicks = X11Clicks.TryOpen(runtime.Log);
        input = new InputMapper(new RaylibDevices { ExtraClicks = clicks });
        Console = new GameConsole(world);
        ConsoleCommands.AddTo(Console, runtime);
        this.text = text ?? new LayerTextDrawer(runtime.Log);
        renderer = new SceneRenderer(world, runtime.Log, new TextureCache(runtime.TextureCacheFolder));
        ui = new UiLayer(world, this.text);
        overlay = new ConsoleOverlay(Console, this.text) { KeyPressed = input.Pressed };
        world.AddService<IApplicationExit>(this);
        if (world.GetService<SimulatedAdService>() is { } adService)
        {
            ads = new AdScreen(world, adService, this.text);
        }

        thumbnails = new LevelThumbnails(GameRuntime.ScenesFolder, Path.Combine(runtime.CacheFolder, "thumbnails"), runtime.Log);
        ui.Sprites.Thumbnails = thumbnails;
        quit = world.GetService<QuitRequest>() ?? new QuitRequest();
        world.AddService(quit);
        settings = KitSettings.For(world);
        Scaler.Setting = settings.RenderScale;
        settings.Changed += OnSettingChanged;
        saveNotice = new SaveNotice(runtime.SaveTrouble, this.text, runtime.Localization);
        if (withSound)
        {
            sound = new SoundBridge(world, new AudioDevice(runtime.Log));
        }

        Console.Add("render", "render", "how the last frame was drawn: the 3D scale and its budget, the frame's work, the renderer, draws and triangles", (_, o) => DescribeRendering(o));
    }

    public GameConsole Console { get; }

    public SceneRenderer Renderer => renderer;

    public UiLayer Ui => ui;

    /// <summary>Whatever holds the game's input now: a menu with buttons, or an advert over the window (which also pauses it).</summary>
    private bool MenuHoldsInput => ui.InteractableCount > 0 || ads is { HoldsGame: true };

    /// <summary>Whether the mouse is held for looking; overlays free it through the world input's WantPointer.</summary>
    public MouseCapture Capture => capture;


    public LayerTextDrawer Text => text;

    /// <summary>The 3D pass's internal scale: the player's setting, and Auto's frame-time budget.</summary>
    public RenderScaler Scaler { get; } = new();

    /// <summary>The size the 3D pass was last drawn at, in pixels.</summary>
    public (int Width, int Height) SceneSize => scenePass.LastSize;

    /// <summary>Render textures the scaled 3D pass has made: one for each size of the window, whatever the scale.</summary>
    public int SceneTexturesMade => scenePass.TexturesMade;

    /// <summary>How long the last frame's own work took in the window's loop, milliseconds (the wait after it left out).</summary>
    public double LastFrameWorkMs { get; private set; }

    private void DescribeRendering(ConsoleOutput o)
    {
        var c = CultureInfo.InvariantCulture;
        var (w, h) = scenePass.LastSize;
        var stats = renderer.Stats;
        o.Pair("scale", string.Create(c, $"{Scaler.Scale * 100:0} % ({(Scaler.Setting == RenderScaler.Auto ? "auto" : "fixed")}), {w}x{h}, changed {Scaler.Changes} times, {scenePass.TexturesMade} textures made"));
        o.Pair("frame", string.Create(c, $"work {LastFrameWorkMs:0.00} ms, budget {Scaler.BudgetMs:0.00} ms, long past {Scaler.BudgetMs * Scaler.LateAt:0.00} ms"));
        o.Pair("renderer", $"{(window.Renderer.Length > 0 ? window.Renderer : "unknown")}, swap {(window.SwapWaitsForDisplay ? "waits for the display" : "does not wait")}");
        o.Pair("drawn", string.Create(c, $"{stats.DrawCalls} draws, {stats.Triangles} triangles, {stats.Culled} culled, {stats.Lights} lights, {stats.Flushes} flushes"));
        o.Pair("C heap", string.Create(c, $"freed memory handed back {heapTrimmer.Trims} times, the last in {heapTrimmer.LastMilliseconds:0.0} ms"));
    }

    private void OnSettingChanged(string key)
    {
        if (key == KitSettings.RenderScaleKey)
        {
            Scaler.Setting = settings.RenderScale;
        }
    }


    /// <summary>The first scene of the game: the studio logo, else the splash, else the first level.</summary>
    public static string FirstScene(GameRuntime runtime) => FirstScene(runtime.World.Scenes.Library!);

    /// <summary>The first scene of the game among those of <paramref name="library"/>.</summary>
    public static string FirstScene(SceneLibrary library)
    {
        foreach (var name in new[] { "LogoVideo", "GameSplash", "EgyptLevel1" })
        {
            if (library.Contains(name))
            {
                return name;
            }
        }

        return library.SceneNames.Count > 0 ? library.SceneNames[0] : throw new InvalidOperationException($"No scenes in {library.Folder}.");
    }

    /// <summary>A new scene's scenery is merged over several frames of at most this, so none runs long.</summary>
    public static readonly TimeSpan BuildSlice = TimeSpan.FromMilliseconds(10);

    /// <summary>Runs until the window is closed or the game asks to quit.</summary>
    /// <param name="firstFrameShown">Called once, when the first frame has been handed to the display.</param>
    public void Run(Action? firstFrameShown = null)
    {
        renderer.BuildBudget = BuildSlice;
        Console.MaxFramesPerCommand = WindowConsoleFrameLimit;
        var pacer = new FramePacer(window.TargetFps);
        Scaler.BudgetMs = 1000.0 / window.TargetFps;
        Scaler.LateAt = window.SwapWaitsForDisplay ? RenderScaler.DisplayWaitSlack : RenderScaler.Headroom;
        while (!Raylib.WindowShouldClose() && !quitting && !quit.Requested)
        {
            pacer.Begin();
            var frame = Math.Min(Raylib.GetFrameTime(), 0.25f);
            input.BeginFrame();
            window.Update();
            HandleFocusAndCapture();

            if (input.Pressed(KeyboardKey.Grave))
            {
                overlay.Toggle();
            }
            else if (overlay.IsOpen)
            {
                overlay.HandleKeys(frame);
            }

            var menu = MenuHoldsInput;
            input.Update(world.Input, frame, lookFromMouse: captured, blocked: overlay.IsOpen || menu, typing: overlay.IsOpen);
            if (!overlay.IsOpen)
            {
                var pointer = input.ReadInterface(mouseFree: !captured, frame);
                if (ads is { HoldsGame: true })
                {
                    ads.HandleInput(pointer);
                }
                else
                {
                    ui.HandleInput(pointer);
                }

                if (pointer.MousePressed && !ui.PointerOverWidget && !menu)
                {
                    // A click into the game takes the mouse back.
                    capture.TakeBack();
                }
            }

            input.UpdatePointer(world.Input, new Vector2(window.Width, window.Height), mouseFree: !captured && hadFocus && !overlay.IsOpen, ui.PointerOverWidget);
            if (!overlay.IsOpen && !menu && captured && world.Input.WasPressed(InputAction.Pause))
            {
                capture.ReleaseByPlayer();
            }

            var screenshot = input.Pressed(KeyboardKey.F12);
            accumulator += frame;
            var steps = 0;
            while (accumulator >= World.FixedStep && steps < MaxStepsPerFrame)
            {
                world.Step();
                accumulator -= World.FixedStep;
                steps++;
            }

            if (steps == MaxStepsPerFrame)
            {
                // Too slow to keep up: drop the backlog rather than spiral.
                accumulator = 0;
            }

            // One level picture a frame at most, outside the frame's drawing.
            thumbnails.MakeNext();
            Raylib.BeginDrawing();
            DrawFrame(window.Width, window.Height, window.Density);
            Raylib.EndDrawing();
            firstFrameShown?.Invoke();
            firstFrameShown = null;
            sound?.Update(renderer.LastView);

            if (screenshot)
            {
                SavePicture();
            }

            LastFrameWorkMs = pacer.End();
            Scaler.Frame(LastFrameWorkMs);
        }
    }

    private void HandleFocusAndCapture()
    {
        var focused = Raylib.IsWindowFocused();
        if (!focused && hadFocus)
        {
            world.Input.ReleaseAll();
        }

        hadFocus = focused;
        var want = capture.Decide(world, focused, overlay.IsOpen, menuShown: MenuHoldsInput);
        if (want != captured)
        {
            captured = want;
            if (captured)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }
        }
    }

    /// <summary>
    /// Draws one frame (the scene at the scaler's scale, the interface, the console) of that logical size
    /// into the window, or into <paramref name="outer"/> (begun by the caller) when given.
    /// </summary>
    public void DrawFrame(int width, int height, float density = 1f, RenderTexture2D? outer = null)
    {
        if (outer is null && ui.CoveredScreen)
        {
            // Under the last frame's opaque full-screen picture (the loading screen) nothing of the scene shows.
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        else
        {
            scenePass.Draw(renderer, width, height, density, Scaler.Scale, outer);
        }

        VideoDrawer.Draw(world, width, height);
        text.Density = density;
        ads?.PrepareLayout(width, height);
        ui.Draw(width, height);
        ads?.Draw(width, height);
        saveNotice.Draw(width, height);
        overlay.Draw(width, height);
        ads?.DrawScreenLog(width, height);
        text.EndFrame();
        heapTrimmer.AfterFrame(renderer.ScenesBuilt);
    }

    /// <summary>Draws a frame into a render texture of the given size and writes it as a PNG.</summary>
    public void SaveScreenshot(string path, int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            DrawFrame(width, height, 1f, target);
            Raylib.EndTextureMode();
            if (thumbnails.HasPending)
            {
                // A picture shows what is on screen: the level pictures it asked for are made, then it is drawn again.
                while (thumbnails.HasPending)
                {
                    thumbnails.MakeNext();
                }

                Raylib.BeginTextureMode(target);
                DrawFrame(width, height, 1f, target);
                Raylib.EndTextureMode();
            }

            ScreenshotFile.Save(target, path);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private void SavePicture()
    {
        try
        {
            var folder = PicturesFolder.Resolve();
            var path = PicturesFolder.NewScreenshotPath(folder, DateTime.Now);
            SaveScreenshot(path, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
            runtime.Log.Info($"Screenshot saved: {path}");
            overlay.Run("log 1");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Screenshot failed: {ex.Message}");
        }
    }

    /// <summary>The pause menu's Quit to desktop: the loop ends after this frame, as closing the window does.</summary>
    public void Quit() => quitting = true;

    public void Dispose()
    {
        clicks?.Dispose();
        settings.Changed -= OnSettingChanged;
        scenePass.Dispose();
        sound?.Dispose();
        thumbnails.Dispose();
        ui.Dispose();
        renderer.Dispose();
        text.Dispose();
        heapTrimmer.Dispose();
    }
}
