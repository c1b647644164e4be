using Pyramid.Kit.Control;

namespace Pyramid.Kit.Tests.Fixtures;

/// <summary>A game's controller: records the kit's notification and its own respawn hook, in order.</summary>
public sealed class HookedController : GameController
{
    public List<string> Order { get; } = [];

    protected override void Awake()
    {
        base.Awake();
        Respawned += () => Order.Add("notified:" + RespawnCount);
    }

    protected override void OnRespawned() => Order.Add("hook:" + RespawnCount);
}
