/*
 * Plays the shipped KitDemo scene through its input alone: WalkTo steers the player between
 * waypoints, a press uses whatever the prompt offers, and the asserts read the outcome. The steps
 * build on each other, since each walk starts where the last one stopped.
 */
using System.Numerics;
using Pyramid.Engine.Animation;
using Pyramid.Engine.Input;
using Pyramid.Kit.Control;

namespace Pyramid.Kit.Tests;

/// <summary>The demo room played through its input, as a person would.</summary>
public sealed class KitDemoTests : IDisposable
{
    private readonly KitTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steers afresh each frame, turning the flat offset into stick input for the current camera
    /// yaw. Within one unit the stick eases off with the distance, so the player slows into the
    /// 0.15 radius. After 600 frames it stops trying without failing, and the caller's asserts show
    /// the miss.
    /// </summary>
    private void WalkTo(float x, float z)
    {
        for (var i = 0; i < 600; i++)
        {
            var offset = new Vector3(x, 0f, z) - host.Player.Transform.Position;
            offset.Y = 0f;
            if (offset.Length() < 0.15f)
            {
                break;
            }

            host.Input.Move = CameraRelative.ToMoveInput(offset, host.Camera.Yaw) * MathF.Min(1f, offset.Length());
            host.Step();
        }

        host.Input.Move = Vector2.Zero;
        host.Step(20);
    }

    [Fact]
    public void The_lever_raises_the_gate_the_key_opens_the_chest()
    {
        host.LoadShipped("KitDemo");
        host.Step();
        WalkTo(-1.5f, 1.5f);
        WalkTo(-5f, 3.2f);
        Assert.Equal("E  Pull the lever", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);
        Assert.Equal("Open", host.Get<Animator>("Gate").CurrentStateName);
        host.Advance(2f);

        WalkTo(0f, 3f);
        WalkTo(0f, 6.8f);
        Assert.Equal("E  Take the key", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);
        Assert.True(host.Inventory.Has("Key"));

        WalkTo(0f, 3f);
        WalkTo(-2f, -4f);
        WalkTo(-6f, -4.8f);
        Assert.Equal("E  Set the key in the lock", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);
        Assert.Equal("Open", host.Get<Animator>("Chest").CurrentStateName);
        Assert.True(host.Get("Chest/KeyInLock").ActiveSelf);
        Assert.Equal(100f, host.Player.Health);
    }
}
