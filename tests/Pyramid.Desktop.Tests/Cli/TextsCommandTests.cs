/*
 * Loads a small scene holding one text for each reason a text may be shown or left out, then runs
 * the texts console command against it. The command is registered on a console bound to the same
 * world, and its output lands in a list that the test compares whole, so an extra line, a missing
 * one or a changed order fails.
 */
using Pyramid.Desktop.Cli;
using Pyramid.Engine.Console;
using Pyramid.Engine.Core;
using Pyramid.Engine.Scenes;

namespace Pyramid.Desktop.Tests.Cli;

public sealed class TextsCommandTests
{
    // Only what a player sees counts: under an enabled canvas, active all the way up, enabled, not blank, not faded out.
    private const string Hud = """
        object Hud {
            Canvas { }
            object Hint { object Text { Text { text: "Pull the six swords" } } }
            object Hidden { active: false; object Text { Text { text: "Hidden panel" } } }
            object Off { Text { enabled: false; text: "Switched off" } }
            object Blank { Text { text: "  " } }
            object FadedOut { Text { text: "You died"; color: 1 1 1 0 } }
            object Two { Text { text: "First line\nsecond line" } }
        }
        object OffCanvas { Canvas { enabled: false }; object Text { Text { text: "Canvas off" } } }
        object NoCanvas { Text { text: "Not on a canvas" } }
        """;

    [Fact]
    public void Texts_lists_every_text_on_screen_one_line_each_and_nothing_else()
    {
        var world = new World(randomSeed: 1);
        world.Scenes.Library = new SceneLibrary(Path.GetTempPath());
        world.Scenes.LoadDocumentNow(SceneLibrary.ParseText("Hud.scene", Hud), "Hud");
        var console = new GameConsole(world);
        TextsCommand.AddTo(console, world);

        var lines = new List<string>();
        // The callback appends each output line to the list, hence the Clear before the second
        // run.
        console.Execute("texts", new ConsoleOutput(lines.Add));

        // The line break in Two's text comes out as a space, which keeps one output line per text.
        Assert.Equal(["text: Hud/Hint/Text = Pull the six swords", "text: Hud/Two = First line second line"], lines);

        // Switching off the root hides both listed texts at once, leaving the command with its
        // empty answer.
        world.FindByPath("Hud")!.SetActive(false);
        lines.Clear();
        console.Execute("texts", new ConsoleOutput(lines.Add));
        Assert.Equal(["texts: none"], lines);
    }
}
