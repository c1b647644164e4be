/*
 * Gets a reference result for the shaping tests by running the hb-shape program on one font file.
 * Shape builds the arguments, starts the process, reads its output, checks the exit code and turns
 * each JSON item into a Glyph in the order printed. Hex spells the codepoints for the command
 * line. The program has to be on the search path; if it cannot be started, the test fails with a
 * hint on how to install it.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Pyramid.Desktop.Tests.Text;

/// <summary>Runs HarfBuzz's own command-line shaper, hb-shape, and reads its JSON output.</summary>
internal static class HbShape
{
    /// <summary>
    /// A record struct compares by value, which lets a test compare whole glyph lists in one
    /// assertion.
    /// </summary>
    public readonly record struct Glyph(uint Id, int Cluster, int XAdvance, int XOffset, int YOffset);

    /// <summary>
    /// Only text produces glyphs. The codepoints in before and after are context: they can change
    /// the form of letters at the edges, as in joined Arabic, but yield no glyphs themselves.
    /// </summary>
    public static IReadOnlyList<Glyph> Shape(string fontFile, ReadOnlySpan<int> text, ReadOnlySpan<int> before, ReadOnlySpan<int> after, string language, bool beginningOfText, bool endOfText)
    {
        var start = new ProcessStartInfo("hb-shape")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With names switched off "g" is a number; a glyph name there would make GetUInt32 throw.
        start.ArgumentList.Add("--no-glyph-names");
        start.ArgumentList.Add("--output-format=json");
        start.ArgumentList.Add("--language=" + language);
        if (beginningOfText)
        {
            start.ArgumentList.Add("--bot");
        }

        if (endOfText)
        {
            start.ArgumentList.Add("--eot");
        }

        // Codepoints rather than text, so no locale stands between the test and the shaper.
        start.ArgumentList.Add("--unicodes=" + Hex(text));
        if (before.Length > 0)
        {
            start.ArgumentList.Add("--unicodes-before=" + Hex(before));
        }

        if (after.Length > 0)
        {
            start.ArgumentList.Add("--unicodes-after=" + Hex(after));
        }

        start.ArgumentList.Add(fontFile);

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("hb-shape did not start");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("hb-shape is not installed: the shaping test compares against it. Run tools/install-test-deps.sh (Debian package libharfbuzz-bin).");
            // Assert.Fail has already thrown by now. The compiler needs this line to see that
            // process is assigned whenever the code below runs.
            throw;
        }

        using (process)
        {
            // Output is read before waiting for the exit, since a child whose output pipe is full
            // cannot finish until someone reads it.
            var output = process.StandardOutput.ReadToEnd();
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"hb-shape failed ({process.ExitCode}): {errors}");
            using var json = JsonDocument.Parse(output.Trim());
            var glyphs = new List<Glyph>();
            foreach (var item in json.RootElement.EnumerateArray())
            {
                glyphs.Add(new Glyph(
                    item.GetProperty("g").GetUInt32(),
                    item.GetProperty("cl").GetInt32(),
                    item.GetProperty("ax").GetInt32(),
                    item.GetProperty("dx").GetInt32(),
                    item.GetProperty("dy").GetInt32()));
            }

            return glyphs;
        }
    }

    /// <summary>
    /// Joins the codepoints with commas, each with at least four hex digits: 0x41 and 0x1F600 give
    /// "U+0041,U+1F600".
    /// </summary>
    private static string Hex(ReadOnlySpan<int> codepoints)
    {
        var builder = new StringBuilder();
        foreach (var codepoint in codepoints)
        {
            if (builder.Length > 0)
            {
                builder.Append(',');
            }

            builder.Append("U+").Append(codepoint.ToString("X4"));
        }

        return builder.ToString();
    }
}
