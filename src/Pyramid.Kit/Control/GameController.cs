using Pyramid.Engine.Core;

namespace Pyramid.Kit.Control;

/// <summary>
/// The kit's game controller: death of the player character, then a respawn at the level's start
/// point or a reload of the level. Games extend it through <see cref="OnRespawned"/>.
/// </summary>
public class GameController : Behaviour
{
    /// <summary>The name the controller's object takes when it keeps itself across scene loads.</summary>
    public const string InstanceName = "vGameController Instance";

    /// <summary>Raised once the new player character stands at the spawn point.</summary>
    public event Action? Respawned;

    public int RespawnCount { get; private set; }

    /// <summary>Places the player at the spawn point again, then tells listeners and the game.</summary>
    public virtual void Respawn()
    {
        RespawnCount++;
        Respawned?.Invoke();
        OnRespawned();
    }

    /// <summary>Runs after each respawn, after the kit's own notification.</summary>
    protected virtual void OnRespawned()
    {
    }
}
