/*
 * Feeds scripts to the console line by line and checks the text it writes and whether the run
 * succeeded. Good commands print key and value lines, and the first bad one ends the script with
 * an error naming its line. The last test compares trigger volumes that are live with ones that
 * are switched off, using TriggerLog to see which events arrived.
 */
using Pyramid.Engine.Tests.Physics;
using Pyramid.Engine.Tests.Scenes;

namespace Pyramid.Engine.Tests.Console;

public sealed class ConsoleTests
{
    /// <summary>
    /// Loads a new scene for each script, so no command sees what an earlier script changed, and
    /// returns the success flag with both captured streams.
    /// </summary>
    private static (bool Ok, string Output, string Error) Run(string script)
    {
        var host = TestWorld.Load("""
            object Hall {
                object "Big Door" { tag: Gate; position: 1 2 3; rotation: 0 90 0; Switch { }; BoxCollider { isTrigger: true } }
                object Hidden { active: false }
            }
            """);
        var output = new StringWriter();
        var error = new StringWriter();
        var ok = host.RunScript(new StringReader(script), output, error);
        return (ok, output.ToString(), error.ToString());
    }

    [Fact]
    public void Show_call_find_and_step_print_key_value_lines()
    {
        var (ok, output, _) = Run("""
            # comments and blank lines are skipped

            show "Big Door"
            call "Hall/Big Door" Switch Flip hello
            find Hidden
            tagged Gate
            wait 0.5
            scene
            """);
        Assert.True(ok);
        Assert.Contains("object: Big Door", output);
        Assert.Contains("active: true", output);
        Assert.Contains("position: 1 2 3", output);
        Assert.Contains("rotation: 0 90 0", output);
        Assert.Contains("component: Switch enabled=true", output);
        Assert.Contains("called: Hall/Big Door Switch.Flip", output);
        // Hidden exists but is inactive, and find passes over inactive objects.
        Assert.Contains("found: none", output);
        Assert.Contains("tagged: Hall/Big Door", output);
        Assert.Contains("time: 0.5", output);
        Assert.Contains("scene: Test", output);
    }

    [Theory]
    [InlineData("jump", "unknown command 'jump'")]
    [InlineData("show Nobody", "unknown object 'Nobody'")]
    [InlineData("call Hall Switch Flip", "has no component 'Switch'")]
    [InlineData("call \"Big Door\" Switch Nope", "has no operation 'Nope'")]
    [InlineData("step many", "is not a whole number")]
    [InlineData("load Nowhere", "unknown scene 'Nowhere'")]
    public void The_first_bad_line_stops_the_script_with_a_clear_error(string line, string message)
    {
        var (ok, output, error) = Run($"scene\n{line}\nscene");
        Assert.False(ok);
        Assert.Contains("line 2", error);
        Assert.Contains(message, error);
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Each row holds a scene, the events its log should receive and the note added to the
    /// console's reply. The second row switches off the collider, the third the whole object.
    /// </summary>
    public static TheoryData<string, string[], string> Volumes => new()
    {
        { "object Pad { BoxCollider { isTrigger: true }; TriggerLog { } }", ["enter Player", "exit Crate"], "" },
        { "object Pad { BoxCollider { isTrigger: true; enabled: false }; TriggerLog { } }", [], " (volume switched off: nothing reported)" },
        { "object Pad { active: false; BoxCollider { isTrigger: true }; TriggerLog { } }", [], " (volume switched off: nothing reported)" },
    };

    // A switched-off volume would not see a body in play either, so the console does not pretend one came.
    [Theory]
    [MemberData(nameof(Volumes))]
    public void Enter_and_leave_reach_a_live_volumes_behaviours_and_a_switched_off_one_reports_nothing(string scene, string[] events, string note)
    {
        var host = TestWorld.Load(scene);
        var output = new StringWriter();
        // No visitor is named for enter, which then reports Player, while leave passes on the name
        // Crate.
        Assert.True(host.RunScript(new StringReader("enter Pad\nleave Pad Crate"), output, new StringWriter()));
        Assert.Equal(events, host.Get("Pad").GetComponent<TriggerLog>()!.Events);
        // Trimming the entries removes the carriage return that some platforms put before the line
        // feed, so the exact comparison holds everywhere.
        Assert.Equal([$"entered: Pad{note}", $"left: Pad{note}"], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
