using System.Text;
using Pyramid.Engine.Localization;
using Pyramid.Services.Localization;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// `pyramid strings [--pot FILE] [--check]`: every English text a player can read, gathered from every
/// scene and from the code; `--pot` writes them as the translators' template, `--check` lists each text
/// that a language's table lacks and fails on one.
/// </summary>
public static class StringsVerb
{
    public static int Run(Options options)
    {
        options.Allow("pot", "check", "data-dir");
        var temporary = options.Get("data-dir") is null
            ? Directory.CreateTempSubdirectory("pyramid-strings-").FullName
            : null;
        try
        {
            using var runtime = new GameRuntime(options.Get("data-dir") ?? temporary, echoLog: false);
            var sources = Collect(runtime);
            if (options.Get("pot") is { } pot)
            {
                File.WriteAllText(pot, Template(sources), new UTF8Encoding(false));
                System.Console.WriteLine($"pot: {sources.Count} texts in {pot}");
            }
            else if (!options.Has("check"))
            {
                foreach (var source in sources)
                {
                    System.Console.WriteLine($"string: {source.Replace("\n", "\\n", StringComparison.Ordinal)}");
                }
            }

            if (!options.Has("check"))
            {
                return 0;
            }

            var missing = runtime.Localization.Missing(sources);
            foreach (var (language, source) in missing)
            {
                System.Console.WriteLine($"missing: {language.Culture} {PoCatalog.Quote(source)}");
            }

            System.Console.WriteLine($"strings: {sources.Count} texts, {missing.Count} missing translations");
            return missing.Count == 0 ? 0 : 1;
        }
        finally
        {
            if (temporary is not null)
            {
                Directory.Delete(temporary, recursive: true);
            }
        }
    }

    /// <summary>The readable texts of every shipped scene (as loaded, before any frame) and of the code.</summary>
    public static SortedSet<string> Collect(GameRuntime runtime)
    {
        var sources = new SortedSet<string>(StringComparer.Ordinal);
        var world = runtime.World;
        foreach (var scene in world.Scenes.Library!.SceneNames)
        {
            world.Scenes.LoadNow(scene);
            StringCatalogue.CollectScene(world, sources);
        }

        StringCatalogue.CollectCode(AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name?.StartsWith("pyramid", StringComparison.OrdinalIgnoreCase) == true || a.GetName().Name?.StartsWith("Pyramid.", StringComparison.Ordinal) == true), sources);
        return sources;
    }

    /// <summary>A gettext template: the header, then one empty entry per text.</summary>
    public static string Template(IEnumerable<string> sources)
    {
        var text = new StringBuilder();
        text.Append("# The texts of Pyramid that a player reads, in English. Made by `./pyramid strings --pot`;\n")
            .Append("# each language's table (locale/CODE.po) translates them.\n")
            .Append("msgid \"\"\n")
            .Append("msgstr \"\"\n")
            .Append("\"Content-Type: text/plain; charset=UTF-8\\n\"\n")
            .Append("\"Language: en\\n\"\n");
        foreach (var source in sources)
        {
            text.Append('\n')
                .Append("msgid ").Append(PoCatalog.Quote(source)).Append('\n')
                .Append("msgstr \"\"\n");
        }

        return text.ToString();
    }
}
