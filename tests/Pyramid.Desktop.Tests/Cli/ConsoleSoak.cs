/*
 * Types random command lines into a game console for a set time and tells refusals apart from
 * exceptions that escape. The constructor builds the runtime, the console over its world and a log
 * listener; Run then loads a scene and loops, asking NextLine for a line, executing it and
 * counting the outcome. NextLine draws its targets from a shared list of game objects, which
 * Collect rebuilds whenever the scene may have changed. Summary turns the counters and memory
 * samples into one line, so it has to come after Run.
 */
using System.Diagnostics;
using System.Globalization;
using Pyramid.Desktop.Cli;
using Pyramid.Engine.Console;
using Pyramid.Engine.Core;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Scenes;
using Pyramid.Engine.UI;

namespace Pyramid.Desktop.Tests.Cli;

/// <summary>
/// Random console play over every scene, as a player or a script might type it: loads, frames, calls
/// of real operations with odd arguments, presses, volumes entered and left, saves, deaths and lines of
/// nonsense. A refused command is expected; an exception that escapes the console is a fault. The
/// process's memory is sampled as it goes.
/// </summary>
internal sealed class ConsoleSoak : IDisposable
{
    /// <summary>
    /// Arguments chosen to upset parsing: "1e39" is beyond the range of a float, "NaN" parses as a
    /// number yet compares equal to nothing, and "\"a b\"" carries its own quotes so that it stays
    /// one argument.
    /// </summary>
    private static readonly string[] Words = ["", "x", "-1", "0", "1", "2.5", "1e39", "NaN", "Objective1", "Objective7", "Player", "\"a b\"", "true", "Door1", "Level1Clear"];
    private static readonly string[] Keys = ["Level1Clear", "Level2Objective1Clear", "Level10Objective6Clear", "Level1Objective1", "Soak Key"];

    private readonly string folder = Directory.CreateTempSubdirectory("pyramid-console-soak-").FullName;
    private readonly GameRuntime runtime;
    private readonly GameConsole console;
    private readonly Random random;
    private readonly ConsoleOutput output = new(_ => { });
    /// <summary>
    /// Snapshot of the objects that lines can name. It can hold objects destroyed since the last
    /// Collect, so users check IsDestroyed before reading a path.
    /// </summary>
    private readonly List<GameObject> objects = [];
    private readonly IReadOnlyList<string> scenes;

    /// <summary>
    /// The one seed feeds both the line generator and the runtime. The number of lines still
    /// depends on the machine's speed, because Run is bounded by time.
    /// </summary>
    public ConsoleSoak(int seed)
    {
        random = new Random(seed);
        runtime = new GameRuntime(folder, echoLog: false, randomSeed: seed);
        console = new GameConsole(runtime.World);
        ConsoleCommands.AddTo(console, runtime);
        runtime.Log.AddSink((level, text) =>
        {
            // The log text is the only sign of an exception the engine swallowed, so this count
            // depends on that exact prefix.
            if (level == LogLevel.Error && text.StartsWith("Exception in ", StringComparison.Ordinal))
            {
                LoggedExceptions++;
                LastLoggedException = text;
            }
        });
        scenes = runtime.World.Scenes.Library!.SceneNames;
    }

    public long Commands { get; private set; }

    public long Refused { get; private set; }

    public long SceneLoads { get; private set; }

    /// <summary>Exceptions of game code that the engine caught and logged, as it does for a faulty scene.</summary>
    public long LoggedExceptions { get; private set; }

    public string? LastLoggedException { get; private set; }

    public List<string> Faults { get; } = [];

    public List<(double Seconds, long RssBytes, long ManagedBytes)> Samples { get; } = [];

    public void Dispose()
    {
        // The runtime goes first because it works in the folder; a folder that still can't be
        // deleted is left behind without failing the soak.
        runtime.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public void Run(TimeSpan duration, TimeSpan sampleEvery)
    {
        var clock = Stopwatch.StartNew();
        // Zero makes the first sample fall due on the first pass, right after the opening load.
        var nextSample = TimeSpan.Zero;
        Load(scenes[random.Next(scenes.Count)]);
        // Twenty faults end the run early, so a fault that repeats on each line can't fill the
        // report.
        while (clock.Elapsed < duration && Faults.Count < 20)
        {
            if (clock.Elapsed >= nextSample)
            {
                // A Process object caches its figures once read, so each sample takes a new one.
                using var process = Process.GetCurrentProcess();
                Samples.Add((clock.Elapsed.TotalSeconds, process.WorkingSet64, GC.GetTotalMemory(false)));
                // Steps from the due time, not from now: after a slow command, the samples that
                // were missed are taken on the following passes.
                nextSample += sampleEvery;
            }

            var line = NextLine();
            Commands++;
            try
            {
                console.Execute(line, output);
                // Only NextLine's load branch can produce this prefix, since no entry in Words is
                // "load". A refused load throws first and isn't counted.
                if (line.StartsWith("load ", StringComparison.Ordinal))
                {
                    SceneLoads++;
                    Collect();
                }
            }
            catch (ConsoleException)
            {
                Refused++;
            }
            catch (Exception ex)
            {
                Faults.Add($"'{line}' in {runtime.World.ActiveScene.Name}: {ex.GetType().Name}: {ex.Message}");
            }

            // The kit's death handling or an exit may load the next scene on its own.
            if (objects.Count == 0 || objects[0].IsDestroyed)
            {
                Collect();
            }
        }

        using var last = Process.GetCurrentProcess();
        // A closing sample guarantees that Summary has at least one, even for a duration of zero.
        Samples.Add((clock.Elapsed.TotalSeconds, last.WorkingSet64, GC.GetTotalMemory(false)));
    }

    /// <summary>
    /// Needs at least one sample. About a tenth are skipped, but one is kept: 62 samples skip 6, 5
    /// skip 1, and a single sample skips none.
    /// </summary>
    public string Summary(double seconds)
    {
        // The first samples hold the start-up (JIT, first loads of every scene): compare what follows.
        var settled = Samples.Skip(Math.Min(Samples.Count - 1, Math.Max(1, Samples.Count / 10))).ToList();
        var mb = (long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0", CultureInfo.InvariantCulture);
        var first = settled[0];
        var end = settled[^1];
        var peak = settled.Max(s => s.RssBytes);
        // ConsoleSoakTests matches the opening "console-soak: 8 s, " and ", 0 escaped the
        // console,", so a change of wording here must be made there too.
        return string.Create(CultureInfo.InvariantCulture,
            $"console-soak: {seconds:0} s, {Commands} commands, {SceneLoads} scene loads over {scenes.Count} scenes, {Refused} refused as expected, {Faults.Count} escaped the console, {LoggedExceptions} caught and logged in game code, RSS {mb(first.RssBytes)} MB at {first.Seconds:0} s -> {mb(end.RssBytes)} MB at {end.Seconds:0} s (peak {mb(peak)} MB, {Samples.Count} samples), managed heap {mb(first.ManagedBytes)} -> {mb(end.ManagedBytes)} MB");
    }

    /// <summary>
    /// Used for the opening load, where even a plain refusal is a fault: the name came from the
    /// library itself, so it ought to load.
    /// </summary>
    private void Load(string scene)
    {
        try
        {
            console.Execute("load " + scene, output);
            SceneLoads++;
        }
        catch (Exception ex) when (ex is ConsoleException or SceneLoadException)
        {
            Faults.Add($"load {scene}: {ex.Message}");
        }

        Collect();
    }

    /// <summary>
    /// The active scene's roots go in first. Run looks at objects[0] to notice a replaced scene,
    /// and a persistent object in that place would outlive the change.
    /// </summary>
    private void Collect()
    {
        objects.Clear();
        foreach (var root in runtime.World.ActiveScene.Roots)
        {
            Walk(root);
        }

        foreach (var root in runtime.World.PersistentRoots)
        {
            Walk(root);
        }
    }

    private void Walk(GameObject go)
    {
        objects.Add(go);
        foreach (var child in go.Transform.Children)
        {
            Walk(child.GameObject);
        }
    }

    private string NextLine()
    {
        var roll = random.Next(100);
        // Rolls 0 and 1 load a scene, about 2 lines in 100; with no objects to name, loading is
        // the only choice.
        if (roll < 2 || objects.Count == 0)
        {
            return "load " + scenes[random.Next(scenes.Count)];
        }

        var go = objects[random.Next(objects.Count)];
        var path = Quote(go.IsDestroyed ? "nothing" : go.Path);
        // The arms are tried from the top, so each bound ends a band that starts at the one
        // before: rolls 2 to 21 step, 22 to 26 wait, 92 alone dies, and 95 to 99 give nonsense.
        return roll switch
        {
            < 22 => $"step {random.Next(1, 20)}",
            < 27 => $"wait {(random.NextDouble() * 1.5).ToString("0.00", CultureInfo.InvariantCulture)}",
            < 45 => Call(go, path),
            < 52 => go.GetComponent<Button>() is not null ? $"press {path}" : $"show {path}",
            < 60 => $"{(random.Next(2) == 0 ? "enter" : "leave")} {path}{(random.Next(4) == 0 ? " Untagged" : "")}",
            < 68 => $"show {path}",
            < 71 => $"find {Quote(go.Name)}",
            < 73 => $"tagged {go.Tag}",
            < 75 => "flags",
            < 78 => $"flag {(random.Next(3) == 0 ? "delete" : "save")} {Quote(Keys[random.Next(Keys.Length)])}",
            < 80 => random.Next(2) == 0 ? "pref get Country" : $"pref set CountryCounter {random.Next(14)}",
            < 82 => $"log {random.Next(5)}",
            < 85 => "player",
            < 88 => $"tp {random.Next(-20, 20)} {random.Next(0, 3)} {random.Next(-20, 20)}",
            < 92 => "use",
            < 93 => "die",
            < 94 => "saves",
            < 95 => "scene",
            _ => Nonsense(),
        };
    }

    /// <summary>
    /// Takes a path that is already quoted. The operation name comes from the component's real
    /// table, so most of the chance lies in the argument, which is left out about one time in
    /// three.
    /// </summary>
    private string Call(GameObject go, string path)
    {
        if (go.Components.Count == 0)
        {
            return $"call {path} Nothing Nothing";
        }

        var component = go.Components[random.Next(go.Components.Count)];
        var names = OperationTable.For(component.GetType()).Names.ToList();
        var operation = names.Count > 0 ? names[random.Next(names.Count)] : "Nothing";
        var argument = random.Next(3) == 0 ? "" : " " + Words[random.Next(Words.Length)];
        return $"call {path} {component.KindName} {operation}{argument}";
    }

    private string Nonsense()
    {
        var words = new string[random.Next(1, 5)];
        for (var i = 0; i < words.Length; i++)
        {
            words[i] = Words[random.Next(Words.Length)];
        }

        return string.Join(' ', words);
    }

    /// <summary>
    /// Inner quotes are dropped so that they can't end the argument early: a"b becomes "ab", which
    /// may then match no object.
    /// </summary>
    private static string Quote(string text) => "\"" + text.Replace("\"", "", StringComparison.Ordinal) + "\"";
}
