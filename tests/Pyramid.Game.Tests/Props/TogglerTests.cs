using Pyramid.Engine.Scenes;

namespace Pyramid.Game.Tests.Props;

public sealed class TogglerTests
{
    private static string Scene(int objects, string period = "activateRepeatingTime: 0.5")
    {
        var names = Enumerable.Range(0, objects).Select(i => $"./O{i}");
        var children = string.Concat(Enumerable.Range(0, objects).Select(i => $"    object O{i} {{ }}\n"));
        return $"object Jets {{\n    ObjectDelayingActivation {{ ToggleObject: [{string.Join(", ", names)}]; {period} }}\n{children}}}\n";
    }

    private static List<string> Draws(GameTestHost host)
    {
        var draws = new List<string>();
        host.Log.AddSink((_, text) =>
        {
            if (text is "0" or "1" or "2")
            {
                draws.Add(text);
            }
        });
        return draws;
    }

    [Fact]
    public void The_first_call_comes_at_once_then_one_every_period()
    {
        using var host = new GameTestHost();
        var draws = Draws(host);
        host.LoadText(Scene(3));
        host.Step();
        Assert.Single(draws);
        Assert.Equal(1, Enumerable.Range(0, 3).Count(i => !host.Get($"Jets/O{i}").ActiveSelf));

        host.Advance(1.25f);
        Assert.Equal(3, draws.Count);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Only_positions_zero_to_two_are_ever_hidden_each_drawn_about_a_third_of_the_periods(int objects)
    {
        using var host = new GameTestHost(seed: 7);
        var draws = Draws(host);
        host.LoadText(Scene(objects, "activateRepeatingTime: 1000"));
        var toggled = Enumerable.Range(0, objects).Select(i => host.Get($"Jets/O{i}")).ToArray();
        var drawn = new int[3];
        var allShown = 0;
        const int periods = 600;
        for (var period = 0; period < periods; period++)
        {
            host.Call("Jets", "ObjectDelayingActivation", "ActiveObject");
            var hidden = int.Parse(draws[^1], System.Globalization.CultureInfo.InvariantCulture);
            drawn[hidden]++;
            for (var i = 0; i < objects; i++)
            {
                Assert.Equal(i != hidden, toggled[i].ActiveSelf);
            }

            if (toggled.All(o => o.ActiveSelf))
            {
                allShown++;
            }
        }

        Assert.Equal(periods, draws.Count);
        Assert.All(drawn, n => Assert.InRange(n, 150, 250));

        // Two objects: both are shown whenever 2 is drawn. Three or more: never all at once.
        if (objects == 2)
        {
            Assert.Equal(drawn[2], allShown);
        }
        else
        {
            Assert.Equal(0, allShown);
        }
    }

    [Theory]
    [InlineData("activateRepeatingTime: 0", 2)]
    [InlineData("activateRepeatingTime: -1.5", 2)]
    [InlineData("", 2)]
    public void A_period_of_zero_or_less_is_refused_with_file_object_and_field(string period, int line)
    {
        using var host = new GameTestHost();
        var ex = Assert.Throws<SceneLoadException>(() => host.LoadText(Scene(3, period), "Jets"));
        var error = Assert.Single(ex.Errors);
        Assert.Equal(("Jets.scene", line, "Jets", "ObjectDelayingActivation.activateRepeatingTime"), (error.File, error.Line, error.ObjectPath, error.Field));
        Assert.Contains("greater than zero", error.Message, StringComparison.Ordinal);
    }
}
