using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pyramid.Services.Persistence;

/// <summary>What one kind of database file of ours looks like: its file, its kind, its tables.</summary>
/// <param name="FileName">File name inside the data folder.</param>
/// <param name="Kind">Stored in the meta table, so that one store never adopts the other's file.</param>
/// <param name="Version">Format version, stored in the meta table.</param>
/// <param name="Label">How log lines name the store.</param>
/// <param name="Schema">The statements that create the store's tables.</param>
/// <param name="Tables">The tables that must exist in a good file.</param>
internal sealed record SqliteDatabaseFormat(
    string FileName,
    string Kind,
    int Version,
    string Label,
    string Schema,
    IReadOnlyList<string> Tables)
{
    /// <summary>"PYRM" in the file header: every database this game writes carries it.</summary>
    internal const int ApplicationId = 0x5059524D;

    /// <summary>Writes the header mark, the meta table and the store's tables in one transaction.</summary>
    internal void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText =
            $"PRAGMA application_id = {ApplicationId};" +
            "CREATE TABLE meta (name TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;" +
            "INSERT INTO meta (name, value) VALUES ('kind', $kind), ('format', $format);" +
            Schema;
        command.Parameters.AddWithValue("$kind", Kind);
        command.Parameters.AddWithValue("$format", Version.ToString(CultureInfo.InvariantCulture));
        command.ExecuteNonQuery();
        transaction.Commit();
    }
}
