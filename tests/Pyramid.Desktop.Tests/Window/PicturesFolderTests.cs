/*
 * Tests PicturesFolder's two jobs: finding the pictures folder in the lines of a user-dirs file,
 * and naming a new screenshot. The first works on lines passed in and a given home path, so the
 * machine's own settings play no part; the second uses a real temporary folder.
 */
using Pyramid.Desktop.Window;

namespace Pyramid.Desktop.Tests.Window;

public sealed class PicturesFolderTests
{
    /// <summary>
    /// A null result means no usable entry: the path is relative, starts with a variable other than
    /// $HOME, or the key is absent.
    /// </summary>
    public static TheoryData<string[], string?> UserDirs => new()
    {
        { ["XDG_PICTURES_DIR=\"$HOME/Pictures\""], "/home/ann/Pictures" },
        { ["# comment", "XDG_DESKTOP_DIR=\"$HOME/Desktop\"", "XDG_PICTURES_DIR=\"$HOME/Bilder\""], "/home/ann/Bilder" },
        { ["XDG_PICTURES_DIR=\"/data/photos\""], "/data/photos" },
        { ["XDG_PICTURES_DIR=\"relative/path\""], null },
        { ["XDG_PICTURES_DIR=\"$OTHER/x\""], null },
        { ["XDG_MUSIC_DIR=\"$HOME/Music\""], null },
    };

    [Theory]
    [MemberData(nameof(UserDirs))]
    public void The_pictures_entry_of_user_dirs_is_read_with_only_home_expanded(string[] lines, string? expected)
    {
        Assert.Equal(expected, PicturesFolder.FromUserDirs(lines, "/home/ann"));
    }

    [Fact]
    public void A_new_screenshot_never_overwrites_an_old_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pyramid-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var when = new DateTime(2025, 3, 4, 5, 6, 7);
            var first = PicturesFolder.NewScreenshotPath(folder, when);
            // The file must exist for its name to count as taken. The second call has the same
            // time, so it has to add -2.
            File.WriteAllText(first, "x");
            var second = PicturesFolder.NewScreenshotPath(folder, when);

            Assert.Equal(Path.Combine(folder, "pyramid-20250304-050607.png"), first);
            Assert.Equal(Path.Combine(folder, "pyramid-20250304-050607-2.png"), second);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
