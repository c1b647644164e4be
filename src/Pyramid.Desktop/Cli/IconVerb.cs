using Pyramid.Desktop.Packaging;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// `pyramid icon --out DIR`: writes the game's icon as pyramid-SIZE.png at every desktop size and as
/// pyramid.ico for Windows; the packaging script puts them in the release.
/// </summary>
public static class IconVerb
{
    public static int Run(Options options)
    {
        options.Allow("out");
        var folder = Path.GetFullPath(options.Require("out"));
        Directory.CreateDirectory(folder);
        var windows = new List<(int Size, byte[] Png)>();
        foreach (var size in IconPainter.Sizes)
        {
            var png = IconPainter.Png(size);
            var path = Path.Combine(folder, $"pyramid-{size}.png");
            File.WriteAllBytes(path, png);
            System.Console.WriteLine($"icon: {path}");
            if (Array.IndexOf(IconPainter.WindowsSizes, size) >= 0)
            {
                windows.Add((size, png));
            }
        }

        var ico = Path.Combine(folder, "pyramid.ico");
        File.WriteAllBytes(ico, IcoFile.Build(windows));
        System.Console.WriteLine($"icon: {ico}");
        return 0;
    }
}
