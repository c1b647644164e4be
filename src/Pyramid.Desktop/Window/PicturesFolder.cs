/*
 * Picks a folder for screenshots and a free file name in it. Resolve tries its sources in turn and
 * falls through when one is missing, blank or unusable, handing the lines of user-dirs.dirs to
 * FromUserDirs. Nothing is created on disk here, so the returned folder may not exist yet.
 */
namespace Pyramid.Desktop.Window;

/// <summary>Where F12 saves: the user's pictures folder (XDG_PICTURES_DIR, then user-dirs.dirs, then ~/Pictures).</summary>
public static class PicturesFolder
{
    public static string Resolve()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var fromEnvironment = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnvironment) && Path.IsPathRooted(fromEnvironment))
        {
            return fromEnvironment;
        }

        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var dirs = Path.Combine(string.IsNullOrWhiteSpace(config) ? Path.Combine(home, ".config") : config, "user-dirs.dirs");
        if (File.Exists(dirs) && FromUserDirs(File.ReadAllLines(dirs), home) is { } listed)
        {
            return listed;
        }

        return Path.Combine(home, "Pictures");
    }

    /// <summary>Reads <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>; only $HOME is expanded, and only absolute results count.</summary>
    public static string? FromUserDirs(IEnumerable<string> lines, string home)
    {
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                value = home + value["$HOME".Length..];
            }

            // The first matching line decides: if its value is relative or still holds a $, the
            // answer is null and later lines are not read. With home /home/user, $HOME/Shots gives
            // /home/user/Shots, while $OTHER/Shots is refused.
            return Path.IsPathRooted(value) && !value.Contains('$', StringComparison.Ordinal) ? value : null;
        }

        return null;
    }

    /// <summary>A new file name in the folder, such as pyramid-20250101-120000.png (numbered when taken).</summary>
    public static string NewScreenshotPath(string folder, DateTime now)
    {
        var stem = "pyramid-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        // Numbers start at 2 because the bare stem counts as the first: a third picture within the
        // same second ends in -3.png.
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n}.png");
        }

        return path;
    }
}
