/*
 * Checks the on-screen touch controls: when they show, and that a pointer held on them moves the
 * player, jumps and pauses. Pointer positions are worked out from the laid-out screen rectangles,
 * so the screen size has to be set first. Each press is held or released through the input state
 * and takes effect in the frames stepped afterwards.
 */
using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.UI;

namespace Pyramid.Kit.Tests.UI;

public sealed class TouchRigTests : IDisposable
{
    private readonly KitTestHost host = new();

    public void Dispose() => host.Dispose();

    private GameObject Controls => host.Get("CF2-Rig/Controls");

    [Fact]
    public void The_rig_shows_only_when_the_setting_asks()
    {
        host.Load(KitTestHost.Room);
        host.Step();
        Assert.False(Controls.ActiveSelf);
        // Only the Controls child is hidden; the rig itself stays active, and the setting changed
        // below takes effect within one frame.
        Assert.True(host.World.Find(KitNames.TouchRig)!.ActiveInHierarchy);

        KitSettings.For(host.World).TouchControls = true;
        host.Step();
        Assert.True(Controls.ActiveSelf);
        Assert.Equal(1, host.Preferences.GetInt(KitSettings.TouchControlsKey));
    }

    [Fact]
    public void Dragging_the_stick_walks_and_its_buttons_press_actions()
    {
        // Stored before the scene loads, so the rig comes up already showing.
        host.Preferences.SetInt(KitSettings.TouchControlsKey, 1);
        host.Load(KitTestHost.Room);
        host.Input.ScreenSize = new Vector2(1280f, 720f);
        host.Step();
        Assert.True(UILayout.TryGetScreenRect(host.Get("CF2-Rig/Controls/Stick"), host.Input.ScreenSize, out var stick));
        var centre = new Vector2(stick.X + (stick.Width / 2f), stick.Y + (stick.Height / 2f));
        Assert.Equal(new Vector2(170f, 540f), centre);

        host.Input.Pointer = centre;
        host.Input.PointerHeld = true;
        host.Step();
        // Screen y grows downward, so subtracting pushes the stick up. A full height is twice the
        // distance from centre to edge, yet the stick must read exactly (0, 1).
        host.Input.Pointer = centre - new Vector2(0f, stick.Height);
        host.Advance(1f);
        Assert.True(host.Player.Transform.Position.Z > 3f);
        Assert.Equal(new Vector2(0f, 1f), host.Get("CF2-Rig").GetComponent<Pyramid.Kit.UI.TouchRig>()!.Stick);

        host.Input.PointerHeld = false;
        host.Step(30);
        var stopped = host.Player.Transform.Position;
        host.Step(10);
        Assert.Equal(stopped, host.Player.Transform.Position);

        // A tap on the jump button jumps, once.
        Assert.True(UILayout.TryGetScreenRect(host.Get("CF2-Rig/Controls/Jump"), host.Input.ScreenSize, out var jump));
        host.Input.Pointer = new Vector2(jump.X + (jump.Width / 2f), jump.Y + (jump.Height / 2f));
        host.Input.PointerHeld = true;
        host.Step(10);
        Assert.True(host.Player.Transform.Position.Y > 0.5f);
        // The button is still held through the landing, so a second jump would show here as
        // height.
        host.Advance(1.5f);
        Assert.InRange(host.Player.Transform.Position.Y, 0f, 0.01f);
        // Takes y from the earlier position so that only x and z are compared: the jump must not
        // move the player sideways.
        Assert.Equal(stopped, host.Player.Transform.Position with { Y = stopped.Y });
        host.Input.PointerHeld = false;
        host.Step();

        // The pause button pauses; no interface button of the rig counts as a menu.
        Assert.Null(host.Get("CF2-Rig").GetComponentInChildren<Button>(includeInactive: true));
        Assert.True(UILayout.TryGetScreenRect(host.Get("CF2-Rig/Controls/Pause"), host.Input.ScreenSize, out var pause));
        host.Input.Pointer = new Vector2(pause.X + 5f, pause.Y + 5f);
        host.Input.PointerHeld = true;
        host.Step(2);
        Assert.True(Pyramid.Kit.UI.PauseMenu.IsPaused(host.World));
    }
}
