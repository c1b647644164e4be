namespace Pyramid.Desktop.Cli;

/// <summary>A command line the program cannot act on; the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);
