using System.Globalization;

namespace Pyramid.Desktop.Cli;

/// <summary>The command line: a verb, then "--name value" options and bare flags.</summary>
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
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new UsageException($"unexpected '{arg}'");
            }

            var name = arg[2..];
            string? value = null;
            if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }

            options.values[name] = value;
        }

        return options;
    }

    public bool Has(string name) => values.ContainsKey(name);

    public string? Get(string name) => values.GetValueOrDefault(name);

    public string Require(string name) =>
        values.GetValueOrDefault(name) ?? throw new UsageException($"--{name} needs a value");

    public float GetFloat(string name, float fallback)
    {
        var text = Get(name);
        if (text is null)
        {
            return fallback;
        }

        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0f
            ? v
            : throw new UsageException($"--{name} takes a number, not '{text}'");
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
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
        {
            return (w, h);
        }

        throw new UsageException($"--{name} takes WIDTHxHEIGHT, such as 1280x720, not '{text}'");
    }

    /// <summary>Refuses options the verb does not know, so a typo is not silently ignored.</summary>
    public void Allow(params string[] names)
    {
        foreach (var key in values.Keys)
        {
            // Every verb starts in the language asked for, for testing.
            if (Array.IndexOf(names, key) < 0 && key != "language")
            {
                throw new UsageException($"'{Verb}' has no option --{key}");
            }
        }
    }
}
