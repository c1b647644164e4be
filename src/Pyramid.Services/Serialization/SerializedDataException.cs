namespace Pyramid.Services.Serialization;

/// <summary>
/// Saved data that cannot be read or applied: damaged, foreign, or a value of the wrong kind. Names the
/// key and the place in the data, and says what had been applied before it.
/// </summary>
public sealed class SerializedDataException : Exception
{
    public SerializedDataException(string problem, string? key = null, int line = 0, int column = 0, string? dataName = null, string? applied = null, Exception? inner = null)
        : base(Describe(problem, key, line, column, dataName, applied), inner)
    {
        Problem = problem;
        Key = key;
        Line = line;
        Column = column;
        DataName = dataName;
        Applied = applied;
    }

    public string Problem { get; }

    /// <summary>The key whose value failed, or null for a fault outside any key.</summary>
    public string? Key { get; }

    /// <summary>1-based line of the fault in the data; 0 when unknown.</summary>
    public int Line { get; }

    /// <summary>1-based byte column of the fault in its line; 0 when unknown.</summary>
    public int Column { get; }

    /// <summary>The file (or other source) the data came from.</summary>
    public string? DataName { get; }

    /// <summary>What had been applied before the fault, or null when nothing had.</summary>
    public string? Applied { get; }

    /// <summary>The same fault, placed in a file and told what was applied before it.</summary>
    public SerializedDataException In(string dataName, string? applied) =>
        new(Problem, Key, Line, Column, dataName, applied, InnerException);

    /// <summary>The same fault at a place, when it was raised without one.</summary>
    public SerializedDataException At(string? key, int line, int column) =>
        Line > 0 ? this : new(Problem, Key ?? key, line, column, DataName, Applied, InnerException);

    private static string Describe(string problem, string? key, int line, int column, string? dataName, string? applied)
    {
        var parts = new List<string>(3);
        if (dataName is { Length: > 0 })
        {
            parts.Add(dataName);
        }

        if (line > 0)
        {
            parts.Add($"line {line}, column {column}");
        }

        if (key is not null)
        {
            parts.Add($"key '{key}'");
        }

        var text = parts.Count > 0 ? $"{string.Join(", ", parts)}: {problem}" : problem;
        return applied is null ? text : $"{text}; applied before it: {applied}";
    }
}
