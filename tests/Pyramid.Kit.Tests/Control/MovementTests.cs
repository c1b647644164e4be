/*
 * Drives the player character through the simulated stick and buttons and checks where it ends up:
 * falling, walls, ledges, jumping, camera-relative walking, running and the figure's animation.
 * Each test loads the room scene, some with a box added or the player's start moved by text
 * replacement, then advances the world and reads the position. The box sizes fix the expected
 * numbers: the player comes to rest about 0.3 short of a face, so limits are the face's coordinate
 * less 0.3. Input set on the host stays in force until changed, so the order of setting, stepping
 * and clearing it matters.
 */
using System.Numerics;
using Pyramid.Engine.Input;
using Pyramid.Kit.Control;

namespace Pyramid.Kit.Tests.Control;

public sealed class MovementTests : IDisposable
{
    private readonly KitTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Gravity_lands_the_player_on_the_floor()
    {
        // Raises the start to y 3. The searched text must match the room's player line exactly, or
        // the player would start on the floor and the airborne check below would fail.
        host.Load(KitTestHost.Room.Replace("Player : Player { position: 0 0 0 }", "Player : Player { position: 0 3 0 }"));
        host.Step();
        Assert.False(host.Player.IsGrounded);

        host.Advance(2f);
        Assert.True(host.Player.IsGrounded);
        Assert.InRange(host.Player.Transform.Position.Y, 0f, 0.005f);
        Assert.Equal(0f, host.Player.Velocity.Y);
    }

    [Fact]
    public void Walking_into_a_wall_stops_at_its_face_and_slides_along_it()
    {
        host.Load(KitTestHost.Room + "\nobject Wall { position: 0 2 5.5; BoxCollider { size: 20 4 1 } }");
        host.Walk(new Vector2(0f, 1f), 3f);
        var p = host.Player.Transform.Position;
        // The wall is centred at z 5.5 and 1 deep, so its near face is at 5.0, and 5.0 less 0.3
        // gives 4.7. The lower limit allows a gap of up to 0.01 more.
        Assert.InRange(p.Z, 4.69f, 4.7f);
        Assert.InRange(MathF.Abs(p.X), 0f, 0.01f);

        // Pushing into the wall and sideways at once still moves along it.
        host.Walk(new Vector2(1f, 1f), 1f);
        Assert.InRange(host.Player.Transform.Position.Z, 4.69f, 4.7f);
        // The X check is what proves sliding: a player that merely stuck to the wall would still
        // pass the Z check.
        Assert.True(host.Player.Transform.Position.X > 1.5f);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.8f, false)]
    public void Small_ledges_are_walked_up_high_ones_block(float height, bool climbs)
    {
        // Centring the box at half its height puts its bottom at y 0 and its top at the given
        // height. Its depth of 8 around z 6 puts the near face at z 2. Invariant formatting keeps
        // the decimal point, as a culture with decimal commas would write 0,3 into the scene text.
        host.Load(KitTestHost.Room + FormattableString.Invariant($"\nobject Ledge {{ position: 0 {height / 2f} 6; BoxCollider {{ size: 6 {height} 8 }} }}"));
        host.Walk(new Vector2(0f, 1f), 2f);
        var p = host.Player.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, height - 0.01f, height + 0.01f);
            Assert.True(p.Z > 3f);
        }
        else
        {
            Assert.InRange(p.Y, 0f, 0.01f);
            // Blocked at the face: z 2 less 0.3 is 1.7. In the climbing case z must instead pass
            // 3, well beyond the face.
            Assert.InRange(p.Z, 1.69f, 1.7f);
        }
    }

    [Fact]
    public void A_jump_reaches_its_height_and_lands()
    {
        host.Load(KitTestHost.Room);
        host.Step(5);
        host.Press(InputAction.Jump);
        var top = 0f;
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            // The peak is sampled after each step, because the height at the end of the loop is
            // back at floor level.
            top = MathF.Max(top, host.Player.Transform.Position.Y);
        }

        Assert.InRange(top, 1.0f, 1.15f);
        Assert.True(host.Player.IsGrounded);
        Assert.InRange(host.Player.Transform.Position.Y, 0f, 0.005f);

        // No second jump from the air.
        host.Press(InputAction.Jump);
        host.Step(10);
        host.Press(InputAction.Jump);
        host.Step(20);
        // The second press comes ten steps after the first. A jump from the air would add to the
        // height already gained, so staying under the single-jump limit rules it out.
        Assert.InRange(host.Player.Transform.Position.Y, 0f, 1.15f);
    }

    [Fact]
    public void The_stick_walks_relative_to_the_camera_and_the_figure_turns_that_way()
    {
        host.Load(KitTestHost.Room);
        host.Step();
        // Turns the view by 90 degrees, after which forward on the stick means +X in the world
        // instead of +Z.
        host.Input.Look = new Vector2(90f, 0f);
        host.Step();
        Assert.Equal(90f, host.Camera.Yaw, 3);

        host.Walk(new Vector2(0f, 1f), 1f);
        var p = host.Player.Transform.Position;
        Assert.True(p.X > 3f, $"x {p.X}");
        // Z must stay near zero, so the stick follows the camera completely and not just partly.
        Assert.InRange(MathF.Abs(p.Z), 0f, 0.01f);
        Assert.Equal(90f, host.Player.Yaw, 1);
    }

    [Fact]
    public void Running_is_faster_than_walking_and_blocked_input_does_not_move()
    {
        host.Load(KitTestHost.Room);
        host.Walk(new Vector2(0f, 1f), 1f);
        var walked = host.Player.Transform.Position.Z;
        host.Step(60);

        host.Input.Set(InputAction.Run, true);
        host.Walk(new Vector2(0f, 1f), 1f);
        host.Input.Set(InputAction.Run, false);
        var ran = host.Player.Transform.Position.Z - walked;
        // A ratio is used so the test does not depend on the exact speeds: had the walk covered 3,
        // the run would have to cover more than 4.2.
        Assert.True(ran > walked * 1.4f, $"walked {walked}, ran {ran}");

        // Lets the run die out before the position is noted, since the comparison below is exact
        // and leftover motion would break it.
        host.Step(60);
        var before = host.Player.Transform.Position;
        host.Input.Blocked = true;
        host.Walk(new Vector2(0f, 1f), 1f);
        Assert.Equal(before, host.Player.Transform.Position);
    }

    [Fact]
    public void Walking_off_a_small_ledge_keeps_to_the_floor()
    {
        // The ledge is 0.3 high around y 0.15, so its top is at 0.3, where the player starts, and
        // its edge is at z 2.
        host.Load(KitTestHost.Room.Replace("Player : Player { position: 0 0 0 }", "Player : Player { position: 0 0.3 0 }") +
            "\nobject Ledge { position: 0 0.15 0; BoxCollider { size: 4 0.3 4 } }");
        host.Step(10);
        Assert.True(host.Player.IsGrounded);
        host.Input.Move = new Vector2(0f, 1f);
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            // Asserted on every step, because a single airborne step at the edge would be
            // invisible in a check made after the walk.
            Assert.True(host.Player.IsGrounded, $"airborne at z {host.Player.Transform.Position.Z}");
        }

        // Shows that the player really left the ledge, as it would otherwise still stand at 0.3.
        Assert.InRange(host.Player.Transform.Position.Y, 0f, 0.01f);
    }

    [Fact]
    public void The_figure_swings_its_legs_when_walking_collapses_at_death_and_stands_again()
    {
        host.Load(KitTestHost.Room);
        var figure = host.Player.GetComponent<CharacterFigure>()!;
        var leg = host.Player.Transform.Find("Figure")!.Find("Hips")!.Find("LegL")!;
        host.Input.Move = new Vector2(0f, 1f);
        var widest = 0f;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            // Measured as an angle difference from zero, so a backward swing read as 330 degrees
            // counts as 30 and not as a huge one.
            widest = MathF.Max(widest, MathF.Abs(CameraRelative.DeltaAngle(0f, leg.LocalEulerAngles.X)));
        }

        host.Input.Move = Vector2.Zero;
        Assert.InRange(widest, 20f, 40f);
        Assert.True(figure.Footsteps >= 3);

        host.Player.Die();
        // One second is enough for the fall to finish, yet short enough that the respawn has not
        // stood the figure up again.
        host.Advance(1f);
        Assert.Equal(1f, figure.Collapse);
        Assert.Equal(88f, host.Player.Transform.Find("Figure")!.LocalEulerAngles.X, 1);

        host.Advance(3f);
        Assert.False(host.Player.IsDead);
        Assert.Equal(0f, figure.Collapse);
        Assert.Equal(0f, host.Player.Transform.Find("Figure")!.LocalEulerAngles.X, 1);
    }
}
