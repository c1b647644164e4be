/*
 * Checks which methods of a behaviour can be reached by name, and by which route. Console calls
 * and scene bindings reach public operations but are refused life-cycle hooks and private methods,
 * while a behaviour's own delayed call may name a private one. ReachProbe writes down the methods
 * that ran, so a test can tell a refused call from one that got through.
 */
using Pyramid.Engine.Core;
using Pyramid.Engine.Scenes;

namespace Pyramid.Engine.Tests.Console;

/// <summary>A behaviour with every kind of method a call by name might try to reach.</summary>
public sealed class ReachProbe : Behaviour
{
    public List<string> Calls { get; } = [];

    public void Open() => Calls.Add("Open");

    public void Say(string text) => Calls.Add("Say " + text);

    /// <summary>
    /// Goes through the delayed call by name to reach the private Close, and adds nothing to the
    /// list itself.
    /// </summary>
    public void Later() => Invoke(nameof(Close), 0f);

    protected internal override void Awake() => Calls.Add("Awake");

    protected internal override void OnDestroy() => Calls.Add("OnDestroy");

    private void Close() => Calls.Add("Close");
}

public sealed class CallReachTests
{
    private const string Scene = "object Box { ReachProbe { } }";

    /// <summary>
    /// Update is refused as a hook although the probe does not override it, and Invoke, which the
    /// probe inherits, is reported as no operation at all.
    /// </summary>
    [Theory]
    [InlineData("call Box ReachProbe Open", true, "")]
    [InlineData("call Box ReachProbe Say hi", true, "")]
    [InlineData("call Box ReachProbe Awake", false, "life-cycle hook")]
    [InlineData("call Box ReachProbe OnDestroy", false, "life-cycle hook")]
    [InlineData("call Box ReachProbe Update", false, "life-cycle hook")]
    [InlineData("call Box ReachProbe Close", false, "not a public operation")]
    [InlineData("call Box ReachProbe Invoke", false, "has no operation")]
    [InlineData("call Box ReachProbe Nothing", false, "has no operation")]
    public void The_console_reaches_the_operations_a_scenes_may_bind_and_no_hook(string line, bool reached, string refusal)
    {
        var host = TestWorld.Load(Scene);
        var probe = host.Get("Box").GetComponent<ReachProbe>()!;
        // Awake has already been recorded during loading, so the check compares against this count
        // and not against zero.
        var awoken = probe.Calls.Count;
        var output = new StringWriter();
        var error = new StringWriter();

        var ok = host.RunScript(new StringReader(line), output, error);

        Assert.Equal(reached, ok);
        Assert.Contains(refusal, error.ToString());
        Assert.Equal(reached ? awoken + 1 : awoken, probe.Calls.Count);
    }

    [Theory]
    [InlineData("Awake", "life-cycle hook")]
    [InlineData("Close", "not a public operation")]
    public void A_binding_to_a_hook_or_a_private_method_is_a_load_error(string operation, string refusal)
    {
        // The doubled braces become single ones in the scene text. The binding is checked while
        // the scene loads, so no click is needed to see the error.
        var error = Assert.Throws<SceneLoadException>(() => TestWorld.Load(
            $"object Box {{ ReachProbe {{ }} }}\nobject Button {{ Button {{ onClick: [Box ReachProbe.{operation}] }} }}"));

        Assert.Contains(refusal, error.Message);
        Assert.Contains("onClick", error.Message);
    }

    [Fact]
    public void A_delayed_call_still_reaches_the_private_operation_of_its_own_behaviour()
    {
        var host = TestWorld.Load(Scene);
        var probe = host.Get("Box").GetComponent<ReachProbe>()!;

        // The step gives the call with zero delay a frame to run in.
        host.RunScript(new StringReader("call Box ReachProbe Later\nstep"), TextWriter.Null, TextWriter.Null);

        Assert.Contains("Close", probe.Calls);
    }
}
