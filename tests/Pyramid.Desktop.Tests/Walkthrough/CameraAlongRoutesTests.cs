/*
 * Plays a level's route with the walkthrough bot and inspects the camera through a callback that
 * runs after each frame. The callback looks up solids around the eye, narrows them down with
 * Holds, and compares the camera's distance to the character with how visible the character is. It
 * only records findings; the assertions run after the route has ended. Progress goes to a
 * temporary folder, and the shared test collection keeps other walkthrough tests from running
 * alongside.
 */
using System.Globalization;
using System.Numerics;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Walkthrough;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Kit.Camera;
using Pyramid.Kit.Control;
using Xunit.Abstractions;

namespace Pyramid.Desktop.Tests.Walkthrough;

/// <summary>
/// The bot plays each level's route while the camera is watched every frame: the eye never inside a wall
/// or another solid, never inside the character, and never close to it while the character still shows
/// (it must have faded out by then).
/// </summary>
[Collection("Walkthrough")]
public sealed class CameraAlongRoutesTests(ITestOutputHelper output) : IDisposable
{
    // The near plane's reach around the eye: a solid this close would be cut open on screen.
    private const float EyeRadius = 0.08f;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "pyramid-camera-test-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var route in LevelRoutes.All)
        {
            data.Add(route.Number);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_camera_stays_out_of_walls_and_out_of_the_character_along_the_route(int level)
    {
        var route = LevelRoutes.For(level)!;
        using var runtime = new GameRuntime(folder, echoLog: false, randomSeed: 1);
        var world = runtime.World;
        var runner = new WalkthroughRunner(world, runtime.Progress, trace: null);
        var solids = new List<Collider>();
        var inWall = new List<string>();
        var seenThrough = new List<string>();
        var frames = 0;
        var closest = float.MaxValue;
        // Must be set before Play, which runs the whole route before it returns.
        runner.AfterFrame = () =>
        {
            var camera = world.FindWithTag("MainCamera")?.GetComponent<PlayerCamera>();
            var player = camera?.Target;
            // Frames without a camera or a living, active player are neither checked nor counted.
            if (camera is null || player is null || player.IsDead || !player.GameObject.ActiveInHierarchy)
            {
                return;
            }

            frames++;
            var eye = camera.Transform.Position;
            solids.Clear();
            // The query takes a cube 0.16 wide around the eye and only gathers candidates; Holds
            // decides. The list is reused, so it has to be cleared first.
            world.Physics.OverlapSolids(new Bounds(eye - new Vector3(EyeRadius), eye + new Vector3(EyeRadius)), solids);
            foreach (var solid in solids)
            {
                // Five entries are enough for the message; a camera stuck in a wall would
                // otherwise add one each frame.
                if (Holds(solid, eye) && inWall.Count < 5)
                {
                    inWall.Add(Where(world, eye, solid.GameObject.Name));
                }
            }

            closest = MathF.Min(closest, camera.DistanceToFigure);
            var inside = camera.DistanceToFigure < 0.05f;
            // Two ways to fail: nearer than 0.05 counts whatever the alpha, while anywhere inside
            // the fade end distance counts only if the character is still partly visible.
            if ((inside || (camera.DistanceToFigure < camera.fadeEndDistance && camera.FigureAlpha > 0f)) && seenThrough.Count < 5)
            {
                seenThrough.Add(Where(world, eye, $"{camera.DistanceToFigure:0.00} m from the character, alpha {camera.FigureAlpha:0.0}"));
            }
        };

        var outcome = runner.Play(route);
        output.WriteLine($"{outcome}; {frames} frames watched, closest {closest:0.00} m");
        Assert.True(outcome.Ok, outcome.ToString());
        // Guards against an empty pass: if the callback had returned early throughout, both lists
        // would be empty as well.
        Assert.True(frames > 300, $"only {frames} frames watched");
        Assert.True(inWall.Count == 0, "the camera was inside: " + string.Join("; ", inWall));
        Assert.True(seenThrough.Count == 0, "the camera was in or at the character: " + string.Join("; ", seenThrough));
    }

    // The collider's own box, turned as its object is: a swinging door's bounds are larger than the door.
    private static bool Holds(Collider solid, Vector3 eye)
    {
        // Other collider shapes, and boxes whose matrix has no inverse, count as holding the eye,
        // so for them the bounds query alone decides.
        if (solid is not BoxCollider box || !Matrix4x4.Invert(box.Transform.WorldMatrix, out var toLocal))
        {
            return true;
        }

        var local = Vector3.Transform(eye, toLocal) - box.center;
        var scale = box.Transform.LossyScale;
        // The comparison is in the box's local units, so the eye's radius is divided by the scale:
        // at scale 2, 0.08 becomes 0.04, and a box of size 1 gets a half extent of 0.54. The floor
        // of 0.001 prevents division by zero.
        var half = (box.size * 0.5f) + new Vector3(EyeRadius / MathF.Max(scale.X, 1e-3f), EyeRadius / MathF.Max(scale.Y, 1e-3f), EyeRadius / MathF.Max(scale.Z, 1e-3f));
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    private static string Where(World world, Vector3 eye, string what) =>
        string.Create(CultureInfo.InvariantCulture, $"{what} at {eye.X:0.0} {eye.Y:0.0} {eye.Z:0.0} (t {world.Clock.Time:0.0})");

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
