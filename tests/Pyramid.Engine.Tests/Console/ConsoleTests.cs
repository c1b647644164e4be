using Pyramid.Engine.Tests.Scenes;

namespace Pyramid.Engine.Tests.Console;

public sealed class ConsoleTests
{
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
    public void ShowCallFindAndStepPrintKeyValueLines()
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
    public void TheFirstBadLineStopsTheScriptWithAClearError(string line, string message)
    {
        var (ok, output, error) = Run($"scene\n{line}\nscene");
        Assert.False(ok);
        Assert.Contains("line 2", error);
        Assert.Contains(message, error);
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void EnterAndLeaveReachTheVolumesBehaviours()
    {
        var host = TestWorld.Load("object Pad { BoxCollider { isTrigger: true }; Pyramid.Engine.Tests.Physics.TriggerLog { } }".Replace("Pyramid.Engine.Tests.Physics.", "", StringComparison.Ordinal));
        var output = new StringWriter();
        Assert.True(host.RunScript(new StringReader("enter Pad\nleave Pad Crate"), output, new StringWriter()));
        Assert.Equal(["enter Player", "exit Crate"], host.Get("Pad").GetComponent<Physics.TriggerLog>()!.Events);
    }
}
