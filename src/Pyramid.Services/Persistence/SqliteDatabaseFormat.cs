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
    IReadOnlyList<string> Tables);
