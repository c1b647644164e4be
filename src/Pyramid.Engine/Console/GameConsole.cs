using System.Globalization;
using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Console;

/// <summary>
/// The command language of the in-game console and of headless runs. Commands drive the engine as the
/// scene does and print plain "key: value" lines. Upper layers add their own commands.
/// </summary>
// Partial files: this one runs lines and holds the helpers commands share; the engine's own commands sit beside it.
public sealed partial class GameConsole
{
    private readonly World world;
    private readonly Dictionary<string, ConsoleCommand> commands = new(StringComparer.Ordinal);

    public GameConsole(World world)
    {
        this.world = world;
        AddBuiltInCommands();
    }

    /// <summary>One hour of game time by default; the window's console sets less, so a command never freezes it.</summary>
    public const int HeadlessFrameLimit = 216_000;

    public IEnumerable<ConsoleCommand> Commands => commands.Values;

    /// <summary>The most frames one `step` or `wait` may run.</summary>
    public int MaxFramesPerCommand { get; set; } = HeadlessFrameLimit;

    /// <summary>
    /// Adds or replaces a command. Its usage line also sets how many words it takes: more is an error,
    /// unless a word of the usage ends in "..." (such as "VALUE...") and so takes the rest of the line.
    /// </summary>
    public void Add(string name, string usage, string summary, Action<IReadOnlyList<string>, ConsoleOutput> run) =>
        commands[name] = new ConsoleCommand(name, usage, summary, run);

    /// <summary>Runs one line. Blank lines and comments do nothing. Throws <see cref="ConsoleException"/>.</summary>
    public void Execute(string line, ConsoleOutput output)
    {
        var words = CommandLine.Split(line);
        if (words.Count == 0)
        {
            return;
        }

        if (!commands.TryGetValue(words[0], out var command))
        {
            throw new ConsoleException($"unknown command '{words[0]}' (try 'help')");
        }

        var arguments = words.GetRange(1, words.Count - 1);
        if (arguments.Count > command.MaxArguments)
        {
            throw new ConsoleException($"'{words[0]}' takes at most {command.MaxArguments} argument(s), not {arguments.Count}: {command.Usage}");
        }

        command.Run(arguments, output);
    }

    public GameObject FindObject(string path) =>
        world.FindByPath(path) ?? throw new ConsoleException($"unknown object '{path}'");

    public static Component FindComponent(GameObject target, string kind)
    {
        foreach (var c in target.Components)
        {
            if (c.KindName == kind)
            {
                return c;
            }
        }

        throw new ConsoleException($"'{target.Path}' has no component '{kind}'");
    }

    public static string Arg(IReadOnlyList<string> args, int index, string name) =>
        index < args.Count ? args[index] : throw new ConsoleException($"missing {name}");

    public static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? n
            : throw new ConsoleException($"'{text}' is not a whole number");

    public static float ParseFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : throw new ConsoleException($"'{text}' is not a number");

    public static string Format(float v)
    {
        if (MathF.Abs(v) < 0.0005f)
        {
            v = 0f;
        }

        return v.ToString("0.###", CultureInfo.InvariantCulture);
    }

    public static string Format(Vector3 v) => $"{Format(v.X)} {Format(v.Y)} {Format(v.Z)}";

}
