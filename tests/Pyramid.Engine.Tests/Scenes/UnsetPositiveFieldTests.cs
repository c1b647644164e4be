/*
 * Checks that a field marked GreaterThanZero is also refused when the scene leaves it out and its
 * default is 0.
 */
using Pyramid.Engine.Core;
using Pyramid.Engine.Scenes;

namespace Pyramid.Engine.Tests.Scenes;

public sealed class Pulse : Behaviour
{
    // No default of its own: the scene must give it.
    [GreaterThanZero]
    public float every;
}

public sealed class UnsetPositiveFieldTests
{
    [Fact]
    public void A_greater_than_zero_field_left_at_zero_is_refused_at_the_component()
    {
        var ex = Assert.Throws<SceneLoadException>(() => TestWorld.Load("object A {\n  object B {\n    Pulse { }\n  }\n}", "Bad"));
        var error = Assert.Single(ex.Errors);
        Assert.Equal(("Bad.scene", 3, "A/B", "Pulse.every"), (error.File, error.Line, error.ObjectPath, error.Field));
        Assert.Contains("greater than zero", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_given_zero_is_reported_once_and_a_positive_one_loads()
    {
        // The given value and the finished component both break the rule, yet one error must
        // remain.
        var ex = Assert.Throws<SceneLoadException>(() => TestWorld.Load("object A { Pulse { every: -1 } }", "Bad"));
        Assert.Single(ex.Errors);
        var host = TestWorld.Load("object A { Pulse { every: 0.5 } }");
        Assert.Equal(0.5f, host.Get("A").GetComponent<Pulse>()!.every);
    }
}
