using Pyramid.Desktop.Diagnostics;
using Pyramid.Desktop.Tests.Window;
using Pyramid.Engine.Diagnostics;
using Raylib_cs;

namespace Pyramid.Desktop.Tests.Diagnostics;

/// <summary>Raylib's messages from a window opened before its log exists are kept and reach the log once it is named.</summary>
// With the window tests, so no window of theirs speaks to Raylib's one log while this one is routed.
[Collection(WindowCollection.Name)]
public sealed class RaylibLogTests
{
    [Fact]
    public void Messages_held_before_the_log_is_named_arrive_in_order_and_later_ones_go_straight_to_it()
    {
        var log = new Log();
        var lines = new List<(LogLevel, string)>();
        log.AddSink((level, text) =>
        {
            if (text.Contains("held", StringComparison.Ordinal) || text.Contains("after", StringComparison.Ordinal))
            {
                lines.Add((level, text));
            }
        });

        RaylibLog.HoldUntilRouted();
        Raylib.TraceLog(TraceLogLevel.Info, "held first");
        Raylib.TraceLog(TraceLogLevel.Error, "held second");
        Assert.Empty(lines);

        RaylibLog.RouteTo(log);
        Raylib.TraceLog(TraceLogLevel.Warning, "after");
        RaylibLog.RouteTo(new Log());

        Assert.Equal(
            [(LogLevel.Info, "Raylib: held first"), (LogLevel.Warning, "Raylib: held second"), (LogLevel.Info, "Raylib: after")],
            lines);
    }
}
