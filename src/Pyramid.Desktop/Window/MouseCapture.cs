using Pyramid.Engine.Core;
using Pyramid.Kit.UI;

namespace Pyramid.Desktop.Window;

/// <summary>
/// The one place that decides whether the mouse is captured for looking: only while a level is in play in a
/// focused window. Menus, the pause, the console, overlays that ask for the pointer (through the world input's
/// <c>WantPointer</c>), the on-screen controls and Esc pressed by the player all free it; a click into the game
/// or closing the menu takes it back.
/// </summary>
public sealed class MouseCapture
{
    private bool releasedByPlayer;
    private bool wasMenu;

    public bool Captured { get; private set; }

    /// <summary>The player let go of the mouse (Esc while playing); a click into the game takes it back.</summary>
    public void ReleaseByPlayer() => releasedByPlayer = true;

    public void TakeBack() => releasedByPlayer = false;

    /// <summary>Whether the mouse should be captured now; <paramref name="menuShown"/> when the interface has controls to click.</summary>
    public bool Decide(World world, bool focused, bool consoleOpen, bool menuShown)
    {
        if (wasMenu && !menuShown)
        {
            // A menu closed (resume): back to playing.
            releasedByPlayer = false;
        }

        wasMenu = menuShown;
        Captured = focused && !consoleOpen && !menuShown && !releasedByPlayer && !world.Input.PointerWanted
            && !PauseMenu.IsPaused(world) && TouchRig.ShownIn(world) is null;
        return Captured;
    }
}
