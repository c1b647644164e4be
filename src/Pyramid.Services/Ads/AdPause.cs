using Pyramid.Engine.Core;

namespace Pyramid.Services.Ads;

/// <summary>
/// Holds the game still while an advert covers it: game time stops and the level takes no input, the
/// way the pause menu holds it. The window releases the mouse for the same reason (it asks
/// <see cref="SimulatedAdService.HoldsGame"/>).
/// </summary>
internal sealed class AdPause(World world)
{
    private float scaleBefore = 1f;
    private bool blockedBefore;

    public bool Holding { get; private set; }

    public void Hold()
    {
        if (Holding)
        {
            return;
        }

        Holding = true;
        scaleBefore = world.Clock.TimeScale;
        blockedBefore = world.Input.Blocked;
        world.Clock.TimeScale = 0f;
        world.Input.Blocked = true;
        world.Input.ReleaseAll();
    }

    /// <summary>Once a frame while holding: a screen that set the block back (a new scene) does not free the level.</summary>
    public void Keep()
    {
        if (Holding)
        {
            world.Clock.TimeScale = 0f;
            world.Input.Blocked = true;
        }
    }

    public void Release()
    {
        if (!Holding)
        {
            return;
        }

        Holding = false;
        world.Clock.TimeScale = scaleBefore;
        world.Input.Blocked = blockedBefore;
        world.Input.ReleaseAll();
    }
}
