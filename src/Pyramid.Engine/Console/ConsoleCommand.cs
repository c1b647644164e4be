namespace Pyramid.Engine.Console;

/// <summary>A console command: its usage line and what it does with its words.</summary>
public sealed record ConsoleCommand(string Name, string Usage, string Summary, Action<IReadOnlyList<string>, ConsoleOutput> Run);
