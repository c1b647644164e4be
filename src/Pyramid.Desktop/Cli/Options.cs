using System.Globalization;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// The command line: a verb, then "--name value" options and bare flags. Every mistake in it is a
/// <see cref="UsageException"/> with one line that says what is wrong, never a crash.
/// </summary>
public sealed class Options
{
    private readonly Dictionary<string, string?> values = new(StringComparer.Ordinal);

    private Options(string verb)
    {
        Verb = verb;
    }

    public string Verb { get; }

    public static Options Parse(string[] args)
    {
        var verb = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "play";
        var options = new Options(verb);
        for (var i = verb == "play" && (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal)) ? 0 : 1; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                throw new UsageException($"'{verb}' takes no argument '{arg}' (options start with --)");
            }

            var name = arg[2..];
            string? value = null;
            if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }

            if (!options.values.TryAdd(name, value))
            {
                throw new UsageException($"--{name} is given twice");
            }
        }

        return options;
    }

    public bool Has(string name) => values.ContainsKey(name);

    /// <summary>The option's value, or null when it is not given; given without a value (or empty) is an error.</summary>
    public string? Get(string name)
    {
        if (!values.TryGetValue(name, out var value))
        {
            return null;
        }

        return string.IsNullOrEmpty(value) ? throw new UsageException($"--{name} needs a value") : value;
    }

    public string Require(string name) => Get(name) ?? throw new UsageException($"'{Verb}' needs --{name}");

    /// <summary>A number of seconds from 0 to <paramref name="most"/>.</summary>
    public float GetFloat(string name, float fallback, float most = float.MaxValue)
    {
        var text = Get(name);
        if (text is null)
        {
            return fallback;
        }

        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0f && v <= most
            ? v
            : throw new UsageException($"--{name} takes a number from 0 to {most.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
    }

    /// <summary>A whole number; a value that is not one, or too large for one, is an error.</summary>
    public int? GetInt(string name)
    {
        var text = Get(name);
        if (text is null)
        {
            return null;
        }

        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new UsageException($"--{name} takes a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'");
    }

    /// <summary>A size written WxH, such as 1280x720.</summary>
    public (int Width, int Height)? GetSize(string name)
    {
        var text = Get(name);
        if (text is null)
        {
            return null;
        }

        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
        {
            return (w, h);
        }

        throw new UsageException($"--{name} takes WIDTHxHEIGHT from 64x64 to 8192x8192, such as 1280x720, not '{text}'");
    }

    /// <summary>An existing file to read.</summary>
    public string? GetExistingFile(string name)
    {
        var path = Get(name);
        if (path is null)
        {
            return null;
        }

        if (Directory.Exists(path))
        {
            throw new UsageException($"--{name} '{path}' is a folder, not a file");
        }

        return File.Exists(path) ? path : throw new UsageException($"--{name}: there is no file '{path}'");
    }

    /// <summary>A folder that may not exist yet, but must not be a file.</summary>
    public string? GetFolder(string name)
    {
        var path = Get(name);
        if (path is not null && File.Exists(path))
        {
            throw new UsageException($"--{name} '{path}' is a file, not a folder");
        }

        return path;
    }

    /// <summary>
    /// Refuses options the verb does not know, so a typo is not silently ignored, and a value after a
    /// flag, so "--verbose 3" does not quietly drop the 3.
    /// </summary>
    public void Allow(params string[] names)
    {
        foreach (var (key, value) in values)
        {
            // Every verb starts in the language asked for, for testing.
            if (Array.IndexOf(names, key) < 0 && key != "language")
            {
                throw new UsageException($"'{Verb}' has no option --{key}");
            }

            if (value is not null && Array.IndexOf(Flags, key) >= 0)
            {
                throw new UsageException($"--{key} takes no value, not '{value}'");
            }
        }
    }

    /// <summary>The options that are bare flags wherever they are accepted.</summary>
    public static readonly string[] Flags = ["verbose", "fullscreen", "version", "quick", "check", "from-launch"];
}
