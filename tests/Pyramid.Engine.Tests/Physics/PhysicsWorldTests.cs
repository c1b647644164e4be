/*
 * Checks trigger reports, falling bodies, box moves and raycasts on small scenes loaded from text
 * into a headless host. The tests place objects by writing their Transform, or let the host run
 * time forward, then compare positions or the log that TriggerLog keeps on the Volume object.
 * Expected heights follow from Floor, which is 1 thick with its centre at -0.5, so its top lies at
 * 0.
 */
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;

namespace Pyramid.Engine.Tests.Physics;

public sealed class TriggerLog : Behaviour
{
    public readonly List<string> Events = [];

    /// <summary>
    /// Writes the other object's tag, not its name, so Walker shows up as "Player".
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.GameObject.Tag);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.GameObject.Tag);
}

public sealed class PhysicsWorldTests
{
    private const string Scene = """
        object Volume { position: 0 0 0; BoxCollider { isTrigger: true; size: 2 2 2 }; TriggerLog { } }
        object Floor { position: 0 -0.5 0; BoxCollider { size: 40 1 40 } }
        object Walker { tag: Player; position: -5 1 0; Body { }; BoxCollider { size: 0.5 1.8 0.5 } }
        object Crate { position: 5 6 0; Rigidbody { }; BoxCollider { size: 1 1 1 } }
        object Ghost { position: 5 6 5; Rigidbody { isKinematic: true }; BoxCollider { size: 1 1 1 } }
        """;

    [Fact]
    public void Bodies_entering_and_leaving_a_volume_are_reported_once()
    {
        var host = TestWorld.Load(Scene);
        var log = host.Get("Volume").GetComponent<TriggerLog>()!;
        var walker = host.Get("Walker");
        host.Step();
        // Volume spans -1 to 1 on each axis and so overlaps Floor from the start; Floor has no
        // body and must not be reported.
        Assert.Empty(log.Events);

        walker.Transform.Position = new(0f, 1f, 0f);
        // The overlap lasts through all three steps, yet must give a single entry.
        host.Step(3);
        Assert.Equal(["enter Player"], log.Events);

        walker.Transform.Position = new(5f, 1f, -5f);
        host.Step(2);
        Assert.Equal(["enter Player", "exit Player"], log.Events);
    }

    [Fact]
    public void A_switched_off_volume_reports_nothing()
    {
        var host = TestWorld.Load(Scene);
        var log = host.Get("Volume").GetComponent<TriggerLog>()!;
        host.Get("Volume").GetComponent<BoxCollider>()!.Enabled = false;
        host.Get("Walker").Transform.Position = new(0f, 1f, 0f);
        host.Step(2);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Rigid_bodies_fall_onto_solids_kinematic_ones_stay()
    {
        var host = TestWorld.Load(Scene);
        host.Advance(3f);
        var crate = host.Get("Crate").Transform.Position;
        // A box 1 high at rest on the floor has its centre at 0.5; the range leaves room for
        // slight sinking or hovering.
        Assert.InRange(crate.Y, 0.45f, 0.56f);
        Assert.Equal(6f, host.Get("Ghost").Transform.Position.Y);

        // Ghost has the height and size of Crate, so once it may fall it must end in the same
        // range.
        host.Get("Ghost").GetComponent<Rigidbody>()!.isKinematic = false;
        host.Advance(3f);
        Assert.InRange(host.Get("Ghost").Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void Moving_a_box_stops_at_walls()
    {
        var host = TestWorld.Load(Scene + "\nobject Wall { position: 3 1 0; BoxCollider { size: 1 4 4 } }");
        var box = Bounds.FromCenterSize(new(0f, 1f, 0f), new(1f, 1.8f, 1f));
        // The wall's near face is at 3 - 0.5 = 2.5 and the box is 0.5 wide to each side, so its
        // centre must stop at 2.0 or just short of it.
        var moved = host.World.Physics.MoveBox(box, new(5f, 0f, 0f), out _, out var hitWall);
        Assert.True(hitWall);
        Assert.InRange(moved.X, 1.9f, 2.0f);
        // The ray starts inside the trigger Volume, so a hit on Wall at 2.5 also shows that
        // triggers don't stop rays.
        Assert.True(host.World.Physics.Raycast(new(0f, 1f, 0f), new(1f, 0f, 0f), 10f, out var distance, out var hit));
        Assert.Equal("Wall", hit!.GameObject.Name);
        Assert.Equal(2.5f, distance, 3);
    }

    [Fact]
    public void A_box_touching_a_wall_can_move_away_and_along_it()
    {
        var host = TestWorld.Load("object Wall { position: 3 1 0; BoxCollider { size: 1 4 4 } }");
        // The box's right face is at 1.999 + 0.5 = 2.499, a gap of 0.001 to the wall.
        var touching = Bounds.FromCenterSize(new(1.999f, 1f, 0f), new(1f, 1.8f, 1f));
        var away = host.World.Physics.MoveBox(touching, new(-1f, 0f, 0f), out _, out var hitAway);
        var along = host.World.Physics.MoveBox(touching, new(0f, 0f, 1f), out _, out var hitAlong);
        Assert.Equal(-1f, away.X, 3);
        Assert.Equal(1f, along.Z, 3);
        Assert.False(hitAway || hitAlong);
    }

    [Fact]
    public void A_tumbling_body_comes_to_rest_on_the_floor()
    {
        var host = TestWorld.Load("""
            object Floor { position: 0 -0.5 0; BoxCollider { size: 40 1 40 } }
            object Chunk { position: 0 3 0; Rigidbody { angularVelocity: 90 200 150 }; BoxCollider { size: 1 0.4 0.6 } }
            """);
        host.Advance(6f);
        // The lowest point is checked instead of the centre, because the side the chunk comes to
        // lie on isn't known.
        var chunk = host.Get("Chunk").GetComponent<BoxCollider>()!.WorldBounds;
        Assert.InRange(chunk.Min.Y, -0.01f, 0.5f);
    }
}
