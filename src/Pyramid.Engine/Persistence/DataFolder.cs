/*
 * Builds the path from the first usable source, override first, and creates no directory.
 */
namespace Pyramid.Engine.Persistence;

/// <summary>
/// Where the game keeps its files: $XDG_DATA_HOME/pyramid, else ~/.local/share/pyramid on Linux and
/// %APPDATA%\pyramid on Windows.
/// </summary>
public static class DataFolder
{
    public static string Resolve(string? overrideDirectory)
    {
        if (!string.IsNullOrEmpty(overrideDirectory))
        {
            // Used without a pyramid subfolder; a relative path resolves against the current
            // directory.
            return Path.GetFullPath(overrideDirectory);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is ignored, so the result does not depend on the working directory.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "pyramid");
        }

        if (OperatingSystem.IsWindows())
        {
            var roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            // GetFolderPath returns an empty string when the folder is missing; the home layout
            // below then applies on Windows too.
            if (roaming.Length > 0)
            {
                return Path.Combine(roaming, "pyramid");
            }
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "pyramid");
    }
}
