/*
 * Runs the walkthrough pilot in a small scene written as text, with a floor, a wall, a player and
 * a camera. The constructor loads the scene, steps the world once and then makes the pilot. The
 * tests drive it through the local Steer helper, which alternates one steering call with one world
 * step, and then look at position, speed and camera yaw.
 */
using System.Numerics;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Walkthrough;
using Pyramid.Engine.Scenes;
using Pyramid.Kit.Control;

namespace Pyramid.Desktop.Tests.Walkthrough;

/// <summary>The bot's steering, through the kit's real character and camera on a bare floor.</summary>
[Collection("Walkthrough")]
public sealed class PilotTests : IDisposable
{
    /// <summary>
    /// The floor's top lies at height 0 (centre -0.25, half thickness 0.25). The wall spans x from
    /// -4 to 4 and its near face is at z 5.5.
    /// </summary>
    private const string Floor = """
        import "prefabs/kit.prefabs"
        object Floor { static: true; position: 0 -0.25 0; BoxCollider { size: 40 0.5 40 } }
        object Wall { static: true; position: 0 2 6; BoxCollider { size: 8 4 1 } }
        object SpawnPoint { position: 0 0 0 }
        object Player : Player { position: 0 0 0; rotation: 0 90 0 }
        object "Main Camera" : ThirdPersonCamera { position: -3 2 0 }
        object GameController : GameController { }
        """;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "pyramid-pilot-test-" + Guid.NewGuid().ToString("N"));
    private readonly GameRuntime runtime;
    private readonly Pilot pilot;

    public PilotTests()
    {
        runtime = new GameRuntime(folder, echoLog: false);
        runtime.World.Scenes.LoadDocumentNow(SceneLibrary.ParseText("PilotFloor.scene", Floor), "PilotFloor");
        runtime.World.Step();
        pilot = new Pilot(runtime.World);
    }

    [Theory]
    [InlineData(-3f, 4f)]
    [InlineData(5f, -2f)]
    [InlineData(0f, -6f)]
    public void Walks_the_character_to_a_point_whatever_way_the_camera_faces(float x, float z)
    {
        var target = new Vector2(x, z);
        Assert.True(Steer(target, seconds: 6f), $"still at {pilot.Position} after 6 s");
        Assert.True(Vector2.Distance(pilot.Position, target) <= 0.3f);

        // The stick is let go on arrival, so the character comes to rest there.
        for (var i = 0; i < 30; i++)
        {
            // Steering goes on after arrival because the pilot has to keep releasing the stick.
            // The looser 0.45 below leaves room to coast past the 0.3 arrival radius.
            pilot.Steer(target, 0.3f, run: false);
            runtime.World.Step();
        }

        Assert.True(pilot.Player!.GroundSpeed < 0.05f);
        Assert.True(Vector2.Distance(pilot.Position, target) <= 0.45f);
    }

    [Fact]
    public void Turns_the_camera_towards_where_it_walks()
    {
        var start = pilot.Camera!.Yaw;
        // The result is ignored: the point is over 11 units away, and only the turn made within
        // 1.5 seconds matters.
        Steer(new Vector2(-8f, -8f), seconds: 1.5f);
        var heading = CameraRelative.YawOf(new Vector3(-1f, 0f, -1f));
        // Shows that the camera began more than 90 degrees off, so ending within 10 degrees means
        // it really turned.
        Assert.True(MathF.Abs(CameraRelative.DeltaAngle(start, heading)) > 90f);
        Assert.True(MathF.Abs(CameraRelative.DeltaAngle(pilot.Camera.Yaw, heading)) < 10f, $"camera at {pilot.Camera.Yaw}, heading {heading}");
    }

    [Fact]
    public void A_wall_stops_the_character_short_of_a_point_behind_it()
    {
        Assert.False(Steer(new Vector2(0f, 9f), seconds: 4f));
        // Position.Y is the world's z. The wall's near face is at 5.5, and the 0.1 is tolerance.
        Assert.True(pilot.Position.Y < 5.6f);
    }

    /// <summary>
    /// Returns true as soon as the pilot reports arrival within 0.3, or false when time runs out.
    /// Time is counted at 60 steps a second, so 6 seconds allow 360 tries. Steering comes before
    /// the step so that the step acts on it.
    /// </summary>
    private bool Steer(Vector2 target, float seconds)
    {
        var frames = (int)(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            if (pilot.Steer(target, 0.3f, run: false))
            {
                return true;
            }

            runtime.World.Step();
        }

        return false;
    }

    public void Dispose()
    {
        // The runtime is released before its folder is deleted; a folder that is missing or still
        // in use does not fail the test.
        runtime.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
