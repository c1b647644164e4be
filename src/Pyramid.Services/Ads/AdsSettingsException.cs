namespace Pyramid.Services.Ads;

/// <summary>A fault in an ads settings file, with the file and line it is on.</summary>
public sealed class AdsSettingsException(string file, int line, string problem)
    : Exception($"{file}:{line}: {problem}")
{
    public string File { get; } = file;

    public int Line { get; } = line;

    public string Problem { get; } = problem;
}
