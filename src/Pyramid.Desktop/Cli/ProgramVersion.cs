using System.Reflection;

namespace Pyramid.Desktop.Cli;

/// <summary>The release version, from the Version property of the program's project file.</summary>
public static class ProgramVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(ProgramVersion).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return assembly.GetName().Version?.ToString(3) ?? "dev";
        }

        // The build may append "+" and the source revision; the player sees the release alone.
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
