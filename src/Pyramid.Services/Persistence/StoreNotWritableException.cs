namespace Pyramid.Services.Persistence;

/// <summary>A good database file that this run cannot write (read-only file, folder or file system).</summary>
internal sealed class StoreNotWritableException(string message) : IOException(message);
