using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Kit.Control;

namespace Pyramid.Kit.Combat;

/// <summary>
/// Hurts the player character while it touches the object's volume (a trigger collider on the object or
/// a child) and this component is switched on: once on contact, then every <see cref="hitInterval"/>. Each hit
/// throws the character back out of the volume, so one touch is one hit, not a stay that drains all health.
/// </summary>
public class DamageOnContact : Behaviour
{
    /// <summary>Health taken per hit.</summary>
    public float damage = 25f;

    /// <summary>Seconds between hits while the player stays in the volume.</summary>
    public float hitInterval = 1f;

    /// <summary>Metres per second the character is thrown back by a hit; 0 for none.</summary>
    public float knockBack = 5f;

    /// <summary>Seconds after it is switched on before it hurts: a trap's warning (its click, its tips showing) comes first.</summary>
    public float armSeconds;

    private float nextHitTime = float.NegativeInfinity;
    private float armedAt = float.NegativeInfinity;

    public int HitCount { get; private set; }

    protected override void OnEnable() => armedAt = Time.Time + armSeconds;

    /// <summary>Hurts when the interval since the last hit has passed; true when it hurt.</summary>
    public bool TryHurt(PlayerCharacter player) => TryHurt(player, null);

    /// <summary>The same, throwing the character away from the centre of <paramref name="volume"/>.</summary>
    public bool TryHurt(PlayerCharacter player, Collider? volume)
    {
        if (!IsActiveAndEnabled || player.IsDead || Time.Time < nextHitTime || Time.Time < armedAt)
        {
            return false;
        }

        nextHitTime = Time.Time + hitInterval;
        HitCount++;
        player.TakeDamage(damage);
        if (!player.IsDead && knockBack > 0f)
        {
            var from = volume?.WorldBounds.Center ?? Transform.Position;
            var away = player.Transform.Position - from;
            if (new Vector2(away.X, away.Z).LengthSquared() < 0.01f)
            {
                // Hit dead centre: back the way the character came, or behind it when it stood still.
                away = new Vector2(player.Velocity.X, player.Velocity.Z).LengthSquared() > 0.01f
                    ? -player.Velocity
                    : -CameraRelative.Forward(player.Yaw);
            }

            player.KnockBack(away, knockBack);
        }

        return true;
    }
}
