/*
 * Checks how methods are found by name, given an argument converted from text and then run. The
 * usual path is to get the table for a type, look up the operation, convert the text and invoke
 * the operation on a target. Panel supplies one method for each kind of signature and records what
 * reached it. Further tests cover private methods, memory use and exceptions.
 */
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Tests.Core;

/// <summary>Operations called by name with the argument their text converts to.</summary>
public sealed class OperationTableTests
{
    private sealed class Panel
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Static because Reset is static, so its value carries over from one test to the next.
        /// </summary>
        public static int Hidden { get; set; }

        /// <summary>
        /// A plain number and not a list entry, so that Turn allocates nothing itself and the
        /// memory test measures only the call.
        /// </summary>
        public float Turned { get; private set; }

        public void Open() => Calls.Add("open");

        public void Count(int n) => Calls.Add($"count {n}");

        public void Fade(float seconds) => Calls.Add(FormattableString.Invariant($"fade {seconds}"));

        public void Say(string text) => Calls.Add($"say {text}");

        public void Show(bool shown) => Calls.Add($"show {shown}");

        /// <summary>
        /// Formatted without regard to culture, so 0.5 is written with a point on any machine.
        /// </summary>
        public void Play(string state, float time = 0.5f, int layer = 2) => Calls.Add(FormattableString.Invariant($"play {state} {time} {layer}"));

        public void Cue(string name, int a = 1, int b = 2, int c = 3, int d = 4) => Calls.Add($"cue {name} {a}{b}{c}{d}");

        public void Turn(float degrees, int times = 2) => Turned += degrees * times;

        public void Break() => throw new InvalidOperationException("the panel broke");

        private static void Reset() => Hidden++;
    }

    [Theory]
    [InlineData("Open", null, "open")]
    [InlineData("Count", "7", "count 7")]
    [InlineData("Fade", "0.25", "fade 0.25")]
    [InlineData("Say", "hello there", "say hello there")]
    [InlineData("Show", "true", "show True")]
    [InlineData("Play", "Walk", "play Walk 0.5 2")]
    [InlineData("Cue", "Door", "cue Door 1234")]
    public void A_bound_operation_runs_with_its_converted_argument_and_the_defaults_after_it(string name, string? text, string call)
    {
        var panel = new Panel();
        Assert.True(OperationTable.For(typeof(Panel)).TryGetBindable(name, out var operation, out _));
        Assert.True(operation.TryConvert(text, out var argument));

        operation.Invoke(panel, argument);
        // The second call on the same operation must give the same result, so nothing left from
        // the first may change the argument or the defaults.
        operation.Invoke(panel, argument);

        Assert.Equal([call, call], panel.Calls);
    }

    [Fact]
    public void A_private_static_method_is_called_by_its_own_kind_but_refused_to_a_binding()
    {
        var table = OperationTable.For(typeof(Panel));
        Assert.False(table.TryGetBindable("Reset", out _, out var refusal));
        Assert.Contains("not a public operation", refusal);

        // The plain lookup finds the private method that the lookup for bindings has just refused.
        Assert.True(table.TryGet("Reset", out var reset));
        var before = Panel.Hidden;
        reset.Invoke(new Panel(), null);
        Assert.Equal(before + 1, Panel.Hidden);
    }

    [Fact]
    public void A_call_with_defaults_after_its_argument_allocates_nothing_once_warm()
    {
        var panel = new Panel();
        Assert.True(OperationTable.For(typeof(Panel)).TryGet("Turn", out var turn));
        // Boxed once, outside the loops, so the boxing is not counted as part of the calls.
        object argument = 1.5f;
        // Warms the call up, so that one-time costs are paid before the measuring starts.
        for (var i = 0; i < 100; i++)
        {
            turn.Invoke(panel, argument);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            turn.Invoke(panel, argument);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Both loops count: 200 calls × 1.5 degrees × 2 times, the default, is 600.
        Assert.Equal(600f, panel.Turned);
    }

    [Fact]
    public void What_an_operation_throws_reaches_the_caller_as_it_was_thrown()
    {
        Assert.True(OperationTable.For(typeof(Panel)).TryGet("Break", out var operation));
        // Assert.Throws accepts only this exact type, so an exception wrapped by reflection would
        // fail the test.
        var error = Assert.Throws<InvalidOperationException>(() => operation.Invoke(new Panel(), null));
        Assert.Equal("the panel broke", error.Message);
    }
}
