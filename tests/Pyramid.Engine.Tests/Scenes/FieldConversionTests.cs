/*
 * Checks how values written in scene text become typed fields. Gauge declares the field shapes;
 * one test fills them from a valid scene and compares the results, and a theory puts one bad value
 * at a time into a Gauge and checks the place and wording of the error. Switch serves as another
 * component to refer to.
 */
using System.Numerics;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Scenes;

namespace Pyramid.Engine.Tests.Scenes;

/// <summary>
/// The scene writes "fast" for Fast, so case doesn't matter; the error for an unknown word lists
/// the names in this order.
/// </summary>
public enum GaugeMode
{
    Off,
    Slow,
    Fast,
}

/// <summary>
/// A plain class, not a component: it is filled from a nested block in braces.
/// </summary>
public sealed class GaugeNeedle
{
    public float length;

    public string? label;
}

/// <summary>One field of every shape a scene can write.</summary>
public sealed class Gauge : Behaviour
{
    /// <summary>
    /// Not null by default, so the Plain object's "label: null" is seen to overwrite it.
    /// </summary>
    public string? label = "unset";
    public bool lit;
    public int count;
    public double weight;
    public Vector2 size;
    public Color tint;
    public float[] curve = [];
    public GaugeMode mode;
    public List<int> steps = [];
    public int[] marks = [];
    public GaugeNeedle? needle;
    public AudioClip? tick;
    public Switch? partner;
    public GameObject? target;
    /// <summary>
    /// Has no conversion from scene text, which one of the bad values relies on.
    /// </summary>
    public Uri? unsupported;
}

public sealed class FieldConversionTests
{
    [Fact]
    public void Every_field_shape_is_read_from_the_scene()
    {
        var host = TestWorld.Load("""
            object Other { Switch { } }
            object "Dial A" {
                Gauge {
                    label: "dial of $name"; lit: true; count: 3; weight: 2.5; size: 1 2; tint: "#ff000080"
                    curve: 0 0.5 1; mode: fast; steps: [1, 2, 3]; marks: [7]
                    needle: { length: 0.5; label: "$name" }; tick: click; partner: Other; target: .
                }
            }
            object Plain { Gauge { tint: 0.5 0.25 1; curve: 4; label: null } }
            """);

        var g = host.Get("Dial A").GetComponent<Gauge>()!;
        Assert.Equal("dial of Dial A", g.label);
        Assert.True(g.lit);
        Assert.Equal(3, g.count);
        Assert.Equal(2.5, g.weight);
        Assert.Equal(new Vector2(1f, 2f), g.size);
        // The fourth pair of digits is alpha: hex 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), g.tint);
        Assert.Equal([0f, 0.5f, 1f], g.curve);
        Assert.Equal(GaugeMode.Fast, g.mode);
        Assert.Equal([1, 2, 3], g.steps);
        Assert.Equal([7], g.marks);
        Assert.Equal(0.5f, g.needle!.length);
        // "$name" is replaced inside nested blocks too.
        Assert.Equal("Dial A", g.needle.label);
        Assert.Same(AudioClip.Get("click"), g.tick);
        Assert.Same(host.Get("Other").GetComponent<Switch>(), g.partner);
        // A path of "." means the object that holds the component.
        Assert.Same(host.Get("Dial A"), g.target);

        var plain = host.Get("Plain").GetComponent<Gauge>()!;
        Assert.Equal(new Color(0.5f, 0.25f, 1f), plain.tint);
        // A lone number is read as an array of one; number arrays like this take no brackets,
        // unlike steps and marks.
        Assert.Equal([4f], plain.curve);
        Assert.Null(plain.label);
    }

    public static TheoryData<string, int, string, string> BadValues => new()
    {
        { "label: [x]", 1, "Gauge.label", "expected a text" },
        { "lit: yes", 1, "Gauge.lit", "expected true or false" },
        { "count: 1.5", 1, "Gauge.count", "expected a whole number" },
        { "count: 3e9", 1, "Gauge.count", "'3e9' is not a whole number the game can use" },
        { "weight: \"2\"", 1, "Gauge.weight", "expected a number" },
        { "size: 1 2 3", 1, "Gauge.size", "expected two numbers" },
        { "tint: 1 2", 1, "Gauge.tint", "expected a colour" },
        { "curve: 1 x", 1, "Gauge.curve", "expected numbers" },
        { "mode: sideways", 1, "Gauge.mode", "expected one of Off, Slow, Fast" },
        { "steps: 1", 1, "Gauge.steps", "expected a list in [ ]" },
        { "marks: [\n1,\nx]", 3, "Gauge.marks", "expected a number" },
        { "needle: 3", 1, "Gauge.needle", "expected a GaugeNeedle block in { }" },
        { "needle: { width: 1 }", 1, "Gauge.width", "'GaugeNeedle' has no field 'width'" },
        { "tick: [a]", 1, "Gauge.tick", "expected a clip name" },
        { "partner: .", 1, "Gauge.partner", "'A' has no Switch" },
        { "target: [A]", 1, "Gauge.target", "expected a path to an object" },
        { "unsupported: x", 1, "Gauge.unsupported", "fields of type Uri cannot be set from a scene" },
        { "enabled: 1", 1, "Gauge.enabled", "expected true or false" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_of_the_wrong_shape_is_reported_at_its_field(string field, int line, string fieldName, string message)
    {
        // With "lit: yes" the text becomes "object A { Gauge { lit: yes } }".
        var ex = Assert.Throws<SceneLoadException>(() => TestWorld.Load($"object A {{ Gauge {{ {field} }} }}", "Bad"));
        // One bad value must give one error, with no follow-up errors from the same field.
        var error = Assert.Single(ex.Errors);
        Assert.Equal(("Bad.scene", line, "A", fieldName), (error.File, error.Line, error.ObjectPath, error.Field));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
