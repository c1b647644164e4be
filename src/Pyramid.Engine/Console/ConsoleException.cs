namespace Pyramid.Engine.Console;

/// <summary>A console command that could not run: unknown command, object, component or operation.</summary>
public sealed class ConsoleException(string message) : Exception(message);
