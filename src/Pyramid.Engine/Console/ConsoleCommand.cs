namespace Pyramid.Engine.Console;

/// <summary>A console command: its usage line and what it does with its words.</summary>
public sealed record ConsoleCommand(string Name, string Usage, string Summary, Action<IReadOnlyList<string>, ConsoleOutput> Run)
{
    /// <summary>
    /// How many words may follow the name, read from the usage line: "call PATH COMPONENT OPERATION [ARG]"
    /// takes four, each "|" alternative is counted on its own, and a word ending in "..." takes any number.
    /// </summary>
    public int MaxArguments { get; } = CountArguments(Name, Usage);

    private static int CountArguments(string name, string usage)
    {
        var most = 0;
        foreach (var alternative in usage.Split('|'))
        {
            var words = alternative.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var count = 0;
            foreach (var word in words)
            {
                if (word.EndsWith("...", StringComparison.Ordinal) || word.EndsWith("...]", StringComparison.Ordinal))
                {
                    return int.MaxValue;
                }

                count++;
            }

            // The command's own name opens the usage line (and usually each alternative).
            if (words.Length > 0 && words[0] == name)
            {
                count--;
            }

            most = Math.Max(most, count);
        }

        return most;
    }
}
