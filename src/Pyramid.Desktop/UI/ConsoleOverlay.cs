/*
 * Holds the typed line, the printed lines and the command history, and turns one frame's keys into
 * edits or a command. HandleKeys edits the line and on Enter hands it to Run, which executes it;
 * what the command prints comes back through the output object into AddLine, and Draw shows the
 * tail of that list. HandleKeys does not check IsOpen, so call it only while the console is open:
 * Escape toggles, and would open a closed one. Draw does its own check.
 */
using System.Text;
using Pyramid.Engine.Console;
using Pyramid.Engine.Scenes;
using Raylib_cs;

namespace Pyramid.Desktop.UI;

/// <summary>
/// The in-game console on the backquote key: a line to type commands in, run through the same
/// <see cref="GameConsole"/> as headless runs, and the lines they printed above it. Up and Down walk
/// through earlier commands; Esc or backquote closes it.
/// </summary>
public sealed class ConsoleOverlay
{
    private const int MaxLines = 300;
    private const int ShownLines = 14;
    private readonly GameConsole console;
    private readonly ITextDrawer text;
    private readonly ConsoleOutput output;
    private readonly List<string> lines = [];
    private readonly List<string> history = [];
    private readonly StringBuilder typed = new();
    /// <summary>
    /// A string copy of the typed builder, so drawing an unchanged line builds no new string; a
    /// change to the builder must refresh it.
    /// </summary>
    private string typedText = "";
    /// <summary>
    /// Ranges from 0 to history.Count, where history.Count stands for the fresh line below the
    /// newest command.
    /// </summary>
    private int historyIndex;
    private float caretTime;

    public ConsoleOverlay(GameConsole console, ITextDrawer text)
    {
        this.console = console;
        this.text = text;
        output = new ConsoleOutput(AddLine);
    }

    public bool IsOpen { get; private set; }

    public IReadOnlyList<string> Lines => lines;

    public void Toggle()
    {
        IsOpen = !IsOpen;
        typed.Clear();
        typedText = "";
        historyIndex = history.Count;
    }

    /// <summary>Runs one command line as if typed, printing it and what it answered.</summary>
    public bool Run(string line)
    {
        AddLine("> " + line);
        // Blank lines and a repeat of the last command stay out of the history: a, a, b, a is kept
        // as a, b, a. Adding comes before running, so a failed command can be recalled too.
        if (line.Trim().Length > 0 && (history.Count == 0 || history[^1] != line))
        {
            history.Add(line);
        }

        historyIndex = history.Count;
        // The two exceptions caught here become an error line and a false result; any other passes
        // on to the caller.
        try
        {
            console.Execute(line, output);
            return true;
        }
        catch (ConsoleException ex)
        {
            AddLine("error: " + ex.Message);
        }
        catch (SceneLoadException ex)
        {
            AddLine("error: " + ex.Message);
        }

        return false;
    }

    /// <summary>Whether a key went down this frame; the window gives its own, which counts taps shorter than a frame.</summary>
    public Func<KeyboardKey, bool> KeyPressed { get; set; } = static key => Raylib.IsKeyPressed(key);

    /// <summary>Typing, editing, history and Enter while the console is open.</summary>
    public void HandleKeys(float frameSeconds)
    {
        caretTime += frameSeconds;
        if (KeyPressed(KeyboardKey.Escape))
        {
            Toggle();
            return;
        }

        var changed = false;
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Drops control characters, and the backquote so that the key that toggles the console
            // does not type itself.
            if (c == '`' || c < 32)
            {
                continue;
            }

            typed.Append(char.ConvertFromUtf32(c));
            changed = true;
        }

        if ((KeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && typed.Length > 0)
        {
            // A character beyond U+FFFF takes two chars; removing both avoids leaving half a pair
            // behind.
            typed.Length -= char.IsLowSurrogate(typed[^1]) && typed.Length > 1 ? 2 : 1;
            changed = true;
        }

        if (KeyPressed(KeyboardKey.Up) && historyIndex > 0)
        {
            historyIndex--;
            typed.Clear().Append(history[historyIndex]);
            changed = true;
        }

        // With a and b in the history, Up from index 2 shows b, then a; Down then shows b, and
        // once more reaches index 2 and an empty line.
        if (KeyPressed(KeyboardKey.Down) && historyIndex < history.Count)
        {
            historyIndex++;
            typed.Clear();
            if (historyIndex < history.Count)
            {
                typed.Append(history[historyIndex]);
            }

            changed = true;
        }

        // Must come before the Enter check, which reads typedText, so that characters typed in the
        // same frame are part of the command.
        if (changed)
        {
            typedText = typed.ToString();
        }

        if (KeyPressed(KeyboardKey.Enter) || KeyPressed(KeyboardKey.KpEnter))
        {
            var line = typedText;
            typed.Clear();
            typedText = "";
            Run(line);
        }
    }

    public void Draw(int width, int height)
    {
        if (!IsOpen)
        {
            return;
        }

        // At height 720 the size is 18 and a row 24.3 pixels; fourteen rows, the typed line and
        // two 8-pixel margins make a panel about 380 high.
        var size = Math.Clamp(height / 40, 12, 22);
        var lineHeight = size * 1.35f;
        var panelHeight = (lineHeight * (ShownLines + 1)) + 16f;
        Raylib.DrawRectangle(0, 0, width, (int)panelHeight, new Color(8, 6, 4, 225));
        Raylib.DrawRectangle(0, (int)panelHeight, width, 2, new Color(200, 160, 80, 255));
        var first = Math.Max(0, lines.Count - ShownLines);
        var y = 8f;
        for (var i = first; i < lines.Count; i++)
        {
            var line = lines[i];
            var color = line.StartsWith("error:", StringComparison.Ordinal) ? new Color(255, 120, 100, 255)
                : line.StartsWith("> ", StringComparison.Ordinal) ? new Color(200, 190, 160, 255)
                : new Color(235, 225, 200, 255);
            text.Draw(line, 12f, y + size, size, false, color);
            y += lineHeight;
        }

        y = 8f + (lineHeight * ShownLines);
        text.Draw("> ", 12f, y + size, size, true, new Color(255, 215, 120, 255));
        var x = 12f + text.Measure("> ", size, true);
        text.Draw(typedText, x, y + size, size, false, Color.White);
        // The caret shows for the first half of each second of caretTime and hides for the second
        // half.
        if ((int)(caretTime * 2f) % 2 == 0)
        {
            var caretX = x + text.Measure(typedText, size, false) + 1f;
            Raylib.DrawRectangle((int)caretX, (int)(y + 2), Math.Max(1, size / 8), (int)(size * 1.1f), new Color(255, 215, 120, 255));
        }
    }

    private void AddLine(string line)
    {
        lines.Add(line);
        if (lines.Count > MaxLines)
        {
            lines.RemoveRange(0, lines.Count - MaxLines);
        }
    }
}
