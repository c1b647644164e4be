namespace Pyramid.Engine.Diagnostics;

/// <summary>
/// The engine's log: plain text lines, kept in a ring for the console and forwarded to any sinks
/// (standard error in the desktop program, a file, a test's list). Workers write to it too (the stores
/// opening at start-up, a scene built behind the loading screen), so a line is written whole, one at a time.
/// </summary>
public sealed class Log
{
    private readonly string[] ring;
    private int next;
    private int count;
    private readonly List<Action<LogLevel, string>> sinks = [];
    private readonly Lock gate = new();

    public Log(int capacity = 512)
    {
        ring = new string[capacity];
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return count;
            }
        }
    }

    public void AddSink(Action<LogLevel, string> sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            ring[next] = text;
            next = (next + 1) % ring.Length;
            if (count < ring.Length)
            {
                count++;
            }

            for (var i = 0; i < sinks.Count; i++)
            {
                sinks[i](level, text);
            }
        }
    }

    /// <summary>The last <paramref name="n"/> lines, oldest first.</summary>
    public IReadOnlyList<string> Last(int n)
    {
        lock (gate)
        {
            n = Math.Clamp(n, 0, count);
            var lines = new string[n];
            for (var i = 0; i < n; i++)
            {
                var index = (next - n + i + ring.Length) % ring.Length;
                lines[i] = ring[index];
            }

            return lines;
        }
    }

    public bool Contains(string text)
    {
        foreach (var line in Last(Count))
        {
            if (line == text)
            {
                return true;
            }
        }

        return false;
    }
}
