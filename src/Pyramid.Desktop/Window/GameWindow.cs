using Pyramid.Desktop.Diagnostics;
using Pyramid.Desktop.Packaging;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Persistence;
using Pyramid.Kit;
using Raylib_cs;

namespace Pyramid.Desktop.Window;

/// <summary>
/// The native window: resizable, vsync, high-DPI aware, borderless fullscreen on F11. The windowed size
/// is kept in the preferences and the mode in the player's settings (so the settings screen and F11
/// agree); both come back on the next start.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private IPreferences? preferences;
    private KitSettings? settings;
    private Log? log;
    private Func<WindowOwner>? owner;
    private int savedWidth;
    private int savedHeight;
    private bool open;

    /// <param name="log">Where Raylib's own messages go; without one only its warnings and errors print.</param>
    public GameWindow(IPreferences preferences, KitSettings settings, Log? log = null)
    {
        this.preferences = preferences;
        this.settings = settings;
        this.log = log;
    }

    /// <summary>
    /// A window whose owner (the stores, the settings, the log) is still being made while the window
    /// opens: <paramref name="owner"/> is asked, once, only when the window first needs one of them, which
    /// is after the display has given the window unless the stored size or mode is wanted.
    /// </summary>
    public GameWindow(Func<WindowOwner> owner)
    {
        this.owner = owner;
    }

    private IPreferences Preferences
    {
        get
        {
            Resolve();
            return preferences!;
        }
    }

    private KitSettings Settings
    {
        get
        {
            Resolve();
            return settings!;
        }
    }

    private void Resolve()
    {
        if (owner is null)
        {
            return;
        }

        var made = owner();
        owner = null;
        (preferences, settings, log) = (made.Preferences, made.Settings, made.Log);
        if (log is not null)
        {
            RaylibLog.RouteTo(log);
        }
    }

    public bool IsFullscreen => open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Logical size (what the interface lays out in and the mouse reports).</summary>
    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>The frame rate a loop in this window paces itself to (the display's refresh rate).</summary>
    public int TargetFps { get; private set; } = 60;

    /// <summary>The driver's name for what draws the window (GL_RENDERER).</summary>
    public string Renderer { get; private set; } = "";

    /// <summary>
    /// Whether a swap may wait for the display's refresh: vsync was asked for and the renderer is a
    /// GPU's. A software renderer copies the frame out at once.
    /// </summary>
    public bool SwapWaitsForDisplay { get; private set; }

    /// <summary>Device pixels per logical pixel.</summary>
    public float Density => Math.Max(1f, Raylib.GetWindowScaleDPI().X);

    public void Open(WindowOptions options)
    {
        DisplayCheck.Require();
        var width = options.Width ?? Stored(WidthKey, DefaultWidth);
        var height = options.Height ?? Stored(HeightKey, DefaultHeight);
        width = Math.Clamp(width, 320, 8192);
        height = Math.Clamp(height, 200, 8192);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        if (owner is not null)
        {
            RaylibLog.HoldUntilRouted();
        }
        else if (log is not null)
        {
            RaylibLog.RouteTo(log);
        }
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("the window could not be opened (is there a display? try xvfb-run)");
        }

        open = true;
        if (!options.Hidden)
        {
            // Some window managers leave a new window without the keyboard until it is clicked; Esc must work at once.
            Raylib.SetWindowFocused();
        }

        SetIcon();

        // Esc belongs to the game (the pause menu); only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        TargetFps = refresh is >= 30 and <= 360 ? refresh : 60;

        // The loop paces itself (FramePacer), so it knows its frames' own work apart from the wait.
        Raylib.SetTargetFPS(0);
        Renderer = Graphics.GlLibrary.Renderer();
        SwapWaitsForDisplay = options.VSync && !Graphics.GlLibrary.IsSoftware(Renderer);
        savedWidth = width;
        savedHeight = height;
        if (options.Width is not null)
        {
            Remember();
        }

        var fullscreen = options.Fullscreen ?? Settings.Fullscreen;
        if (options.Fullscreen is not null)
        {
            Settings.Fullscreen = fullscreen;
        }

        if (fullscreen && !options.Hidden)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        Settings.Changed += OnSettingChanged;
    }

    /// <summary>F11 and window resizes; once a frame.</summary>
    public void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            SetFullscreen(!IsFullscreen);
        }

        if (Raylib.IsWindowResized() && !IsFullscreen)
        {
            savedWidth = Raylib.GetScreenWidth();
            savedHeight = Raylib.GetScreenHeight();
        }
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen)
        {
            if (!IsFullscreen)
            {
                savedWidth = Raylib.GetScreenWidth();
                savedHeight = Raylib.GetScreenHeight();
            }

            Raylib.ToggleBorderlessWindowed();
        }

        Settings.Fullscreen = fullscreen;
    }

    private void OnSettingChanged(string key)
    {
        if (key == KitSettings.FullscreenKey && Settings.Fullscreen != IsFullscreen)
        {
            SetFullscreen(Settings.Fullscreen);
        }
    }

    /// <summary>Writes the windowed size to the preferences.</summary>
    public void Remember()
    {
        if (savedWidth > 0 && savedHeight > 0)
        {
            Preferences.SetInt(WidthKey, savedWidth);
            Preferences.SetInt(HeightKey, savedHeight);
        }
    }

    private int Stored(string key, int fallback) => Preferences.HasKey(key) ? Preferences.GetInt(key, fallback) : fallback;

    // The task bar and the window switcher show the game's own icon, drawn as the release's is.
    private static void SetIcon()
    {
        var icon = Raylib.LoadImageFromMemory(".png", IconPainter.Png(64));
        try
        {
            Raylib.SetWindowIcon(icon);
        }
        finally
        {
            Raylib.UnloadImage(icon);
        }
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }

        open = false;
        if (settings is not null)
        {
            // An owner that failed to open leaves nothing to remember the size in.
            settings.Changed -= OnSettingChanged;
            Remember();
        }

        Raylib.CloseWindow();
    }
}
