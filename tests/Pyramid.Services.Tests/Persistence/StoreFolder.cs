/*
 * Gives each test a fresh directory, the paths of the store files in it, and stores that all write
 * to one recorded log. Each Open call builds a new store that the caller disposes, and this has to
 * happen before the folder is deleted.
 */
using Pyramid.Engine.Diagnostics;
using Pyramid.Services.Persistence;

namespace Pyramid.Services.Tests.Persistence;

/// <summary>A temporary data folder and a log that remembers every line with its level.</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = Directory.CreateTempSubdirectory("pyramid-store-").FullName;
        Log.AddSink((level, text) => Lines.Add((level, text)));
    }

    public string Path { get; }

    public Log Log { get; } = new();

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public string ProgressFile => System.IO.Path.Combine(Path, SqliteProgressStore.FileName);

    public string PreferencesFile => System.IO.Path.Combine(Path, SqlitePreferences.FileName);

    public string BackupFolder => System.IO.Path.Combine(Path, DatabaseBackups.FolderName);

    public SqliteProgressStore OpenProgress() => new(Path, Log);

    public SqlitePreferences OpenPreferences() => new(Path, Log);

    public IEnumerable<string> Errors() => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>
    /// Everything that is not Info, so warnings count as well as errors. The query runs when
    /// enumerated and sees the lines logged by then.
    /// </summary>
    public IEnumerable<string> Problems() => Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaner.
        }
    }
}
