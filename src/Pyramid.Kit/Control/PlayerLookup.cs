using Pyramid.Engine.Core;

namespace Pyramid.Kit.Control;

/// <summary>
/// Keeps hold of the scene's player character for a kit widget, looking it up again at most every ten
/// frames while there is none (find by tag walks the whole scene).
/// </summary>
internal sealed class PlayerLookup
{
    private PlayerCharacter? player;
    private long lastSearchFrame = -100;

    /// <summary>The live player character, or null while the scene has none.</summary>
    public PlayerCharacter? Get(World world)
    {
        if (player is not null && (player.GameObject.IsDestroyed || !player.GameObject.ActiveInHierarchy))
        {
            player = null;
        }

        if (player is null && world.Clock.FrameCount - lastSearchFrame >= 10)
        {
            lastSearchFrame = world.Clock.FrameCount;
            player = world.FindWithTag(KitNames.PlayerTag)?.GetComponent<PlayerCharacter>();
        }

        return player;
    }
}
