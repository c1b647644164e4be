using System.Numerics;
using Pyramid.Desktop.Audio;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Graphics;
using Pyramid.Desktop.Input;
using Pyramid.Desktop.UI;
using Pyramid.Engine.Console;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Kit.UI;
using Raylib_cs;

namespace Pyramid.Desktop.Window;

/// <summary>
/// The game in its window: the engine stepped at a fixed 1/60 s from an accumulator, drawn in between
/// (scene, interface, console), input mapped to actions, the mouse captured while playing, sound after
/// every step. The screenshot verb uses the same drawing into a render texture.
/// </summary>
public sealed class GameSession : IDisposable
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
    private readonly SaveNotice saveNotice;
    private readonly InputMapper input = new();
    private readonly SoundBridge? sound;
    private bool captured;
    private bool releasedByPlayer;
    private bool hadFocus = true;
    private bool wasMenu;
    private double accumulator;

    public GameSession(GameRuntime runtime, GameWindow window, bool withSound)
    {
        this.runtime = runtime;
        this.window = window;
        world = runtime.World;
        Console = new GameConsole(world);
        ConsoleCommands.AddTo(Console, runtime);
        text = new LayerTextDrawer(runtime.Log);
        renderer = new SceneRenderer(world, runtime.Log);
        ui = new UiLayer(world, text);
        overlay = new ConsoleOverlay(Console, text);
        saveNotice = new SaveNotice(runtime.SaveTrouble, text);
        if (withSound)
        {
            sound = new SoundBridge(world, new AudioDevice(runtime.Log));
        }
    }

    public GameConsole Console { get; }

    public SceneRenderer Renderer => renderer;

    public UiLayer Ui => ui;

    /// <summary>The first scene of the game: the splash when it exists, else the first level.</summary>
    public static string FirstScene(GameRuntime runtime)
    {
        var library = runtime.World.Scenes.Library!;
        foreach (var name in new[] { "GameSplash", "EgyptLevel1" })
        {
            if (library.Contains(name))
            {
                return name;
            }
        }

        return library.SceneNames.Count > 0 ? library.SceneNames[0] : throw new InvalidOperationException($"No scenes in {library.Folder}.");
    }

    /// <summary>Runs until the window is closed.</summary>
    public void Run()
    {
        Console.MaxFramesPerCommand = WindowConsoleFrameLimit;
        while (!Raylib.WindowShouldClose())
        {
            var frame = Math.Min(Raylib.GetFrameTime(), 0.25f);
            window.Update();
            HandleFocusAndCapture();

            if (Raylib.IsKeyPressed(KeyboardKey.Grave))
            {
                overlay.Toggle();
            }
            else if (overlay.IsOpen)
            {
                overlay.HandleKeys(frame);
            }

            var menu = ui.InteractableCount > 0;
            input.Update(world.Input, frame, lookFromMouse: captured, blocked: overlay.IsOpen || menu, typing: overlay.IsOpen);
            if (!overlay.IsOpen)
            {
                var pointer = input.ReadInterface(mouseFree: !captured, frame);
                ui.HandleInput(pointer);
                if (pointer.MousePressed && !ui.PointerOverWidget && !menu)
                {
                    // A click into the game takes the mouse back.
                    releasedByPlayer = false;
                }
            }

            InputMapper.UpdatePointer(world.Input, new Vector2(window.Width, window.Height), mouseFree: !captured && hadFocus && !overlay.IsOpen, ui.PointerOverWidget);
            if (!overlay.IsOpen && !menu && captured && world.Input.WasPressed(InputAction.Pause))
            {
                releasedByPlayer = true;
            }

            var screenshot = Raylib.IsKeyPressed(KeyboardKey.F12);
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

            Raylib.BeginDrawing();
            DrawFrame(window.Width, window.Height, toTexture: false, window.Density);
            Raylib.EndDrawing();
            sound?.Update(renderer.LastView);

            if (screenshot)
            {
                SavePicture();
            }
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
        var menu = ui.InteractableCount > 0;
        if (wasMenu && !menu)
        {
            // A menu closed (resume): back to playing.
            releasedByPlayer = false;
        }

        wasMenu = menu;
        // The on-screen controls are worked with the mouse, so it stays free while they show.
        var want = focused && !overlay.IsOpen && !menu && !releasedByPlayer && TouchRig.ShownIn(world) is null;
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

    /// <summary>Draws one frame (scene, interface, console) into the current target of that logical size.</summary>
    public void DrawFrame(int width, int height, bool toTexture, float density = 1f)
    {
        renderer.Draw(width, height, toTexture);
        text.Density = density;
        ui.Draw(width, height);
        saveNotice.Draw(width, height);
        overlay.Draw(width, height);
    }

    /// <summary>Draws a frame into a render texture of the given size and writes it as a PNG.</summary>
    public void SaveScreenshot(string path, int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            DrawFrame(width, height, toTexture: true);
            Raylib.EndTextureMode();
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

    public void Dispose()
    {
        sound?.Dispose();
        ui.Dispose();
        renderer.Dispose();
        text.Dispose();
    }
}
