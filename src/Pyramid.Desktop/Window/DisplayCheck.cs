using System.Runtime.InteropServices;

namespace Pyramid.Desktop.Window;

/// <summary>
/// Asks, before Raylib is touched, whether a window can be opened at all. On Linux the window library
/// speaks only X11 and crashes the process when there is no X server, so the display is opened and
/// closed once here first; elsewhere the desktop always has one.
/// </summary>
public static class DisplayCheck
{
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

        try
        {
            var connection = XOpenDisplay(0);
            if (connection == 0)
            {
                return $"cannot open the display '{display}'";
            }

            XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            // Without the X library there is nothing to ask; the window's own check reports what goes wrong.
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
