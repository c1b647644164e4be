/*
 * Checks scenes without playing them and turns the result into an exit code. `Run` registers the
 * component kinds, opens a `SceneLibrary` on the given or default folder, and prints what
 * `SceneManager.Validate` returns for each scene name, going on past a failing scene so one run
 * reports them all.
 */
using Pyramid.Engine.Scenes;

namespace Pyramid.Desktop.Cli;

/// <summary>`pyramid validate`: loads every scene through the loader's checks.</summary>
public static class ValidateVerb
{
    public static int Run(Options options)
    {
        options.Allow("scenes");
        GameRuntime.RegisterComponentKinds();
        var folder = options.Get("scenes");
        if (folder is not null && !Directory.Exists(folder))
        {
            throw new UsageException($"--scenes: there is no folder '{folder}'");
        }

        var library = new SceneLibrary(folder ?? GameRuntime.ScenesFolder);
        var names = library.SceneNames;
        // Without this case an empty folder would end in "0 of 0 scenes valid" and exit code 0.
        if (names.Count == 0)
        {
            System.Console.Error.WriteLine($"error: no scenes in {library.Folder}");
            return 1;
        }

        var failed = 0;
        foreach (var name in names)
        {
            var errors = SceneManager.Validate(library, name);
            if (errors.Count == 0)
            {
                System.Console.WriteLine($"ok: {name}");
                continue;
            }

            failed++;
            System.Console.WriteLine($"error: {name}: {errors.Count} problem(s)");
            foreach (var e in errors)
            {
                System.Console.WriteLine($"  {e}");
            }
        }

        System.Console.WriteLine($"{names.Count - failed} of {names.Count} scenes valid");
        return failed == 0 ? 0 : 1;
    }
}
