using Microsoft.Win32.SafeHandles;

namespace Pyramid.Desktop.Bench;

/// <summary>The process's resident memory, now and at its peak, from /proc (0 where there is none).</summary>
public static class ProcessMemory
{
    /// <summary>Set to 1, the program writes its peak resident memory to standard error as it ends (the bench's child processes).</summary>
    public const string ReportVariable = "PYRAMID_REPORT_PEAK";

    public const string ReportPrefix = "peak-resident-kb: ";

    // /proc/self/statm is read again from its start each time through one handle kept open, into one
    // buffer: sampling memory a second must not itself allocate, or the samples would show it growing.
    private static readonly Lock Gate = new();
    private static readonly byte[] Buffer = new byte[256];
    private static SafeFileHandle? statm;
    private static bool unavailable;

    /// <summary>Resident memory now, kilobytes. Allocates nothing after the first call.</summary>
    public static long ResidentKb()
    {
        lock (Gate)
        {
            if (unavailable)
            {
                return 0;
            }

            try
            {
                statm ??= File.OpenHandle("/proc/self/statm");
                var read = RandomAccess.Read(statm, Buffer, 0);
                return ResidentPages(Buffer.AsSpan(0, read)) * (Environment.SystemPageSize / 1024);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                unavailable = true;
                return 0;
            }
        }
    }

    /// <summary>The most resident memory the process has had, kilobytes.</summary>
    public static long PeakKb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var digits = line["VmHWM:".Length..].Trim().Split(' ')[0];
                    return long.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    public static void ReportPeakIfAsked()
    {
        if (Environment.GetEnvironmentVariable(ReportVariable) == "1")
        {
            System.Console.Error.WriteLine(ReportPrefix + PeakKb().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The second field of statm ("size resident shared ..."), in pages.</summary>
    public static long ResidentPages(ReadOnlySpan<byte> statm)
    {
        var field = 0;
        long value = 0;
        foreach (var b in statm)
        {
            if (b == (byte)' ')
            {
                if (field == 1)
                {
                    return value;
                }

                field++;
                value = 0;
            }
            else if (b is >= (byte)'0' and <= (byte)'9')
            {
                value = (value * 10) + (b - '0');
            }
        }

        return field == 1 ? value : 0;
    }
}
