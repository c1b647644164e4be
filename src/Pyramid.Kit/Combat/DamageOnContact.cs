using Pyramid.Engine.Core;
using Pyramid.Kit.Control;

namespace Pyramid.Kit.Combat;

/// <summary>
/// Hurts the player character while it touches the object's volume (a trigger collider on the object or
/// a child) and this component is switched on: once on contact, then every <see cref="hitInterval"/>.
/// </summary>
public class DamageOnContact : Behaviour
{
    /// <summary>Health taken per hit.</summary>
    public float damage = 25f;

    /// <summary>Seconds between hits while the player stays in the volume.</summary>
    public float hitInterval = 1f;

    private float nextHitTime = float.NegativeInfinity;

    public int HitCount { get; private set; }

    /// <summary>Hurts when the interval since the last hit has passed; true when it hurt.</summary>
    public bool TryHurt(PlayerCharacter player)
    {
        if (!IsActiveAndEnabled || player.IsDead || Time.Time < nextHitTime)
        {
            return false;
        }

        nextHitTime = Time.Time + hitInterval;
        HitCount++;
        player.TakeDamage(damage);
        return true;
    }
}
