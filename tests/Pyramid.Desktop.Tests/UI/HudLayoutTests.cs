/*
 * Drives the real game runtime through the saved states of a level and inspects the interface
 * layout that results. For each state the test rewrites the progress, loads the level, steps the
 * world, fills in extra HUD items and lays the screen out at each window size. Check then gathers
 * the outermost boxes through Collect, compares them pairwise and measures the texts that Texts
 * finds inside them. Findings pile up in one list, so a single failure reports several problems.
 * The class shares a test collection with the other walkthrough tests, which keeps them from
 * running at the same time.
 */
using System.Globalization;
using System.Numerics;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.UI;
using Pyramid.Desktop.Walkthrough;
using Pyramid.Engine.Core;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.UI;
using Xunit.Abstractions;

namespace Pyramid.Desktop.Tests.UI;

/// <summary>
/// Every level's screen in every state its restore can make (each set of its solved objectives), at three
/// window sizes, with a carried item, a prompt and the first level's line of controls showing: no two panels
/// lie on each other, and every text fits inside its rectangle and its panel. Text is measured with the
/// game's own fonts and wrap, as the window draws it.
/// </summary>
[Collection("Walkthrough")]
public sealed class HudLayoutTests(ITestOutputHelper output) : IDisposable
{
    private static readonly Vector2[] Sizes = [new(800f, 600f), new(1280f, 720f), new(1920f, 1080f)];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "pyramid-hud-test-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var level = 1; level <= 10; level++)
        {
            data.Add(level);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_panels_overlap_and_every_text_fits_its_panel_in_every_restored_state(int level)
    {
        using var runtime = new GameRuntime(folder, echoLog: false, randomSeed: 1);
        using var drawer = new LayerTextDrawer(new Log());
        var wrapper = new TextWrapper(drawer);
        var metrics = new WrappedTextMetrics(wrapper);
        // A level without a route has no flags, which leaves one state to check: the untouched
        // level.
        var flags = LevelRoutes.For(level)?.ObjectiveFlags ?? [];
        var problems = new List<string>();
        // Each bit of the state stands for one flag. With three flags there are 1 << 3 = 8 states,
        // and state 5 (binary 101) solves the first and third.
        var states = 1 << flags.Count;
        for (var state = 0; state < states; state++)
        {
            // The runtime is reused for each state, so flags left from the previous one would be
            // restored too and the state would not be the one reported.
            foreach (var entry in runtime.Progress.Entries())
            {
                runtime.Progress.Delete(entry.Key);
            }

            var solved = new List<string>();
            for (var i = 0; i < flags.Count; i++)
            {
                if ((state & (1 << i)) != 0)
                {
                    runtime.Progress.SaveBool(true, flags[i]);
                    solved.Add(flags[i]);
                }
            }

            var world = runtime.World;
            // Loading comes after the flags are saved, because the scene restores itself from
            // them; the steps that follow give it time to do so before anything is measured.
            world.Scenes.LoadNow($"EgyptLevel{level}");
            for (var i = 0; i < 40; i++)
            {
                world.Step();
            }

            // The extras must be showing before the layout below is applied, or it would be worked
            // out without them.
            ShowHudExtras(world);
            foreach (var size in Sizes)
            {
                // The layout depends on the window size, so it is applied again before each check.
                UIStack.ApplyAll(world, metrics, size);
                var where = $"state [{string.Join(", ", solved)}] at {size.X}x{size.Y}";
                Check(world, size, drawer, wrapper, where, problems);
            }

            // The report shows twelve problems at most, so once there are more, further states
            // would only cost time.
            if (problems.Count > 12)
            {
                break;
            }
        }

        output.WriteLine($"level {level}: {states} states, {problems.Count} problems");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(12)));
    }

    // What the player may also see at any time: something carried and a prompt.
    private static void ShowHudExtras(World world)
    {
        // A scene without this HUD object is left as it is, and the check goes on without a
        // carried item.
        var slot = world.FindByPath("KitHUD/HudCanvas/Items/Slot1");
        if (slot is not null)
        {
            slot.SetActive(true);
            slot.GetComponentInChildren<Pyramid.Engine.UI.Text>()!.text = "Perfume bottle";
        }

        var prompt = world.FindByPath("KitHUD/HudCanvas/Prompt");
        if (prompt is not null)
        {
            prompt.SetActive(true);
            prompt.GetComponentInChildren<Pyramid.Engine.UI.Text>()!.text = "E  Light the torch on the left of the door";
        }
    }

    /// <summary>
    /// Adds a line to problems for each overlap and each text that does not fit. It expects the
    /// layout to have been applied for this same size.
    /// </summary>
    private static void Check(World world, Vector2 size, LayerTextDrawer drawer, TextWrapper wrapper, string where, List<string> problems)
    {
        var boxes = new List<(GameObject Owner, Rect Rect)>();
        foreach (var root in Roots(world))
        {
            // Boxes from all roots go into one list, so panels of different canvases are compared
            // with each other too.
            Collect(root, size, boxes, inBox: false);
        }

        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i].Rect;
                var b = boxes[j].Rect;
                // Width and height of the shared area. A box ending at x 100 and one starting at
                // 90 share 10 pixels; touching boxes give 0 and separate ones a negative number.
                // Both must exceed one pixel, so rounding at a common edge is not an overlap.
                var w = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
                var h = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
                if (w > 1f && h > 1f)
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: {PathOf(boxes[i].Owner)} ({a.X:0},{a.Y:0} {a.Width:0}x{a.Height:0}) overlaps {PathOf(boxes[j].Owner)} ({b.X:0},{b.Y:0} {b.Width:0}x{b.Height:0})"));
                }
            }
        }

        foreach (var (owner, box) in boxes)
        {
            foreach (var label in Texts(owner))
            {
                if (!UILayout.TryGetScreenRect(label.GameObject, size, out var r))
                {
                    continue;
                }

                var canvas = label.GameObject.GetComponentInParent<Canvas>()!;
                var scale = canvas.ScaleFor(size.X, size.Y);
                var px = WrappedTextMetrics.PixelSize(label, scale);
                var padding = WrappedTextMetrics.Padding * scale;
                // Wrapped to the width left between the paddings, with the pixel size and weight
                // used for measuring below, so the line count and the widest line agree.
                var lines = wrapper.Lines(label.text, px, label.bold, r.Width - (2f * padding), label.wrap);
                var height = lines.Length * px * WrappedTextMetrics.LineSpacing;
                var widest = lines.Max(l => drawer.Measure(l, px, label.bold));
                // The lines are taken as centred vertically: 40 pixels of text in a rectangle 100
                // high starting at 10 begin at 40. A text inside a panel must then keep two pixels
                // from the panel's top and bottom; a text that is its own box is spared that test.
                var top = r.Y + ((r.Height - height) / 2f);
                if (height > r.Height + 1f || widest > r.Width - (2f * padding) + 1f)
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: {PathOf(label.GameObject)} needs {widest:0}x{height:0} px in {r.Width:0}x{r.Height:0}"));
                }
                else if (label.GameObject != owner && (top < box.Y + 2f || top + height > box.Bottom - 2f || r.X < box.X || r.Right > box.Right + 0.5f))
                {
                    problems.Add($"{where}: {PathOf(label.GameObject)} reaches the edge of {PathOf(owner)}");
                }
            }
        }
    }

    private static IEnumerable<GameObject> Roots(World world)
    {
        foreach (var root in world.ActiveScene.Roots)
        {
            yield return root;
        }

        foreach (var kept in world.PersistentRoots)
        {
            yield return kept;
        }
    }

    // Outermost visible panels: a panel or a coloured image that does not cover the whole screen. A text
    // outside any panel (the countdown) is a box of its own.
    private static void Collect(GameObject node, Vector2 size, List<(GameObject, Rect)> boxes, bool inBox)
    {
        // Leaving here drops the whole subtree, since children of a hidden or folded object are
        // not seen either.
        if (!node.ActiveSelf || Folded(node))
        {
            return;
        }

        var isBox = false;
        if (!inBox && node.GetComponentInParent<Canvas>() is { } && UILayout.TryGetScreenRect(node, size, out var r))
        {
            // A backdrop at least 90 percent of the window both ways, such as 720x540 at 800x600,
            // is not a box. Its children are still searched, so panels on top of it are found.
            var covers = r.Width >= size.X * 0.9f && r.Height >= size.Y * 0.9f;
            var panel = node.GetComponent<Panel>() is { Enabled: true };
            var image = node.GetComponent<Image>() is { Enabled: true } im && im.color.A > 0.05f;
            var text = node.GetComponent<Pyramid.Engine.UI.Text>() is { Enabled: true } t && t.text.Trim().Length > 0 && t.color.A > 0.05f;
            if (!covers && (panel || image || text))
            {
                boxes.Add((node, r));
                isBox = true;
            }
        }

        foreach (var child in node.Transform.Children)
        {
            // Once a box is found, nothing below it becomes another, or a panel would be reported
            // as overlapping its own contents.
            Collect(child.GameObject, size, boxes, inBox || isBox);
        }
    }

    private static bool Folded(GameObject node) => UIStack.IsFoldedAway(node);

    /// <summary>
    /// Yields the node's own text as well as those below it, so a text standing alone as a box is
    /// measured too. Blank, disabled and nearly transparent texts are left out.
    /// </summary>
    private static IEnumerable<Pyramid.Engine.UI.Text> Texts(GameObject node)
    {
        if (!node.ActiveSelf)
        {
            yield break;
        }

        if (node.GetComponent<Pyramid.Engine.UI.Text>() is { Enabled: true } t && t.text.Trim().Length > 0 && t.color.A > 0.05f)
        {
            yield return t;
        }

        foreach (var child in node.Transform.Children)
        {
            foreach (var inner in Texts(child.GameObject))
            {
                yield return inner;
            }
        }
    }

    private static string PathOf(GameObject go) => go.Transform.Parent is null ? go.Name : PathOf(go.Transform.Parent.GameObject) + "/" + go.Name;

    /// <summary>
    /// The test has already disposed its runtime by now. A folder that was never created is no
    /// failure.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
