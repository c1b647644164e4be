using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Pyramid.Services.Persistence;

/// <summary>
/// Tells a good file of one format from a damaged one: our header, our meta table and kind, every
/// table, and SQLite's quick check. Checking never changes the file.
/// </summary>
internal sealed class DatabaseCheck
{
    private const int HeaderSize = 100;
    private const int ApplicationIdOffset = 68;

    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("SQLite format 3\0");

    private readonly SqliteDatabaseFormat format;

    public DatabaseCheck(SqliteDatabaseFormat format)
    {
        this.format = format;
    }

    /// <summary>
    /// Null and an open, checked connection when <paramref name="file"/> is a good file of ours; otherwise
    /// why it is damaged. Throws when the file cannot be examined at all (that is not damage).
    /// </summary>
    public string? FindDamage(string file, SqliteOpenMode mode, out SqliteConnection? connection, string? dataSource = null)
    {
        connection = null;
        var headerProblem = CheckHeader(file);
        if (headerProblem is not null)
        {
            return headerProblem;
        }

        SqliteConnection? candidate = null;
        try
        {
            candidate = SqliteConnections.OpenConnection(dataSource ?? file, mode);
            SqliteConnections.SetCheckpointOnClose(candidate, false);
            var problem = CheckContents(candidate);
            if (problem is not null)
            {
                candidate.Dispose();
                return problem;
            }

            SqliteConnections.SetCheckpointOnClose(candidate, true);
            connection = candidate;
            return null;
        }
        catch (SqliteException e) when (SqliteConnections.IsDamage(e))
        {
            candidate?.Dispose();
            return e.Message;
        }
        catch
        {
            candidate?.Dispose();
            throw;
        }
    }

    /// <summary>How many rows a good file of ours holds (0 for an empty store); -1 with the reason when it is not good.</summary>
    public long EntriesIn(string file, out string? problem)
    {
        try
        {
            problem = FindDamage(file, SqliteOpenMode.ReadOnly, out var connection);
            if (connection is null)
            {
                return -1;
            }

            using (connection)
            {
                var rows = 0L;
                foreach (var table in format.Tables)
                {
                    rows += Convert.ToInt64(SqliteConnections.Scalar(connection, $"SELECT count(*) FROM \"{table}\""), CultureInfo.InvariantCulture);
                }

                return rows;
            }
        }
        catch (Exception e) when (SqliteConnections.IsEnvironmental(e))
        {
            problem = e.Message;
            return -1;
        }
    }

    /// <summary>
    /// Reads the header without SQLite: a 0-byte file opens as an empty database and must not pass for
    /// a new game, and a file that is not ours is never touched by SQLite before it is set aside.
    /// </summary>
    private static string? CheckHeader(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length == 0)
        {
            return "the file is empty";
        }

        Span<byte> header = stackalloc byte[HeaderSize];
        if (stream.Length < HeaderSize || stream.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize)
        {
            return $"the file is only {stream.Length} bytes, shorter than a database header";
        }

        if (!header[..Magic.Length].SequenceEqual(Magic))
        {
            return "not a SQLite database";
        }

        var applicationId = BinaryPrimitives.ReadInt32BigEndian(header[ApplicationIdOffset..]);
        if (applicationId != SqliteDatabaseFormat.ApplicationId)
        {
            return $"not a Pyramid database (application id 0x{applicationId:X8})";
        }

        return null;
    }

    private string? CheckContents(SqliteConnection connection)
    {
        var tables = new HashSet<string>(StringComparer.Ordinal);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        if (!tables.Contains("meta"))
        {
            return "it has no meta table";
        }

        string? kind = null;
        string? version = null;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, value FROM meta WHERE name IN ('kind', 'format')";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var value = reader.IsDBNull(1) ? null : reader.GetValue(1).ToString();
                if (reader.GetString(0) == "kind")
                {
                    kind = value;
                }
                else
                {
                    version = value;
                }
            }
        }

        var expectedVersion = format.Version.ToString(CultureInfo.InvariantCulture);
        if (kind != format.Kind || version != expectedVersion)
        {
            return $"it holds '{kind}' data of format {version}, not '{format.Kind}' of format {expectedVersion}";
        }

        foreach (var table in format.Tables)
        {
            if (!tables.Contains(table))
            {
                return $"it has no {table} table";
            }
        }

        var findings = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA quick_check(5)";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                findings.Add(reader.GetString(0).ReplaceLineEndings(" "));
            }
        }

        if (findings.Count != 1 || findings[0] != "ok")
        {
            return "quick check failed: " + string.Join("; ", findings);
        }

        return null;
    }
}
