/*
 * Checks that drawing has no side effect on the simulation. RunShowcase plays the same seeded
 * scene for 150 steps, with or without a session drawing after each one, and turns the resulting
 * world into text through Describe. The two texts are then compared, so a difference in any
 * recorded transform, flag, component or log entry shows up in the assertion message.
 */
using System.Text;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Tests.Window;
using Pyramid.Desktop.Window;
using Pyramid.Engine.Console;
using Pyramid.Engine.Core;
using Raylib_cs;

namespace Pyramid.Desktop.Tests.Graphics;

/// <summary>The same scene stepped with drawing in between and without: the worlds must end up identical.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererReadsOnlyTests(WindowThread window)
{
    [Fact]
    public void Drawing_every_frame_leaves_the_world_as_a_headless_run_does()
    {
        var drawn = window.Run(() => RunShowcase(draw: true));
        var headless = window.Run(() => RunShowcase(draw: false));

        Assert.Equal(headless, drawn);
    }

    private string RunShowcase(bool draw)
    {
        using var runtime = new GameRuntime(window.NewDataFolder(), echoLog: false, randomSeed: 7);
        // Null in the headless run; a using declaration accepts null and disposes nothing.
        using var session = draw ? new GameSession(runtime, window.Window, withSound: false) : null;
        var world = runtime.World;
        world.Scenes.LoadNow("Showcase");
        var console = new GameConsole(world);
        for (var frame = 0; frame < 150; frame++)
        {
            // Opening the door partway makes both runs cover an animation in progress, not only a
            // scene at rest.
            if (frame == 20)
            {
                console.Execute("call Door Animator SetTrigger Open", new ConsoleOutput(static _ => { }));
            }

            world.Step();
            if (session is not null)
            {
                Raylib.BeginDrawing();
                session.DrawFrame(WindowThread.Width, WindowThread.Height);
                Raylib.EndDrawing();
            }
        }

        var state = new StringBuilder();
        foreach (var root in world.ActiveScene.Roots)
        {
            Describe(root, state);
        }

        state.Append("services focus: ").Append(world.GetService<Pyramid.Engine.UI.UIFocus>() is not null).AppendLine();
        state.Append("log: ").AppendJoin(" | ", world.Log.Last(50)).AppendLine();
        // Each run has its own data folder, so a logged path would differ between them without
        // this replacement.
        state.Replace(runtime.DataFolder, "DATA");
        return state.ToString();
    }

    /// <summary>
    /// Writes one line per object, parent before children, with local transforms. Inactive objects
    /// are visited too, since ActiveSelf is recorded rather than used as a filter.
    /// </summary>
    private static void Describe(GameObject go, StringBuilder into)
    {
        var t = go.Transform;
        into.Append(go.Path).Append(' ').Append(go.ActiveSelf).Append(' ').Append(t.LocalPosition).Append(' ').Append(t.LocalEulerAngles).Append(' ').Append(t.LocalScale);
        foreach (var c in go.Components)
        {
            into.Append(' ').Append(c.KindName).Append(c.Enabled ? "+" : "-");
        }

        into.AppendLine();
        foreach (var child in t.Children)
        {
            Describe(child.GameObject, into);
        }
    }
}
