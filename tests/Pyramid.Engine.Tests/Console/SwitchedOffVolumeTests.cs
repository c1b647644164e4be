/*
 * Runs enter and leave on a trigger volume that is off, either through its collider or through its
 * whole object, and expects a note in the output but no event in the log.
 */
using Pyramid.Engine.Scenes;
using Pyramid.Engine.Tests.Physics;

namespace Pyramid.Engine.Tests.Console;

public sealed class SwitchedOffVolumeTests
{
    [Theory]
    [InlineData("object Pad { BoxCollider { isTrigger: true; enabled: false }; TriggerLog { } }")]
    [InlineData("object Pad { active: false; BoxCollider { isTrigger: true }; TriggerLog { } }")]
    public void EnterAndLeaveOnASwitchedOffVolumeReportNothing(string scene)
    {
        var host = TestWorld.Load(scene);
        var output = new StringWriter();
        // The script must still succeed: a switched-off volume is an answer, not an error.
        Assert.True(host.RunScript(new StringReader("enter Pad\nleave Pad"), output, new StringWriter()));
        Assert.Empty(host.Get("Pad").GetComponent<TriggerLog>()!.Events);
        Assert.Contains("entered: Pad (volume switched off: nothing reported)", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("left: Pad (volume switched off: nothing reported)", output.ToString(), StringComparison.Ordinal);
    }
}
