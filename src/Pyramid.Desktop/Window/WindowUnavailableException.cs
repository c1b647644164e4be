namespace Pyramid.Desktop.Window;

/// <summary>The game's window cannot be opened here (no display); the program ends with its message as one line.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message)
{
}
