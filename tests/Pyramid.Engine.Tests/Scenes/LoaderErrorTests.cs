/*
 * Checks the errors the scene loader reports and, beside them, text that looks wrong but must
 * load, prefab merging and grids. Switch is the component most scenes here use: its fields and
 * methods give the loader references, numbers and event bindings to resolve. Bad scenes go through
 * TestWorld.Load, which throws a SceneLoadException carrying the list of errors.
 */
using Pyramid.Engine.Core;
using Pyramid.Engine.Scenes;

namespace Pyramid.Engine.Tests.Scenes;

public sealed class Switch : Behaviour
{
    public GameObject? door;

    public float delay = 1f;

    /// <summary>
    /// Starts at 1, so a scene may leave it out; a given 0 is refused.
    /// </summary>
    [GreaterThanZero]
    public float period = 1f;

    /// <summary>
    /// A scene writes a binding as object, Component.Method and an argument, such as [Target
    /// Switch.Flip $name].
    /// </summary>
    public List<EventBinding> onUse = [];

    /// <summary>
    /// Keeps the argument of the latest Flip, so a test can see what a binding passed on. It is
    /// also a field a scene can set.
    /// </summary>
    public string? lastName;

    public void Flip(string name) => lastName = name;

    /// <summary>
    /// Has no parameter, so a binding that gives it an argument is an error.
    /// </summary>
    public void Ping()
    {
    }
}

public sealed class LoaderErrorTests
{
    /// <summary>
    /// Columns are the scene text, then the line, object path and field of the error, and a part of
    /// its message. Unusable numbers and repeated fields are reported under the bare field name,
    /// such as "delay", while values that don't fit the component get "Switch.delay". A bare name
    /// like Door matches objects at any depth, so it is refused when both Door and Hall/Door exist.
    /// </summary>
    public static TheoryData<string, int, string, string, string> BadScenes => new()
    {
        { "object A { Nonsense { } }", 1, "A", "", "unknown component 'Nonsense'" },
        { "object A {\n  Switch { colour: 3 }\n}", 2, "A", "Switch.colour", "has no field 'colour'" },
        { "object A { Switch { delay: soon } }", 1, "A", "Switch.delay", "expected a number" },
        { "object A { Switch { door: Nowhere } }", 1, "A", "Switch.door", "'Nowhere' names no object" },
        { "object A { Switch { onUse: [A Switch.Missing x] } }", 1, "A", "Switch.onUse", "has no operation 'Missing'" },
        { "object A { Switch { onUse: [A Switch.Ping x] } }", 1, "A", "Switch.onUse", "takes no argument" },
        { "object A { Switch { onUse: [A Other.Flip x] } }", 1, "A", "Switch.onUse", "has no component 'Other'" },
        { "object A { Switch { period: 0 } }", 1, "A", "Switch.period", "greater than zero" },
        { "object A { colour: red }", 1, "A", "colour", "unknown property" },
        { "object A : Missing { }", 1, "A", "", "no prefab named 'Missing'" },
        { "object A {\n  position: 1 2\n}", 2, "A", "position", "bad value" },
        { "object A {", 1, "A", "", "never closed" },
        { "objekt A { }", 1, "", "", "expected 'object'" },
        { "extend Nobody { }", 1, "Nobody", "", "no such object" },
        { "object A {\n  Switch { delay: NaN }\n}", 2, "A", "delay", "'NaN' is not a number the game can use" },
        { "object A { position: 1e39 0 0 }", 1, "A", "position", "'1e39' is not a number the game can use" },
        { "prefab P { Switch { delay: -Infinity } }", 1, "P", "delay", "not a number the game can use" },
        { "object A {\n  Switch { delay: 1; delay: 2 }\n}", 2, "A", "delay", "given twice in one block (first on line 2)" },
        { "object A {\n  tag: X\n  tag: Y\n}", 3, "A", "tag", "given twice" },
        { "object Door { }\nobject Hall { object Door { } }\nobject B { Switch { door: Door } }", 3, "B", "Switch.door", "'Door' names 2 objects (Door, Hall/Door)" },
        { "object Ctl { Switch { } }\nobject Ctl { Switch { } }", 2, "Ctl", "", "objects are found by name" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void Every_error_names_file_line_object_and_field(string text, int line, string objectPath, string field, string message)
    {
        var ex = Assert.Throws<SceneLoadException>(() => TestWorld.Load(text, "Bad"));
        // One mistake must give exactly one error, so a fault may not set off others.
        var error = Assert.Single(ex.Errors);
        Assert.Equal("Bad.scene", error.File);
        Assert.Equal(line, error.Line);
        Assert.Equal(objectPath, error.ObjectPath);
        Assert.Equal(field, error.Field);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Quoted_number_words_and_same_named_children_of_different_parents_are_fine()
    {
        // The quotes make "NaN" a text, where the bare word would be refused. The two Fire objects
        // have different paths and so may exist together; the reference needs its parent's name to
        // tell them apart.
        var host = TestWorld.Load("""
            object Sign { Switch { lastName: "NaN" } }
            object TorchA { object Fire { } }
            object TorchB { object Fire { } }
            object Lever { Switch { door: TorchB/Fire } }
            """);

        Assert.Equal("NaN", host.Get("Sign").GetComponent<Switch>()!.lastName);
        Assert.Equal("TorchB/Fire", host.Get("Lever").GetComponent<Switch>()!.door!.Path);
    }

    [Fact]
    public void All_errors_of_a_file_are_reported_together_and_the_running_scene_stays()
    {
        var host = TestWorld.Load("object Keep { }");
        // Parsing doesn't throw for these mistakes, as they are in the names used and not in the
        // syntax; they come out together when the document is loaded.
        var bad = SceneLibrary.ParseText("Bad.scene", "object A { Nonsense { } }\nobject B { Switch { door: Nowhere } }");
        var ex = Assert.Throws<SceneLoadException>(() => host.World.Scenes.LoadDocumentNow(bad, "Bad"));
        Assert.Equal(2, ex.Errors.Count);
        // "Test" is the name TestWorld.Load gives a scene by default, so the scene loaded first is
        // still the active one.
        Assert.Equal("Test", host.World.ActiveScene.Name);
        Assert.NotNull(host.World.Find("Keep"));
    }

    [Fact]
    public void Prefabs_merge_overrides_and_name_their_instance_in_bindings()
    {
        var host = TestWorld.Load("""
            prefab Lever {
                Switch { delay: 2; onUse: [Target Switch.Flip $name] }
                object Handle { position: 0 1 0 }
            }
            object Target { Switch { } }
            object "Lever A" : Lever { position: 3 0 0; Switch { door: Target }; object Handle { position: 0 2 0 } }
            extend "Lever A" { object Extra { } }
            """);
        var lever = host.Get("Lever A");
        var s = lever.GetComponent<Switch>()!;
        // The instance's own Switch block sets only door, so the delay of 2 comes from the prefab.
        Assert.Equal(2f, s.delay);
        Assert.Same(host.Get("Target"), s.door);
        // Here both give a value, 1 in the prefab and 2 in the instance, and the instance wins.
        Assert.Equal(2f, host.Get("Lever A/Handle").Transform.LocalPosition.Y);
        Assert.NotNull(host.World.FindByPath("Lever A/Extra"));
        // "$name" in the prefab's binding stands for the instance, so Flip on Target receives
        // "Lever A".
        s.onUse[0].Invoke();
        Assert.Equal("Lever A", host.Get("Target").GetComponent<Switch>()!.lastName);
    }

    [Fact]
    public void Grid_blocks_place_one_prefab_per_cell()
    {
        var host = TestWorld.Load("""
            prefab Wall { BoxCollider { size: 2 3 2 } }
            grid Walls { origin: 10 0 0; cell: 2 3 2; legend: { "#": Wall, "+": Wall }; rows: ["# #", "#+#"] }
            """);
        var walls = host.Get("Walls");
        // The first row has two walls and a gap, the second three: a space places nothing.
        Assert.Equal(5, walls.Transform.ChildCount);
        Assert.All(walls.Transform.Children, c => Assert.True(c.GameObject.IsStatic));
        // Columns run along x and rows along z: column 2 of row 1 is at 10 + 2 * 2 = 14 and 0 + 1
        // * 2 = 2.
        Assert.Contains(walls.Transform.Children, c => c.Position == new System.Numerics.Vector3(14f, 0f, 2f));
    }
}
