using System.Runtime.InteropServices;

namespace Pyramid.Desktop.Window;

/// <summary>
/// Asks, before Raylib is touched, whether a window can be opened at all. On Linux the window library
/// speaks only X11 and crashes the process when there is no X server, so the display is opened once
/// here first; elsewhere the desktop always has one. The connection stays open for the life of the
/// process: closed just before the window library opened its own, the window's start crashed now and
/// again under load (in test hosts and in the bench's children), inside its GL set-up.
/// </summary>
public static class DisplayCheck
{
    private static nint connection;

    /// <summary>Throws <see cref="WindowUnavailableException"/> when there is no display to open a window on.</summary>
    public static void Require()
    {
        if (Problem(Environment.GetEnvironmentVariable("DISPLAY")) is { } problem)
        {
            throw new WindowUnavailableException(problem + "; run it under xvfb-run on a machine without a screen, or use 'pyramid console'");
        }
    }

    private static string? Problem(string? display)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (string.IsNullOrEmpty(display))
        {
            return "no display to open a window on (DISPLAY is not set)";
        }

        if (connection != 0)
        {
            return null;
        }

        try
        {
            connection = XOpenDisplay(0);
            return connection == 0 ? $"cannot open the display '{display}'" : null;
        }
        catch (DllNotFoundException)
        {
            // Without the X library there is nothing to ask; the window's own check reports what goes wrong.
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);
}
