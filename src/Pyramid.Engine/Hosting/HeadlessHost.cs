using Pyramid.Engine.Console;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Hosting;

/// <summary>Runs the engine without a window at the fixed step: tests, the console, the walkthrough.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world)
    {
        World = world;
        Console = new GameConsole(world);

        // Fixed steps, so background reads finish on a fixed frame too.
        world.Scenes.WaitForReads = true;
    }

    public World World { get; }

    public GameConsole Console { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step();
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds)
    {
        var frames = (int)Math.Ceiling((seconds / World.FixedStep) - 1e-4);
        Step(frames);
    }

    /// <summary>
    /// Runs console lines from a reader. Stops at the first failing command and returns false, having
    /// written the error; true when every line ran.
    /// </summary>
    public bool RunScript(TextReader input, TextWriter output, TextWriter error)
    {
        var console = new ConsoleOutput(output.WriteLine);
        var number = 0;
        while (input.ReadLine() is { } line)
        {
            number++;
            try
            {
                Console.Execute(line, console);
            }
            catch (ConsoleException ex)
            {
                error.WriteLine($"error: line {number}: {ex.Message}");
                return false;
            }
            catch (Exception ex) when (ex is Scenes.SceneLoadException)
            {
                error.WriteLine($"error: line {number}: {ex.Message}");
                return false;
            }
        }

        return true;
    }
}
