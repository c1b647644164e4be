/*
 * Registers one console command whose handler picks its action by the first argument and leaves
 * the file work to ComponentSerialization, on the world captured when AddTo ran. Results go out as
 * name and value pairs, while file and data faults are rethrown as ConsoleException.
 */
using Pyramid.Engine.Console;
using Pyramid.Engine.Core;
using Pyramid.Services.Serialization;

namespace Pyramid.Game.Platform;

/// <summary>The console's snapshot commands: save and restore the saved component state of the scene.</summary>
public static class SnapshotConsoleCommands
{
    public static void AddTo(GameConsole console, World world)
    {
        console.Add("snapshot", "snapshot save FILE [PATH] | snapshot load FILE",
            "writes the state of every animation, audio and particle renderer component of the scene (or under PATH) to FILE, or restores it", (a, o) =>
        {
            var verb = GameConsole.Arg(a, 0, "save|load");
            var file = GameConsole.Arg(a, 1, "FILE");
            try
            {
                switch (verb)
                {
                    case "save":
                        // Arguments count from the verb, so "snapshot save a.json Door" has a
                        // count of 3 with Door at index 2; without a path, null selects the whole
                        // scene.
                        var under = a.Count > 2 ? console.FindObject(a[2]) : null;
                        var saved = ComponentSerialization.SaveSnapshot(world, file, under);
                        o.Pair("saved", file);
                        o.Pair("components", saved.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        // Measured after the save has returned, when the finished file is already
                        // moved into place.
                        o.Pair("bytes", new FileInfo(file).Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    case "load":
                        var loaded = ComponentSerialization.LoadSnapshot(world, file);
                        o.Pair("loaded", file);
                        o.Pair("components", loaded.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default:
                        throw new ConsoleException($"snapshot takes 'save' or 'load', not '{verb}'");
                }
            }
            catch (SerializedDataException ex)
            {
                throw new ConsoleException(ex.Message);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // UnauthorizedAccessException does not derive from IOException, so the filter
                // names both; kinds not caught here leave the handler unchanged.
                throw new ConsoleException($"snapshot {verb} '{file}': {ex.Message}");
            }
        });
    }
}
