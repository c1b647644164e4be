/*
 * Checks where the third-person camera settles in a small test level, by loading level text,
 * feeding look or walk input, stepping the host and reading the camera's position, yaw, pitch and
 * distance. Input must be set before the step that is to consume it. The player starts at the
 * origin facing positive Z unless a test changes the level text, so behind means negative Z.
 */
using System.Numerics;
using Pyramid.Kit.Control;

namespace Pyramid.Kit.Tests.Camera;

public sealed class PlayerCameraTests : IDisposable
{
    private readonly KitTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_camera_sits_behind_and_above_the_shoulder_in_open_space()
    {
        host.Load(KitTestHost.Room);
        host.Step(2);
        var camera = host.Camera;
        var p = camera.Transform.Position;
        Assert.Equal(camera.distance, camera.CurrentDistance, 3);
        Assert.True(p.Z < -3f, $"z {p.Z}");
        Assert.True(p.X > 0.3f, $"x {p.X}");
        Assert.True(p.Y > 1.55f, $"y {p.Y}");
    }

    /// <summary>
    /// Two yaws put the wall on different axes, so a camera that handled only one of them would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(90f, 1.2f)]
    public void A_wall_behind_the_player_pulls_the_camera_in_front_of_it(float yaw, float wallDistance)
    {
        // The wall's near face stands wallDistance behind the player, whichever way the camera looks.
        var back = -CameraRelative.Forward(yaw);
        // The wall is 0.5 thick, so its centre lies 0.25 beyond the near face: at yaw 0 and
        // distance 1.5 the centre is at z -1.75 and the face at z -1.5.
        var centre = back * (wallDistance + 0.25f);
        var size = yaw == 0f ? "20 6 0.5" : "0.5 6 20";
        // Invariant formatting keeps the decimal point; a culture with decimal commas would break
        // the level text.
        host.Load(KitTestHost.Room + FormattableString.Invariant($"\nobject Wall {{ position: {centre.X} 3 {centre.Z}; BoxCollider {{ size: {size} }} }}"));
        host.Step();
        host.Input.Look = new Vector2(yaw, 0f);
        host.Step(3);

        var camera = host.Camera;
        // Projecting the offset onto the back direction gives the distance behind the player for
        // either yaw, ignoring height and shoulder offset.
        var behind = Vector3.Dot(camera.Transform.Position - host.Player.Transform.Position, back);
        Assert.True(behind < wallDistance - 0.1f, $"camera {behind} m behind, wall at {wallDistance}");
        Assert.True(camera.CurrentDistance < camera.distance);

        // Walking away from the wall lets the camera ease back out.
        host.Walk(Vector2.UnitY, 1.5f);
        host.Advance(2f);
        Assert.Equal(camera.distance, camera.CurrentDistance, 1);
    }

    /// <summary>
    /// The wall's near face is at z -0.5, from -0.75 plus half the thickness. Strafing right and
    /// then left for equal times brings the player back in front of it.
    /// </summary>
    [Fact]
    public void Strafing_keeps_the_yaw_and_a_wall_at_the_back_fades_the_character_instead_of_filling_the_view()
    {
        host.Load(KitTestHost.Room + "\nobject Wall { position: 0 3 -0.75; BoxCollider { size: 20 6 0.5 } }");
        host.Step(2);
        var camera = host.Camera;
        var yaw = camera.Yaw;
        host.Walk(new Vector2(1f, 0f), 1f);
        host.Walk(new Vector2(-1f, 0f), 1f);
        Assert.Equal(yaw, camera.Yaw, 3);

        // The wall half a metre behind: the eye must come close, so the figure gives way.
        Assert.True(camera.DistanceToFigure < camera.fadeStartDistance);
        Assert.True(camera.FigureAlpha < 1f);
        var figure = host.Player.GetComponentInChildren<Pyramid.Engine.Rendering.MeshRenderer>()!;
        // The computed alpha must also reach the mesh's colour, not just the camera's property.
        Assert.Equal(camera.FigureAlpha, figure.color.A, 3);

        // Away from the wall the figure shows in full again.
        host.Walk(Vector2.UnitY, 2f);
        host.Advance(2f);
        Assert.Equal(1f, camera.FigureAlpha);
    }

    [Fact]
    public void Reinitialize_finds_the_player_again_and_snaps_behind_it()
    {
        // Replace needs this exact text in Room; without a match the player would stay at the
        // origin and the 90 degree checks below would fail.
        host.Load(KitTestHost.Room.Replace("Player : Player { position: 0 0 0 }", "Player : Player { position: 3 0 0; rotation: 0 90 0 }"));
        host.Input.Look = new Vector2(-120f, 20f);
        host.Step();
        Assert.NotEqual(90f, host.Camera.Yaw, 1);

        host.Camera.Reinitialize();
        Assert.Equal(1, host.Camera.ReinitializeCount);
        Assert.Equal(90f, host.Camera.Yaw, 3);
        Assert.Equal(host.Camera.defaultPitch, host.Camera.Pitch, 3);
        // At yaw 90 the player faces positive X from x 3, so behind it means a smaller x.
        Assert.True(host.Camera.Transform.Position.X < 3f);
    }

    [Fact]
    public void Look_follows_the_settings_and_pitch_stays_in_its_limits()
    {
        host.Load(KitTestHost.Room);
        host.Step();
        // Negative look input raises the pitch, and this much overshoots the limit, which must
        // hold it at maxPitch.
        host.Input.Look = new Vector2(0f, -500f);
        host.Step();
        Assert.Equal(host.Camera.maxPitch, host.Camera.Pitch, 3);

        host.Preferences.SetInt(KitSettings.MouseSensitivityKey, 200);
        host.Preferences.SetInt(KitSettings.InvertLookKey, 1);
        KitSettings.For(host.World).Reload();
        var yaw = host.Camera.Yaw;
        host.Input.Look = new Vector2(10f, -10f);
        host.Step();
        // Sensitivity 200 doubles the input, so 10 turns the yaw by 20. With look inverted, -10
        // lowers the pitch by 20, starting from the limit reached above.
        Assert.Equal(yaw + 20f, host.Camera.Yaw, 3);
        Assert.Equal(host.Camera.maxPitch - 20f, host.Camera.Pitch, 3);
    }
}
