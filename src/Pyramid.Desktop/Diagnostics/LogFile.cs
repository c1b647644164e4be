using System.Globalization;
using System.Text;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Desktop.Diagnostics;

/// <summary>
/// The game's log on disk: `$XDG_STATE_HOME/pyramid/pyramid.log` (else `~/.local/state/pyramid`), one
/// time-stamped line per entry, flushed at once so a crash keeps its last words. A file grown past
/// <see cref="MaxBytes"/> becomes `pyramid.log.1` (the older ones move up to `.3`, the oldest goes), at start
/// and while the game runs. A folder that cannot be written leaves the game without a file, never stopped.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "pyramid.log";
    public const long MaxBytes = 1024 * 1024;
    public const int KeptFiles = 3;

    private readonly string path;
    private readonly StringBuilder line = new(256);
    private StreamWriter? writer;

    private LogFile(string path)
    {
        this.path = path;
    }

    public string Path => path;

    /// <summary>The folder the log goes to, from the environment as the XDG rules give it.</summary>
    public static string Folder()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !System.IO.Path.IsPathRooted(state))
        {
            state = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }

        return System.IO.Path.Combine(state, "pyramid");
    }

    /// <summary>Opens the log in <paramref name="folder"/> (made when missing), or null with the reason when it cannot.</summary>
    public static LogFile? Open(string folder, out string? problem)
    {
        var file = new LogFile(System.IO.Path.Combine(folder, FileName));
        try
        {
            Directory.CreateDirectory(folder);
            file.RotateIfFull();
            file.OpenWriter();
            problem = null;
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            file.Dispose();
            return null;
        }
    }

    /// <summary>Writes one entry; used as a sink of the engine's log.</summary>
    public void Write(LogLevel level, string text)
    {
        if (writer is null)
        {
            return;
        }

        try
        {
            line.Clear();
            line.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            line.Append(level switch { LogLevel.Warning => " warning ", LogLevel.Error => " error ", _ => " info " });
            line.Append(text);
            writer.WriteLine(line);
            if (writer.BaseStream.Length >= MaxBytes)
            {
                writer.Dispose();
                writer = null;
                RotateIfFull();
                OpenWriter();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk must not take the game down with it; the terminal still has the problems.
            writer?.Dispose();
            writer = null;
        }
    }

    private void OpenWriter()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void RotateIfFull()
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < MaxBytes)
        {
            return;
        }

        for (var i = KeptFiles; i >= 1; i--)
        {
            var from = i == 1 ? path : $"{path}.{i - 1}";
            var to = $"{path}.{i}";
            if (File.Exists(from))
            {
                File.Move(from, to, overwrite: true);
            }
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
