using System.Text;
using Pyramid.Desktop.Bench;

namespace Pyramid.Desktop.Tests.Bench;

/// <summary>
/// The bench samples resident memory every second while it watches for growth; a sample that allocates
/// would itself show as growth until the runtime next collects.
/// </summary>
public sealed class ProcessMemoryTests
{
    [Theory]
    [InlineData("61234 7890 1500 400 0 20000 0\n", 7890)]
    [InlineData("1 2", 2)]
    [InlineData("61234", 0)]
    [InlineData("", 0)]
    public void Resident_pages_are_the_second_field_of_statm(string statm, long pages)
    {
        Assert.Equal(pages, ProcessMemory.ResidentPages(Encoding.ASCII.GetBytes(statm)));
    }

    [Fact]
    public void Sampling_resident_memory_allocates_nothing_and_agrees_with_status()
    {
        if (!File.Exists("/proc/self/statm"))
        {
            return;
        }

        _ = ProcessMemory.ResidentKb();
        var before = GC.GetAllocatedBytesForCurrentThread();
        long resident = 0;
        for (var i = 0; i < 100; i++)
        {
            resident = ProcessMemory.ResidentKb();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var status = File.ReadLines("/proc/self/status").First(static l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        var fromStatus = long.Parse(status["VmRSS:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(resident, fromStatus / 2, fromStatus * 2);
    }
}
