/*
 * Forwards each finished line to the delegate given at construction, so whoever creates it decides
 * where the output goes.
 */
namespace Pyramid.Engine.Console;

/// <summary>Where commands write their "key: value" lines.</summary>
public sealed class ConsoleOutput
{
    private readonly Action<string> write;

    public ConsoleOutput(Action<string> write)
    {
        this.write = write;
    }

    public void Line(string text) => write(text);

    public void Pair(string key, string value) => write($"{key}: {value}");
}
