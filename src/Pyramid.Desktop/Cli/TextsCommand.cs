using Pyramid.Engine.Console;
using Pyramid.Engine.Core;

namespace Pyramid.Desktop.Cli;

/// <summary>The console's <c>texts</c>: every text on screen now, one line each, so a check or a person can read the HUD.</summary>
public static class TextsCommand
{
    public static void AddTo(GameConsole console, World world) =>
        console.Add("texts", "texts", "every text shown on screen: `text: PATH = CONTENT` per text", (_, o) =>
        {
            var shown = new List<Pyramid.Engine.UI.Text>();
            Pyramid.Engine.UI.ScreenTexts.Collect(world, shown);
            if (shown.Count == 0)
            {
                o.Pair("texts", "none");
            }

            foreach (var t in shown)
            {
                o.Pair("text", t.GameObject.Path + " = " + OneLine(t.text));
            }
        });

    private static string OneLine(string text) => text.Replace('\n', ' ').Replace('\r', ' ');
}
