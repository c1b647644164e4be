using System.Globalization;
using System.Text.RegularExpressions;
using Pyramid.Desktop.Cli;
using Pyramid.Engine.Scenes;

namespace Pyramid.Desktop.Tests.Cli;

/// <summary>
/// Breaks a copy of the shipped scenes in one way at a time and checks that validation refuses the
/// scene with an error at the file and line of the break. The kinds are the faults a designer makes:
/// a part that includes its own scene, an include cycle, an include in a prefab file, a number that is
/// NaN, infinite or out of range, a second object of a name that is looked up, a field given twice, and
/// an include of a file that is not there.
/// </summary>
internal sealed partial class SceneMutations : IDisposable
{
    public static readonly string[] Kinds =
        ["self include", "include cycle", "include in prefabs", "bad number", "duplicate name", "duplicate field", "missing include"];

    private static readonly string[] BadNumbers = ["NaN", "Infinity", "-Infinity", "1e39", "-3.5e38", "nan"];

    private readonly string folder;
    private readonly Dictionary<string, string> originals = new(StringComparer.Ordinal);

    public SceneMutations()
    {
        GameRuntime.RegisterComponentKinds();
        folder = Directory.CreateTempSubdirectory("pyramid-mutations-").FullName;
        CopyFolder(GameRuntime.ScenesFolder, folder);
        Scenes = new SceneLibrary(folder).SceneNames.Where(n => n.StartsWith("EgyptLevel", StringComparison.Ordinal)).ToList();
    }

    public IReadOnlyList<string> Scenes { get; }

    /// <summary>
    /// One break: where it is and what the error must say. A second object of a looked-up name is
    /// reported where the name is looked up, so <see cref="File"/> is null and the error names it.
    /// </summary>
    public sealed record Mutation(string Scene, string Kind, string? File, int Line, string Expect, string Detail);

    public sealed record Outcome(Mutation Mutation, bool Refused, bool AtTheBreak, string Errors);

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Makes the break, validates the scene, puts every file back.</summary>
    public Outcome Try(string scene, string kind, Random random)
    {
        var mutation = Apply(scene, kind, random);
        try
        {
            var errors = SceneManager.Validate(new SceneLibrary(folder), scene);
            var at = errors.Any(e => e.Message.Contains(mutation.Expect, StringComparison.Ordinal) && (mutation.File is null
                ? e.Message.Contains($"'{mutation.Detail}'", StringComparison.Ordinal) && e.Line > 0
                : e.File == mutation.File && e.Line == mutation.Line));
            return new Outcome(mutation, errors.Count > 0, at, string.Join(" | ", errors.Take(3)));
        }
        finally
        {
            Restore();
        }
    }

    private Mutation Apply(string scene, string kind, Random random)
    {
        var sceneFile = scene + SceneLibrary.SceneExtension;
        var parts = Includes(sceneFile);
        switch (kind)
        {
            case "self include":
                {
                    var part = Pick(parts, random);
                    var line = InsertTopLevel(part, $"include \"{sceneFile}\"", random);
                    return new Mutation(scene, kind, part, line, "makes a cycle", part);
                }

            case "include cycle":
                {
                    // The scene's part includes a, a includes b, b includes the part again: length three.
                    var part = Pick(parts, random);
                    Write("levels/mutant-a.part", "include \"levels/mutant-b.part\"\n");
                    Write("levels/mutant-b.part", $"object \"Mutant B\" {{ }}\ninclude \"{part}\"\n");
                    InsertTopLevel(part, "include \"levels/mutant-a.part\"", random);
                    return new Mutation(scene, kind, "levels/mutant-b.part", 2, "makes a cycle", part);
                }

            case "include in prefabs":
                {
                    var prefabFile = Pick(Imports(sceneFile, parts), random);
                    var line = InsertTopLevel(prefabFile, $"include \"{Pick(parts, random)}\"", random);
                    return new Mutation(scene, kind, prefabFile, line, "in a prefab file would be ignored", prefabFile);
                }

            case "bad number":
                {
                    var (file, index) = PickLine(parts.Append(sceneFile), TransformLine(), random);
                    var lines = Lines(file);
                    var bad = Pick(BadNumbers, random);
                    var match = TransformLine().Match(lines[index]);
                    var numbers = match.Groups["numbers"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    numbers[random.Next(numbers.Length)] = bad;
                    lines[index] = lines[index][..match.Groups["numbers"].Index] + string.Join(' ', numbers) +
                        lines[index][(match.Groups["numbers"].Index + match.Groups["numbers"].Length)..];
                    Write(file, string.Join('\n', lines));
                    return new Mutation(scene, kind, file, index + 1, "the game can use", $"{bad} in '{lines[index].Trim()}'");
                }

            case "duplicate name":
                {
                    // The scene's binding targets, and its level controller, which game code finds by name.
                    var targets = parts.Append(sceneFile).SelectMany(f => BindingTarget().Matches(Text(f)).Select(m => m.Groups["name"].Value.Trim('"'))).Distinct().ToList();
                    if (targets.Count == 0 && Text(sceneFile).Contains("object LevelLogic ", StringComparison.Ordinal))
                    {
                        targets.Add("LevelLogic");
                    }

                    var name = Pick(targets, random);
                    InsertTopLevel(sceneFile, $"object \"{name}\" {{ }}", random);
                    return new Mutation(scene, kind, null, 0, "objects are found by name", name);
                }

            case "duplicate field":
                {
                    var (file, index) = PickLine(parts.Append(sceneFile), PlainField(), random);
                    var lines = Lines(file);
                    lines.Insert(index + 1, lines[index]);
                    Write(file, string.Join('\n', lines));
                    return new Mutation(scene, kind, file, index + 2, "is given twice", lines[index].Trim());
                }

            case "missing include":
                {
                    var file = Pick(parts.Append(sceneFile).ToList(), random);
                    var line = InsertTopLevel(file, "include \"levels/not-there.part\"", random);
                    return new Mutation(scene, kind, file, line, "file not found", file);
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private List<string> Includes(string file) =>
        IncludeLine().Matches(Text(file)).Select(m => m.Groups["file"].Value).ToList();

    private List<string> Imports(string sceneFile, List<string> parts) =>
        parts.Append(sceneFile).SelectMany(f => ImportLine().Matches(Text(f)).Select(m => m.Groups["file"].Value)).Distinct().ToList();

    /// <summary>Inserts a statement before a top-level line (or at the end); returns its 1-based line.</summary>
    private int InsertTopLevel(string file, string statement, Random random)
    {
        var lines = Lines(file);
        var starts = Enumerable.Range(0, lines.Count).Where(i => TopLevel().IsMatch(lines[i])).Append(lines.Count).ToList();
        var at = Pick(starts, random);
        lines.Insert(at, statement);
        Write(file, string.Join('\n', lines));
        return at + 1;
    }

    private (string File, int Index) PickLine(IEnumerable<string> files, Regex pattern, Random random)
    {
        var candidates = new List<(string, int)>();
        foreach (var file in files)
        {
            var lines = Lines(file);
            for (var i = 0; i < lines.Count; i++)
            {
                if (pattern.IsMatch(lines[i]))
                {
                    candidates.Add((file, i));
                }
            }
        }

        return Pick(candidates, random);
    }

    private static T Pick<T>(IReadOnlyList<T> items, Random random) =>
        items.Count > 0 ? items[random.Next(items.Count)] : throw new InvalidOperationException("nothing to pick from");

    private string Text(string relative) => File.ReadAllText(Path.Combine(folder, relative));

    private List<string> Lines(string relative) => [.. Text(relative).Split('\n')];

    private void Write(string relative, string text)
    {
        var path = Path.Combine(folder, relative);
        if (!originals.ContainsKey(relative))
        {
            originals[relative] = File.Exists(path) ? File.ReadAllText(path) : "\0";
        }

        File.WriteAllText(path, text);
    }

    private void Restore()
    {
        foreach (var (relative, text) in originals)
        {
            var path = Path.Combine(folder, relative);
            if (text == "\0")
            {
                File.Delete(path);
            }
            else
            {
                File.WriteAllText(path, text);
            }
        }

        originals.Clear();
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [GeneratedRegex("^include \"(?<file>[^\"]+)\"", RegexOptions.Multiline)]
    private static partial Regex IncludeLine();

    [GeneratedRegex("^import \"(?<file>[^\"]+)\"", RegexOptions.Multiline)]
    private static partial Regex ImportLine();

    [GeneratedRegex("^(object|prefab|extend|grid|import|include) ")]
    private static partial Regex TopLevel();

    // An object's own transform line: always applied, so a bad number in it is always met.
    [GeneratedRegex(@"^\s+(position|rotation|scale): (?<numbers>-?[0-9.]+ -?[0-9.]+ -?[0-9.]+)\s*(#.*)?$")]
    private static partial Regex TransformLine();

    // One "field: value" on its own line, not opening a block or a list that runs on.
    [GeneratedRegex(@"^\s+[A-Za-z]\w*: [^{}\[\];#]+$")]
    private static partial Regex PlainField();

    [GeneratedRegex(@"\[\s*(?<name>""[^""]+""|[A-Za-z][\w\-]*) [A-Za-z]\w*\.[A-Za-z]\w*")]
    private static partial Regex BindingTarget();

    public static string Summary(IReadOnlyList<Outcome> outcomes, int scenes)
    {
        var refused = outcomes.Count(o => o.Refused);
        var atBreak = outcomes.Count(o => o.AtTheBreak);
        var kinds = string.Join(", ", outcomes.GroupBy(o => o.Mutation.Kind)
            .Select(g => $"{g.Key} {g.Count(o => o.AtTheBreak)}/{g.Count()}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"scene-mutations: {outcomes.Count} mutations over {scenes} scenes, {refused} refused, {atBreak} at the file and line of the break, {outcomes.Count - refused} passed validation ({kinds})");
    }
}
