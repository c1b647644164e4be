namespace Pyramid.Desktop.Bench;

/// <summary>The process's resident memory, now and at its peak, from /proc (0 where there is none).</summary>
public static class ProcessMemory
{
    /// <summary>Set to 1, the program writes its peak resident memory to standard error as it ends (the bench's child processes).</summary>
    public const string ReportVariable = "PYRAMID_REPORT_PEAK";

    public const string ReportPrefix = "peak-resident-kb: ";

    public static long ResidentKb() => Read("VmRSS:");

    public static long PeakKb() => Read("VmHWM:");

    public static void ReportPeakIfAsked()
    {
        if (Environment.GetEnvironmentVariable(ReportVariable) == "1")
        {
            System.Console.Error.WriteLine(ReportPrefix + PeakKb().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static long Read(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(field, StringComparison.Ordinal))
                {
                    var digits = line[field.Length..].Trim().Split(' ')[0];
                    return long.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }
}
