using HarfBuzzSharp;
using Pyramid.Engine.Diagnostics;
using SkiaSharp;

namespace Pyramid.Desktop.Text;

/// <summary>
/// The fonts the text layer draws with, found in the folder the release bundles them in, else on the system:
/// an explicit table of font files per script
/// (Noto Sans for Latin, Cyrillic, Greek and Vietnamese, Noto Sans Arabic, Noto Sans Devanagari, a Japanese
/// Gothic), then any other table font that covers a codepoint, then the system font manager (fontconfig).
/// Each missing font file and each codepoint no font covers is logged once.
/// </summary>
public sealed class FontCatalog : IDisposable
{
    private static readonly FontFamilyEntry[] Table =
    [
        new("Noto Sans", "fonts-noto-core", ["NotoSans-Regular.ttf"], ["NotoSans-Bold.ttf"],
            [Script.Latin, Script.Cyrillic, Script.Greek, Script.Common]),
        new("Noto Sans Arabic", "fonts-noto-core", ["NotoSansArabic-Regular.ttf"], ["NotoSansArabic-Bold.ttf"],
            [Script.Arabic]),
        new("Noto Sans Devanagari", "fonts-noto-core", ["NotoSansDevanagari-Regular.ttf"], ["NotoSansDevanagari-Bold.ttf"],
            [Script.Devanagari]),
        new("IPAGothic", "fonts-ipafont-gothic", ["ipag.ttf", "fonts-japanese-gothic.ttf"], [],
            [Script.Han, Script.Hiragana, Script.Katakana]),
    ];

    private readonly Log log;
    private readonly bool useSystemFallback;
    private readonly Dictionary<string, string> filesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<(int Family, TextWeight Weight), FontFace?> tableFaces = [];
    private readonly Dictionary<(string Family, TextWeight Weight), FontFace?> systemFaces = [];
    private readonly Dictionary<(int Codepoint, TextWeight Weight), FontFace?> fallbackByCodepoint = [];
    private readonly HashSet<string> loggedMissingFonts = new(StringComparer.Ordinal);
    private readonly HashSet<int> loggedMissingCodepoints = [];
    private readonly List<string> missingFonts = [];
    private bool disposed;

    public FontCatalog(Log log)
        : this(log, DefaultFontDirectories(), useSystemFallback: true)
    {
    }

    /// <param name="log">Where missing fonts and uncovered codepoints are reported.</param>
    /// <param name="fontDirectories">Folders searched (recursively) for the table's font files.</param>
    /// <param name="useSystemFallback">Whether the system font manager is asked for codepoints no table font covers.</param>
    public FontCatalog(Log log, IReadOnlyList<string> fontDirectories, bool useSystemFallback)
    {
        this.log = log;
        this.useSystemFallback = useSystemFallback;
        foreach (var directory in fontDirectories)
        {
            IndexDirectory(directory);
        }
    }

    /// <summary>Table fonts that were asked for and not found, as "family (file)".</summary>
    public IReadOnlyList<string> MissingFonts => missingFonts;

    /// <summary>The folder beside the program that a release bundles the table's fonts in.</summary>
    public static string BundledFontDirectory => System.IO.Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>
    /// The bundled fonts first (the first file found under a name wins), then the folders the system keeps
    /// fonts in: fontconfig's defaults and the user's own on Linux, the system's and the user's on Windows.
    /// </summary>
    public static IReadOnlyList<string> DefaultFontDirectories()
    {
        var directories = new List<string> { BundledFontDirectory };
        if (OperatingSystem.IsWindows())
        {
            directories.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (local.Length > 0)
            {
                directories.Add(System.IO.Path.Combine(local, "Microsoft", "Windows", "Fonts"));
            }

            return directories;
        }

        directories.Add("/usr/share/fonts");
        directories.Add("/usr/local/share/fonts");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0)
        {
            directories.Add(System.IO.Path.Combine(home, ".local", "share", "fonts"));
            directories.Add(System.IO.Path.Combine(home, ".fonts"));
        }

        return directories;
    }

    /// <summary>The face for text with no script of its own (digits, punctuation): Noto Sans.</summary>
    public FontFace? Primary(TextWeight weight) => TableFace(0, weight);

    /// <summary>The table's face for <paramref name="script"/>, or null when the script has no entry or its file is missing.</summary>
    public FontFace? ForScript(Script script, TextWeight weight)
    {
        var family = FamilyOf(script);
        return family < 0 ? null : TableFace(family, weight);
    }

    /// <summary>
    /// The face that draws <paramref name="codepoint"/> of <paramref name="script"/>: the script's table face
    /// when it covers the codepoint, else the first table face that does, else a system face; null when no
    /// font on the system covers it (logged once per codepoint).
    /// </summary>
    public FontFace? ForCodepoint(int codepoint, Script script, TextWeight weight)
    {
        var preferred = ForScript(script, weight);
        if (preferred is not null && preferred.Covers(codepoint))
        {
            return preferred;
        }

        if (fallbackByCodepoint.TryGetValue((codepoint, weight), out var cached))
        {
            return cached;
        }

        var found = FindByCoverage(codepoint, weight);
        fallbackByCodepoint[(codepoint, weight)] = found;
        if (found is null && loggedMissingCodepoints.Add(codepoint))
        {
            log.Warning($"Text: no font covers U+{codepoint:X4}; it is drawn as a box");
        }

        return found;
    }

    private FontFace? FindByCoverage(int codepoint, TextWeight weight)
    {
        for (var family = 0; family < Table.Length; family++)
        {
            var face = TableFace(family, weight);
            if (face is not null && face.Covers(codepoint))
            {
                return face;
            }
        }

        return useSystemFallback ? SystemFace(codepoint, weight) : null;
    }

    private FontFace? SystemFace(int codepoint, TextWeight weight)
    {
        var style = weight == TextWeight.Bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        var typeface = SKFontManager.Default.MatchCharacter(null, style, null, codepoint);
        if (typeface is null)
        {
            return null;
        }

        var key = (typeface.FamilyName + "/" + typeface.FontStyle.Weight, weight);
        if (systemFaces.TryGetValue(key, out var known))
        {
            typeface.Dispose();
            return known is not null && known.Covers(codepoint) ? known : null;
        }

        var syntheticBold = weight == TextWeight.Bold && typeface.FontStyle.Weight < (int)SKFontStyleWeight.SemiBold;
        var face = FontFace.FromTypeface(typeface, syntheticBold);
        if (face is null)
        {
            typeface.Dispose();
        }

        systemFaces[key] = face;
        return face is not null && face.Covers(codepoint) ? face : null;
    }

    private FontFace? TableFace(int family, TextWeight weight)
    {
        if (tableFaces.TryGetValue((family, weight), out var known))
        {
            return known;
        }

        var entry = Table[family];
        FontFace? face = null;
        if (weight == TextWeight.Bold)
        {
            face = OpenFirst(entry.Family + " Bold", entry.BoldFiles, syntheticBold: false);
            if (face is null)
            {
                // No bold file (the Japanese Gothic has none): thicken the regular outlines instead.
                var regularPath = FindFirst(entry.RegularFiles);
                face = regularPath is null ? null : FontFace.Open(entry.Family, regularPath, syntheticBold: true);
            }
        }
        else
        {
            face = OpenFirst(entry.Family, entry.RegularFiles, syntheticBold: false);
        }

        if (face is null)
        {
            var files = weight == TextWeight.Bold && entry.BoldFiles.Length > 0 ? entry.BoldFiles : entry.RegularFiles;
            var description = $"{entry.Family} ({string.Join(" or ", files)})";
            if (loggedMissingFonts.Add(description))
            {
                missingFonts.Add(description);
                log.Warning($"Text: font {description} not found; install the {entry.Package} package. Falling back by glyph coverage.");
            }
        }

        tableFaces[(family, weight)] = face;
        return face;
    }

    private FontFace? OpenFirst(string name, string[] fileNames, bool syntheticBold)
    {
        var path = FindFirst(fileNames);
        return path is null ? null : FontFace.Open(name, path, syntheticBold: syntheticBold);
    }

    private string? FindFirst(string[] fileNames)
    {
        foreach (var fileName in fileNames)
        {
            if (filesByName.TryGetValue(fileName, out var path))
            {
                return path;
            }
        }

        return null;
    }

    private static int FamilyOf(Script script)
    {
        for (var family = 0; family < Table.Length; family++)
        {
            foreach (var covered in Table[family].Scripts)
            {
                if (covered == script)
                {
                    return family;
                }
            }
        }

        return -1;
    }

    private void IndexDirectory(string directory)
    {
        if (!Directory.Exists(directory))
        {
            return;
        }

        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.None,
        };
        foreach (var path in Directory.EnumerateFiles(directory, "*", options))
        {
            var fileName = System.IO.Path.GetFileName(path);
            if (filesByName.ContainsKey(fileName))
            {
                continue;
            }

            // A symlink (Debian's alternatives for the Japanese Gothic) counts as the file it names.
            var resolved = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
            filesByName[fileName] = resolved;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        var seen = new HashSet<FontFace>();
        foreach (var face in tableFaces.Values)
        {
            if (face is not null && seen.Add(face))
            {
                face.Dispose();
            }
        }

        foreach (var face in systemFaces.Values)
        {
            if (face is not null && seen.Add(face))
            {
                face.Dispose();
            }
        }

        tableFaces.Clear();
        systemFaces.Clear();
        fallbackByCodepoint.Clear();
    }

    private sealed record FontFamilyEntry(string Family, string Package, string[] RegularFiles, string[] BoldFiles, Script[] Scripts);
}
